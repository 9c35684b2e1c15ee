using Desktop.Assets;
using Desktop.Cli;

namespace Desktop.Hosting;

/// <summary>Which scene document a run loads, and which template documents come before it.</summary>
public static class SceneChoice
{
    /// <summary>The scene asked for; without --scene the game, or the demo while the game scene does not exist yet.</summary>
    public static string SceneName(DesktopOptions options, AssetPaths paths) =>
        options.Scene ?? (File.Exists(Path.Combine(paths.Scenes, SceneNames.Game + ".json")) ? SceneNames.Game : SceneNames.Demo);

    /// <summary>
    /// The objects a component of the game hides as soon as it starts, by the component's type and the field naming
    /// the object: the assembly panel, whose background alone is a full-screen picture, is not looked ahead for.
    /// </summary>
    public static readonly IReadOnlyList<(string Type, string Field)> HiddenWhenStarted =
    [
        (nameof(Game.C_PanelEquip), nameof(Game.C_PanelEquip.m_panelEquip)),
    ];

    /// <summary>The template documents the game scene cannot do without (its ad objects are made from them).</summary>
    public static readonly IReadOnlyList<string> GameTemplates = ["ads_templates", "game_templates"];

    /// <summary>Names of the template documents ("*_templates.json"), in a fixed order.</summary>
    public static IReadOnlyList<string> TemplateDocuments(AssetPaths paths)
    {
        if (!Directory.Exists(paths.Scenes))
            return [];
        return [.. Directory.EnumerateFiles(paths.Scenes, "*_templates.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The template documents a scene loads: those there are, and for the game also those it needs, so a missing
    /// one is named in one line before the first frame instead of failing later in game code.
    /// </summary>
    public static IReadOnlyList<string> TemplateDocuments(AssetPaths paths, string scene)
    {
        var present = TemplateDocuments(paths);
        if (scene != SceneNames.Game)
            return present;
        return [.. present.Union(GameTemplates).Order(StringComparer.Ordinal)];
    }
}
