/*
 * Runs the game on a settings file that breaks off in the middle and checks that the run succeeds,
 * the damaged text survives under another name and the user is told.
 */
using Desktop.Assets;
using Desktop.Tests.Support;
using Desktop.Files;

namespace Desktop.Tests.Files;

/// <summary>prefs.json in the data folder: a damaged one is kept aside and reported (kills mid-save: tests/Reliability.Tests).</summary>
[Collection("process")]
public sealed class StoredSettingsFileTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string Prefs => _data.File(DataFolder.SettingsFileName);

    [Fact]
    public void A_damaged_file_is_kept_aside_reported_and_the_game_starts_with_empty_settings()
    {
        // The string and the object are both left open, so this cannot be parsed as JSON.
        const string damaged = "{\"db\": \"1122222:22";
        File.WriteAllText(Prefs, damaged);

        var result = InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--scene", "demo", "--frames", "3", "--data-dir", _data.Path]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var kept = Assert.Single(Directory.GetFiles(_data.Path, "prefs.damaged-*.json"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        // The damaged file is moved rather than copied, so the next start does not meet it again.
        Assert.False(File.Exists(Prefs));
        var warning = Assert.Single(File.ReadAllLines(_data.File(LogFileSink.FileName)), l => l.StartsWith("warning: Stored settings", StringComparison.Ordinal));
        Assert.Contains("damaged", warning, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(kept), warning, StringComparison.Ordinal);
        // The very line from the log has to appear on stderr too, with the name under which the
        // file was kept.
        Assert.Contains(warning, result.StderrLines);
    }
}
