using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Hosting;

/// <summary>Before each step of a run with no window: no device, a close asked by a signal, the extensions' hooks and the frame seam.</summary>
public sealed class HeadlessFrameInput(HostContext context) : IFrameInput
{
    public float BeforeStep(EngineRuntime runtime, InputFrame input)
    {
        if (CloseSignals.TakeRequest())
            input.CloseRequested = true;
        return context.BeforeStep(0f);
    }

    public void AfterStep(EngineRuntime runtime) => context.AfterFrame();
}
