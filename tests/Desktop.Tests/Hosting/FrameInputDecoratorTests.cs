/*
 * Runs one frame of a FrameDriver whose host input sits inside two decorators and compares the
 * order of calls with a shared journal. AwayWindow plays a window that has gone away, and
 * Journalled overrides only BeforeStep, so the away calls reach the window only if the
 * FrameInputDecorator base forwards them.
 */
using Desktop.Hosting;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Tests.Hosting;

/// <summary>The extensions' frame inputs wrap the host's: the window going away must still reach the frame driver through them.</summary>
[Collection("process")]
public sealed class FrameInputDecoratorTests : IDisposable
{
    private readonly HeadlessHost _host;

    public FrameInputDecoratorTests()
    {
        // The reset comes before the host is built, so that the new runtime does not start on
        // static state left by an earlier test.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(Game.Ads.QuarnManager).Assembly);
        _host = new HeadlessHost();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, new[] { "paused", "wait", "wait", "resumed", "outer before", "host before", "inner before" })]
    [InlineData(true, new[] { "paused", "wait", "resumed closing", "outer before", "host before", "inner before" })]
    public void Going_away_passes_through_every_wrapper_and_a_frame_passes_through_them_in_order(bool close, string[] expected)
    {
        var journal = new List<string>();
        // With AwayFor at 2, the first wait lowers it to 1 and the second to 0, which ends the
        // pause. When closing, the first wait already returns true, so only one is journalled.
        var window = new AwayWindow(journal) { AwayFor = 2, CloseWhileAway = close };
        IFrameInput input = new Journalled(new Journalled(window, journal, "inner"), journal, "outer");
        var frameInput = new InputFrame();
        var driver = new FrameDriver(_host.Runtime, frameInput, input, new HeadlessPresenter());

        driver.RunFrame();

        Assert.Equal(expected, journal);
        Assert.Equal(close, frameInput.CloseRequested || _host.Runtime.QuitRequested);
        // A close leaves the runtime paused, while an ordinary return unpauses it. In both cases
        // the frame's BeforeStep calls still follow.
        Assert.Equal(close, _host.Runtime.IsPaused);
    }

    /// <summary>Writes down its part before the step: the outer one first, the inner one after what it wraps.</summary>
    private sealed class Journalled(IFrameInput inner, List<string> journal, string name) : FrameInputDecorator(inner)
    {
        public override float BeforeStep(EngineRuntime runtime, InputFrame input)
        {
            if (name == "outer")
                journal.Add("outer before");
            // The returned seconds are the frame's length, so a wrapper has to pass them on.
            float seconds = Inner.BeforeStep(runtime, input);
            if (name != "outer")
                journal.Add(name + " before");
            return seconds;
        }
    }

    private sealed class AwayWindow(List<string> journal) : IFrameInput
    {
        public int AwayFor { get; set; }

        public bool CloseWhileAway { get; init; }

        public bool IsAway => AwayFor > 0;

        public float BeforeStep(EngineRuntime runtime, InputFrame input)
        {
            journal.Add("host before");
            return 1f / 60f;
        }

        public void AfterStep(EngineRuntime runtime)
        {
        }

        public void Paused() => journal.Add("paused");

        public bool WaitWhileAway()
        {
            journal.Add("wait");
            AwayFor--;
            // True tells the driver to stop waiting because the window is to close, even though
            // IsAway still holds.
            return CloseWhileAway;
        }

        public void Resumed(bool closing) => journal.Add(closing ? "resumed closing" : "resumed");
    }
}
