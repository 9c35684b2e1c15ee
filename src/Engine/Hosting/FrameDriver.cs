using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// The one frame loop of every host. A frame: while the host is away, the pause (the game paused, no step, only the
/// host's events waited for); the host's input before the step (<see cref="IFrameInput.BeforeStep"/>),
/// the step, the draw list, the host's look at the stepped frame (<see cref="IFrameInput.AfterStep"/>), the count
/// and whether this frame is the last, the presentation (<see cref="IFramePresenter.Present"/>), and the input's
/// edges cleared for the next frame. Hosts differ only in the two seams.
/// </summary>
public sealed class FrameDriver
{
    private readonly EngineRuntime _runtime;
    private readonly InputFrame _input;
    private readonly IFrameInput _before;
    private readonly IFramePresenter _presenter;

    public FrameDriver(EngineRuntime runtime, InputFrame input, IFrameInput before, IFramePresenter presenter)
    {
        _runtime = runtime;
        _input = input;
        _before = before;
        _presenter = presenter;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Given the frames run, whether the frame just run is the last; by default once the game asked to quit.</summary>
    public Func<long, bool>? IsLastFrame { get; init; }

    /// <summary>Runs one frame; false when it was the last.</summary>
    public bool RunFrame()
    {
        if (_before.IsAway)
            WaitWhileAway();
        float seconds = _before.BeforeStep(_runtime, _input);
        _runtime.Step(seconds, _input);
        DrawList? draw = _presenter.CollectsDrawList ? _runtime.Render() : null;
        _before.AfterStep(_runtime);
        Frames++;
        bool last = IsLastFrame?.Invoke(Frames) ?? _runtime.QuitRequested;
        _presenter.Present(_runtime, draw, Frames, last);
        _input.NextFrame();
        return !last;
    }

    // Paused: the game hears it, time stands still, and nothing is stepped while the host only waits for its
    // events. A close request while away ends the run from the pause: the frame that follows quits.
    private void WaitWhileAway()
    {
        _runtime.SetPaused(true);
        _before.Paused();
        bool closing = false;
        while (_before.IsAway && !closing)
            closing = _before.WaitWhileAway();
        if (closing)
            _input.CloseRequested = true;
        else
            _runtime.SetPaused(false);
        _before.Resumed(closing);
    }

    /// <summary>Runs frames until the last.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }
}
