/*
 * Lets the automatic player work through the game by keyboard or pad, and checks that such runs
 * finish and can be replayed. The first test drives a headless game directly through its
 * BeforeFrame hook. The second runs the whole program twice, once to record and once to verify,
 * and compares what the two runs left in their folders.
 */
using Desktop.Assets;
using Desktop.Autoplay;
using Desktop.Hosting;
using Desktop.StandIns;
using Desktop.Tests.Support;
using Engine.Logging;
using Engine.Storage;
using Game.Platform;
using Desktop.Tests.Replay;
using Engine.Hosting;
using Harness;

namespace Desktop.Tests.Input;

/// <summary>The scripted player through the keyboard or a scripted pad only: every item, at the window shapes players have.</summary>
[Collection("process")]
public sealed class KeysAndPadPlayTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(AutoplayInput.Keys, 1280, 720)]
    [InlineData(AutoplayInput.Keys, 1280, 800)]
    [InlineData(AutoplayInput.Keys, 720, 1280)]
    [InlineData(AutoplayInput.Pad, 1280, 720)]
    [InlineData(AutoplayInput.Pad, 1280, 800)]
    [InlineData(AutoplayInput.Pad, 720, 1280)]
    public void Every_item_is_finished_through_the_focus_alone_with_the_record_a_touch_run_leaves(AutoplayInput input, int width, int height)
    {
        var settings = new MemorySettingsStore();
        using var host = HeadlessGame.Start(
            new HeadlessOptions { Seed = 3, Settings = settings, Scenes = HeadlessGame.SceneFolder(), WindowWidth = width, WindowHeight = height },
            h => DesktopPlatform.Install(h.Runtime, AdFillPlan.Fill, 3, ios: false, new AnalyticsRecorder()));
        // No check here looks at a picture, so the frames are stepped without being drawn.
        host.DrawFrames = false;
        var player = new Autoplayer(3, null, input);
        // Only the scripted keyboard or pad writes the touch: the player never touches the input frame itself.
        host.BeforeFrame = player.Drive;

        // The run is over when the game is asked to quit; the limit makes a player that is stuck
        // fail instead of looping for ever.
        Assert.True(host.StepUntil(() => host.Runtime.QuitRequested, maxSeconds: 3000f));
        Assert.Equal(24, player.FinishedItems);
        // Guards the test itself: without wrong drops, the refusal path would go unplayed.
        Assert.True(player.WrongPlaces > 0, "the player never tried a wrong place first");
        Assert.Equal("0000000:0000000:0000000:0000000", settings.Values["db"]);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void A_replay_of_a_keyboard_or_pad_run_verifies(string input)
    {
        var recording = _folder.File("run.replay");
        // Each run has its own data folder, so the replay cannot pick up progress stored by the
        // recording.
        var recorded = Program("--headless", "--autoplay", "--input", input, "--items", "2", "--data-dir", _folder.File("a"), "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        // Neither --autoplay nor --input is given, as the input comes from the recording.
        var verified = Program("--replay", recording, "--verify", "--headless", "--data-dir", _folder.File("b"));

        Assert.True(verified.ExitCode == 0, verified.ToString());
        Assert.StartsWith("The replay ended as recorded after ", verified.Stdout);
        RunFiles.AssertSameRun(_folder.File("a"), _folder.File("b"));
    }

    /// <summary>
    /// Runs inside the test process, so process-wide state is shared with it.
    /// </summary>
    private static ProcessResult Program(params string[] args) =>
        InProcessRun.Run(AssetPaths.BesideProgram, args, [.. InstalledExtensions.All]);
}
