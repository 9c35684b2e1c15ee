using Desktop.Cli;
using Desktop.Input;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Hosting;

/// <summary>The host's own frame input with no window: no device but a close asked by a signal, and the fixed frame time.</summary>
public sealed class HeadlessFrameInput(DesktopOptions options) : IFrameInput
{
    public float BeforeStep(EngineRuntime runtime, InputFrame input)
    {
        if (CloseSignals.TakeRequest())
            input.CloseRequested = true;
        return FrameTiming.FrameSeconds(options, 0f);
    }

    public void AfterStep(EngineRuntime runtime)
    {
    }
}
