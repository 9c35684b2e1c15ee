namespace Harness;

/// <summary>Where the checkout is, found from the running build or, for a tool started inside it, the current folder.</summary>
public static class Repository
{
    private const string Marker = "PuzzleGame.slnx";

    private static readonly Lazy<string> FoundRoot = new(FindRoot);

    /// <summary>The folder that holds the solution file.</summary>
    public static string Root => FoundRoot.Value;

    /// <summary>The scene and template documents (assets/scenes).</summary>
    public static string Scenes => Path.Combine(Root, "assets", "scenes");

    /// <summary>The text of one scene or template document, by name without ".json".</summary>
    public static string ReadScene(string name) => File.ReadAllText(Path.Combine(Scenes, name + ".json"));

    private static string FindRoot() =>
        FindUp(AppContext.BaseDirectory) ?? FindUp(Directory.GetCurrentDirectory())
        ?? throw new InvalidOperationException($"The repository root ({Marker}) was not found.");

    private static string? FindUp(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, Marker)))
                return dir.FullName;
        }
        return null;
    }
}
