using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// The one frame loop of every host. A frame: the host's input before the step (<see cref="IFrameInput.BeforeStep"/>),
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

    /// <summary>Runs frames until the last.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }
}
