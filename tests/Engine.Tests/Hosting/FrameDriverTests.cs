/*
 * Runs FrameDriver against hand-written seams that stand in for both the input source and the
 * presenter, and reads the order of calls back from the Journal. Seams covers the ordinary loop:
 * BeforeStep, the runtime's step, AfterStep, then Present. AwaySeams covers the loop in the
 * background, where the driver pauses the runtime and calls WaitWhileAway until the game returns
 * or is closed. Both presenters report whether a frame was announced as the last one.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Hosting;

/// <summary>The one frame loop: the seams are called in the frame's order, the last frame is known when it is presented.</summary>
[Collection("engine")]
public sealed class FrameDriverTests : EngineTest
{
    [Fact]
    public void A_frame_is_input_step_look_present_then_the_edges_are_cleared()
    {
        SceneObject.Create("probe").AddComponent<InputProbe>();
        var seams = new Seams();
        var driver = new FrameDriver(Host.Runtime, new InputFrame(), seams, seams) { IsLastFrame = frames => frames == 2 };

        driver.Run();

        Assert.Equal(2, driver.Frames);
        // The touch edge lives for one frame: the scene sees DH in frame 1 but only H in frame 2,
        // because BeforeStep sets TouchHeld again while TouchDown was cleared after the first
        // present.
        Assert.Equal(
            [
                "before 0",
                "1 scene DH@0,0",
                "after 1",
                "present 1 drawn",
                "before 1 edges cleared",
                "2 scene H@0,0",
                "after 2",
                "present 2 drawn last",
            ],
            Journal.Take());
        Assert.Equal(0.25, Host.Runtime.GameTime, 6);
    }

    [Fact]
    public void Without_a_draw_list_the_presenter_is_handed_none_and_the_game_quitting_ends_the_run()
    {
        // The quit is requested in BeforeStep ahead of the third step, and that frame is still
        // stepped and presented, now marked as last.
        var seams = new Seams { Collects = false, QuitOnFrame = 3 };
        var driver = new FrameDriver(Host.Runtime, new InputFrame(), seams, seams);

        driver.Run();

        Assert.Equal(3, driver.Frames);
        Assert.Equal(["present 1", "present 2", "present 3 last"], Journal.Take().Where(l => l.StartsWith("present", StringComparison.Ordinal)));
    }

    /// <summary>
    /// With AwayFor = 2 the first wait leaves Away true (1 &lt; 2) and the second clears it (2 &lt;
    /// 2 is false). In the closing row the first wait already returns true, so there is only one
    /// wait and no resume.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "a pause True", "paused", "wait", "wait", "a pause False", "resumed", "before 1", "a update", "present 2" })]
    [InlineData(true, new[] { "a pause True", "paused", "wait", "closing", "before 1", "present 2 last" })]
    public void While_away_the_game_is_paused_and_only_waits_then_comes_back_or_quits(bool close, string[] expected)
    {
        var listener = SceneObject.Create("a").AddComponent<PauseListener>();
        listener.Tag = "a";
        var seams = new AwaySeams { AwayFor = 2, CloseWhileAway = close };
        var driver = new FrameDriver(Host.Runtime, new InputFrame(), seams, seams);
        // One ordinary frame comes first, so the pause starts from FrameCount 1 and the frame
        // under test is number 2.
        driver.RunFrame();
        Journal.Clear();
        seams.Away = true;

        bool more = driver.RunFrame();

        Assert.Equal(expected, Journal.Take());
        Assert.Equal(!close, more);
        Assert.Equal(close, Host.Runtime.IsPaused);
        // Closing skips the update but not the present: the driver hands out frame 2 as the last
        // while the runtime stays paused at FrameCount 1.
        Assert.Equal(close ? 1 : 2, Host.Runtime.FrameCount);
    }

    private sealed class AwaySeams : IFrameInput, IFramePresenter
    {
        private int _waits;

        public bool Away { get; set; }

        public int AwayFor { get; init; }

        public bool CloseWhileAway { get; init; }

        public bool IsAway => Away;

        public bool CollectsDrawList => false;

        public float BeforeStep(EngineRuntime runtime, InputFrame input)
        {
            if (runtime.FrameCount > 0)
                Journal.Add($"before {runtime.FrameCount}");
            return 0.1f;
        }

        public void AfterStep(EngineRuntime runtime)
        {
        }

        public void Paused() => Journal.Add("paused");

        public bool WaitWhileAway()
        {
            Journal.Add("wait");
            // The count goes up before the comparison, so Away turns false on wait number AwayFor.
            Away = ++_waits < AwayFor;
            return CloseWhileAway;
        }

        public void Resumed(bool closing) => Journal.Add(closing ? "closing" : "resumed");

        public void Present(EngineRuntime runtime, DrawList? draw, long frame, bool last)
        {
            if (runtime.FrameCount > 0 && frame > 1)
                Journal.Add($"present {frame}{(last ? " last" : "")}");
        }
    }

    private sealed class Seams : IFrameInput, IFramePresenter
    {
        public bool Collects { get; init; } = true;

        public long QuitOnFrame { get; init; }

        public bool CollectsDrawList => Collects;

        public float BeforeStep(EngineRuntime runtime, InputFrame input)
        {
            // This reads the input before the lines below change it, so it shows what the driver
            // left behind from the previous frame.
            Journal.Add($"before {runtime.FrameCount}{(runtime.FrameCount > 0 && !input.TouchDown ? " edges cleared" : "")}");
            // A touch goes down on the first frame and is held; the driver clears its edge after presenting.
            if (runtime.FrameCount == 0)
                input.TouchDown = true;
            input.TouchHeld = true;
            // FrameCount still counts finished frames here, so adding one gives the frame about to
            // run. The default QuitOnFrame of 0 never matches, as the sum starts at 1.
            if (runtime.FrameCount + 1 == QuitOnFrame)
                runtime.RequestQuit();
            return 0.125f;
        }

        public void AfterStep(EngineRuntime runtime) => Journal.Add($"after {runtime.FrameCount}");

        public void Present(EngineRuntime runtime, DrawList? draw, long frame, bool last) =>
            Journal.Add($"present {frame}{(draw is not null ? " drawn" : "")}{(last ? " last" : "")}");
    }
}
