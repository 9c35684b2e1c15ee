using Desktop.Cli;
using Desktop.Input;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Hosting;

/// <summary>
/// The host's own frame input with no window: no device but a close asked by a signal, the fixed frame time, and a
/// pause before the frame that follows a stop of the process (<paramref name="stops"/>; a slow frame is no stop here).
/// </summary>
public sealed class HeadlessFrameInput(DesktopOptions options, ProcessStops? stops = null) : IFrameInput
{
    public float BeforeStep(EngineRuntime runtime, InputFrame input)
    {
        if (stops?.TakeStop(anyLongGap: false) is double gap)
            ProcessStops.TakeAsPause(runtime, gap);
        if (CloseSignals.TakeRequest())
            input.CloseRequested = true;
        return FrameTiming.FrameSeconds(options, 0f);
    }

    public void AfterStep(EngineRuntime runtime)
    {
    }
}
