/*
 * Starts the real program in-process on a private copy of the shipped scenes, with one value
 * spoiled or one template file removed, and checks the single error line. The constructor builds
 * the asset folder, each test damages it and calls InProcessRun, and AssertOneLine judges the
 * output. xUnit makes a new instance for each case, so damage from one case does not reach the
 * next.
 */
using System.Text.RegularExpressions;
using Desktop.Assets;
using Desktop.Tests.Support;

namespace Desktop.Tests.Hosting;

/// <summary>
/// The game's scene with values that load but do not fit, or without a template file it needs: one line naming the
/// file, the object and the field, exit 1, before the first frame (no stack traces, no game that cannot be played).
/// </summary>
[Collection("process")]
public sealed class GameSceneRulesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly TempFolder _data = new();
    private readonly AssetPaths _paths;

    public GameSceneRulesTests()
    {
        _paths = new AssetPaths(_root.Path);
        var shipped = AssetPaths.BesideProgram;
        // Baked art and sounds are only read, so links are enough; the scene files are copied
        // because the tests overwrite and delete them, which must not touch the shipped ones.
        Directory.CreateSymbolicLink(_paths.Baked, shipped.Baked);
        Directory.CreateSymbolicLink(_paths.Sounds, shipped.Sounds);
        Directory.CreateDirectory(_paths.Scenes);
        foreach (var file in Directory.GetFiles(shipped.Scenes))
            File.Copy(file, Path.Combine(_paths.Scenes, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        _root.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// A null field and an absent one must give the same message, hence two rows for mc_fader. The
    /// absent row's pattern takes the preceding comma too, so that the document stays valid JSON
    /// and fails on the field, not on syntax. The last row puts a number where a string belongs.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        // document, text replaced (a regular expression), replacement, what the line names
        { "game", "\"ml_clip_Take\": \\[[^\\]]*\\]", "\"ml_clip_Take\": []", ["game.json", "C_Audio.ml_clip_Take", "must not be empty"] },
        { "game", "\"mc_fader\": \"@/Fader\"", "\"mc_fader\": null", ["game.json", "C_Menu.mc_fader", "must be set"] },
        { "game", ",\\s*\"mc_fader\": \"@/Fader\"", "", ["game.json", "C_Menu.mc_fader", "must be set"] },
        { "ads_templates", "\"m_quarnAdsToken\": \"\"", "\"m_quarnAdsToken\": 987654321", ["ads_templates.json", "m_quarnAdsToken", "a number"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_that_does_not_fit_ends_the_start_in_one_line(string document, string pattern, string replacement, string[] mentions)
    {
        var file = Path.Combine(_paths.Scenes, document + ".json");
        var text = File.ReadAllText(file);
        var changed = Regex.Replace(text, pattern, replacement);
        // Fails if the pattern no longer matches the shipped scene; without this the run would
        // start on an undamaged file and the failure would mislead.
        Assert.NotEqual(text, changed);
        File.WriteAllText(file, changed);

        var result = InProcessRun.Run(_paths, ["--headless", "--autoplay", "--items", "1", "--data-dir", _data.Path]);

        AssertOneLine(result, mentions);
        // A secret's value is never quoted.
        Assert.DoesNotContain("987654321", result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_template_file_of_the_game_is_one_line()
    {
        File.Delete(Path.Combine(_paths.Scenes, "ads_templates.json"));

        var result = InProcessRun.Run(_paths, ["--headless", "--autoplay", "--items", "1", "--data-dir", _data.Path]);

        AssertOneLine(result, ["ads_templates.json", "does not exist"]);
    }

    /// <summary>
    /// Exactly one stderr line may start with "error:", and it must hold every mention. Lines are
    /// trimmed before the search for "at " because .NET indents stack frames.
    /// </summary>
    private static void AssertOneLine(ProcessResult result, string[] mentions)
    {
        Assert.True(result.ExitCode == 1, result.ToString());
        var error = Assert.Single(result.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        foreach (var part in mentions)
            Assert.Contains(part, error, StringComparison.Ordinal);
        Assert.DoesNotContain(result.StderrLines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
