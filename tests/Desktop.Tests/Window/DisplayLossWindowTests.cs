using Desktop.Files;
using Desktop.Replay;
using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests.Window;

/// <summary>
/// The window's display goes away under a running game (the window killed from outside, the X server ended): the run
/// ends as a close does as far as it can, in one line of its own and with its files written. Every wait is for what the
/// program writes.
/// </summary>
public sealed class DisplayLossWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly XServer _screen = new();

    public void Dispose()
    {
        _screen.Dispose();
        _folder.Dispose();
    }

    private string Data => _folder.File("data");

    [XServerTheory]
    [InlineData("the window killed from outside")]
    [InlineData("the X server ended")]
    public void A_lost_display_ends_the_run_in_one_line_with_its_recording_window_place_and_crash_replay_written(string how)
    {
        var recording = _folder.File("run.replay");
        using var game = _screen.StartGame("--data-dir", Data, "--size", "900x600", "--record", recording);
        Assert.True(game.WaitForLog("Scene \"game\""), game.Stderr);

        if (how == "the X server ended")
            _screen.Dispose();
        else
            _screen.Xdotool("windowkill", game.Id);

        Assert.Equal(DisplayLoss.ExitStatus, game.WaitForExit());
        Assert.Contains(DisplayLoss.Line, game.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("XIO", game.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("X Error", game.Stderr, StringComparison.Ordinal);
        Assert.Contains(DisplayLoss.Line, File.ReadAllText(Path.Combine(Data, LogFileSink.FileName)), StringComparison.Ordinal);
        var saved = WindowPlacement.TryLoad(Data);
        Assert.NotNull(saved);
        Assert.Equal((900, 600), (saved.Width, saved.Height));
        var crash = Assert.Single(Directory.GetFiles(Data, CrashReplays.FilePrefix + "*"));
        Assert.Equal(ReplayFile.Load(crash).Frames.Count, ReplayFile.Load(recording).Frames.Count);
    }
}
