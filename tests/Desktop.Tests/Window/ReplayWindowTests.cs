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

    [WindowFact]
    public void A_window_recording_on_a_big_screen_verifies_headless_though_the_host_logged_its_loading_and_screen()
    {
        if (VirtualScreen.XvfbRun is null)
            return;
        var recording = _folder.File("big.replay");
        // 1440 lines draw the art baked at 2160 lines: its upload shows the loading screen, which the host logs.
        var recorded = DesktopProcess.RunOnScreen("2600x1500", ["--autoplay", "--items", "1", "--size", "2560x1440", "--data-dir", _folder.File("a"), "--record", recording]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        Assert.Equal((2560, 1440), (ReplayFile.Load(recording).Frames[0].Width, ReplayFile.Load(recording).Frames[0].Height));

        var played = DesktopProcess.Run(["--replay", recording, "--verify", "--headless", "--data-dir", _folder.File("b")], withoutDisplay: true);

        Assert.True(played.ExitCode == 0, played.ToString() + "\n--- recorded log\n" + File.ReadAllText(_folder.File("a/player.log")));
        Assert.Equal(File.ReadAllText(_folder.File("a/prefs.json")), File.ReadAllText(_folder.File("b/prefs.json")));
    }
}
