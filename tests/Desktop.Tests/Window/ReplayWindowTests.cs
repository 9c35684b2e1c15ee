using Desktop.Replay;
using Desktop.Tests.Replay;
using Desktop.Tests.Support;

namespace Desktop.Tests.Window;

/// <summary>A window run at the real frame rate, recorded, then played back with no window.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_window_autoplay_with_a_flaky_plan_plays_back_headless_to_the_same_end()
    {
        var recording = _folder.File("window.replay");
        var recorded = DesktopProcess.RunInWindow(
            ["--autoplay", "--items", "3", "--ads", "flaky", "--size", "960x540", "--data-dir", _folder.File("a"), "--record", recording]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        var replay = ReplayFile.Load(recording);
        // Measured frame times, not a fixed step: the replay must carry each one.
        Assert.True(replay.Frames.Select(f => f.Seconds).Distinct().Count() > 10);
        Assert.False(replay.Run.Headless);

        var played = DesktopProcess.Run(["--replay", recording, "--verify", "--headless", "--data-dir", _folder.File("b")], withoutDisplay: true);

        Assert.True(played.ExitCode == 0, played.ToString());
        RunFiles.AssertSameRun(_folder.File("a"), _folder.File("b"));
    }
}
