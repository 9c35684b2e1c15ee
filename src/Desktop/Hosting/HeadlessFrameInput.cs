using Desktop.Cli;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Hosting;

/// <summary>The host's own frame input with no window: no device, and the fixed frame time.</summary>
public sealed class HeadlessFrameInput(DesktopOptions options) : IFrameInput
{
    public float BeforeStep(EngineRuntime runtime, InputFrame input) => FrameTiming.FrameSeconds(options, 0f);

    public void AfterStep(EngineRuntime runtime)
    {
    }
}
