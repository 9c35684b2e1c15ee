/*
 * Feeds the program broken scenes, templates and art lists and checks that it exits with 1 and one
 * "error:" line that names the culprit. The constructor builds an asset folder with an empty but
 * valid list of baked art and no scenes, and each test adds the files it needs. Runs are
 * in-process and headless, with their own data folder. The command lines are valid, so the fault
 * lies in the files.
 */
using Desktop.Assets;
using Desktop.Tests.Support;

namespace Desktop.Tests.Hosting;

/// <summary>A scene, template or art file that does not load ends the run before its first frame with one line.</summary>
[Collection("process")]
public sealed class SceneErrorTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly TempFolder _data = new();
    private readonly AssetPaths _paths;

    public SceneErrorTests()
    {
        _paths = new AssetPaths(_root.Path);
        Directory.CreateDirectory(_paths.Scenes);
        Directory.CreateDirectory(_paths.Baked);
        // A header alone is a valid list without entries, so the cases fail on their own fault and
        // not on the art list.
        File.WriteAllText(Path.Combine(_paths.Baked, ArtManifest.FileName), ArtManifest.Header + "\n");
    }

    public void Dispose()
    {
        _root.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Puts the components on a nested object, so that errors have to give the whole path
    /// "/Menu/Button" and not just the object's name. With two dollar signs, single braces are
    /// plain JSON and double ones insert the value.
    /// </summary>
    private static string Scene(string components) =>
        $$"""{ "objects": [ { "name": "Menu", "children": [ { "name": "Button", "components": [ {{components}} ] } ] } ] }""";

    /// <summary>
    /// Each row gives the document's name without ".json", its text, and the parts the error must
    /// contain. Path.Combine builds the expected art path because the separator differs between
    /// systems. The "../../etc/passwd" row must be refused for the form of its path, not for a
    /// missing file.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "demo", Scene("""{ "type": "NoSuchComponent" }"""), ["demo.json", "object \"/Menu/Button\"", "unknown component \"NoSuchComponent\""] },
        { "demo", Scene("""{ "type": "SpriteRenderer", "Colour": "#ffffff" }"""), ["demo.json", "/Menu/Button", "SpriteRenderer.Colour", "no such field"] },
        { "demo", Scene("""{ "type": "SpriteRenderer", "Sprite": "ui/missing" }"""), ["demo.json", "/Menu/Button", "SpriteRenderer.Sprite", Path.Combine("art", "ui", "missing.svg"), "does not exist"] },
        { "demo", Scene("""{ "type": "SpriteRenderer", "Sprite": "../../etc/passwd" }"""), ["demo.json", "SpriteRenderer.Sprite", "relative path"] },
        { "demo", "{ \"objects\": [ ", ["demo.json", "not valid JSON"] },
        { "ui_templates", "{ \"objects\": [] }", ["ui_templates.json", "\"templates\""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_run_exits_1_with_one_line_naming_file_object_and_field(string document, string text, string[] mentions)
    {
        // When a template file is the broken one, a valid empty scene goes beside it, so the
        // template is the only thing that can fail.
        if (document != "demo")
            File.WriteAllText(Path.Combine(_paths.Scenes, "demo.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(_paths.Scenes, document + ".json"), text);

        var result = InProcessRun.Run(_paths, ["--headless", "--frames", "5", "--data-dir", _data.Path]);

        Assert.True(result.ExitCode == 1, result.ToString());
        var error = Assert.Single(result.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        foreach (var part in mentions)
            Assert.Contains(part, error, StringComparison.Ordinal);
        Assert.DoesNotContain(result.StderrLines, l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_list_of_baked_art_is_one_line_naming_it()
    {
        File.WriteAllText(Path.Combine(_paths.Scenes, "demo.json"), Scene("""{ "type": "SpriteRenderer", "Sprite": "ui/plain" }"""));
        File.WriteAllText(Path.Combine(_paths.Baked, ArtManifest.FileName), ArtManifest.Header + "\nsprite\tui/plain\tten\n");

        var result = InProcessRun.Run(_paths, ["--headless", "--frames", "5", "--data-dir", _data.Path]);

        Assert.True(result.ExitCode == 1, result.ToString());
        var error = Assert.Single(result.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(ArtManifest.FileName, error, StringComparison.Ordinal);
        Assert.Contains("damaged at line 2", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_that_was_asked_for_and_does_not_exist_is_named()
    {
        // No scene file exists in this test, so the error must name the one asked for, with its
        // full path.
        var result = InProcessRun.Run(_paths, ["--headless", "--scene", "console", "--data-dir", _data.Path]);
        Assert.Equal(1, result.ExitCode);
        var error = Assert.Single(result.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(Path.Combine(_paths.Scenes, "console.json"), error, StringComparison.Ordinal);
        Assert.Contains("does not exist", error, StringComparison.Ordinal);
    }
}
