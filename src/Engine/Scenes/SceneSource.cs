namespace Engine.Scenes;

/// <summary>Reads scene and template documents by name.</summary>
public interface ISceneSource
{
    string Read(string name);

    /// <summary>How to name the document in a message (its file path).</summary>
    string Describe(string name);
}

public sealed class MemorySceneSource : ISceneSource
{
    public Dictionary<string, string> Documents { get; } = [];

    public string Read(string name) =>
        Documents.TryGetValue(name, out var text) ? text : throw new SceneLoadException(name, null, null, "no such scene");

    public string Describe(string name) => name;
}

/// <summary>Scene documents as files "NAME.json" in a folder.</summary>
public sealed class FolderSceneSource(string folder) : ISceneSource
{
    public string Folder { get; } = folder;

    public string Read(string name)
    {
        var path = Describe(name);
        try
        {
            return SceneFile.Read(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(path, null, null, ex is FileNotFoundException ? "the file does not exist" : ex.Message);
        }
    }

    public string Describe(string name)
    {
        // A drive prefix ("Z:evil") or a rooted name would leave the folder on Windows even without a separator.
        if (name.Length == 0 || name.AsSpan().IndexOfAny(NotInAName) >= 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
            throw new SceneLoadException(name, null, null, "a scene name is a plain name, not a path");
        var folder = Path.GetFullPath(Folder);
        var path = Path.GetFullPath(Path.Combine(folder, name + ".json"));
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(folder), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase))
            throw new SceneLoadException(name, null, null, "a scene name is a plain name, not a path");
        return Path.Combine(Folder, name + ".json");
    }

    // Separators of every platform, the drive and stream separator, and what no file name holds.
    private static readonly System.Buffers.SearchValues<char> NotInAName = System.Buffers.SearchValues.Create("/\\:\0");
}

/// <summary>A scene or template document that does not fit; names the file, the object and the field.</summary>
public sealed class SceneLoadException(string file, string? objectPath, string? field, string problem)
    : Exception(Format(file, objectPath, field, problem))
{
    public string File { get; } = file;

    public string? ObjectPath { get; } = objectPath;

    public string? Field { get; } = field;

    public string Problem { get; } = problem;

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (objectPath is not null)
            where += $": object \"{objectPath}\"";
        if (field is not null)
            where += $", field \"{field}\"";
        return $"{where}: {problem}";
    }
}
