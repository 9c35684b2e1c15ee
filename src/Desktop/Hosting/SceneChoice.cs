using Desktop.Assets;
using Desktop.Cli;

namespace Desktop.Hosting;

/// <summary>Which scene document a run loads, and which template documents come before it.</summary>
public static class SceneChoice
{
    public const string Game = "game";
    public const string Demo = "demo";

    /// <summary>The scene asked for; without --scene the game, or the demo while the game scene does not exist yet.</summary>
    public static string SceneName(DesktopOptions options, AssetPaths paths) =>
        options.Scene ?? (File.Exists(Path.Combine(paths.Scenes, Game + ".json")) ? Game : Demo);

    /// <summary>Names of the template documents ("*_templates.json"), in a fixed order.</summary>
    public static IReadOnlyList<string> TemplateDocuments(AssetPaths paths)
    {
        if (!Directory.Exists(paths.Scenes))
            return [];
        return [.. Directory.EnumerateFiles(paths.Scenes, "*_templates.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)];
    }
}
