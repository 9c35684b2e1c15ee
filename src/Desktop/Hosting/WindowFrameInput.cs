using Desktop.Inspector;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// Before each step in a window: the window's size, then its mouse, touch and keys (only a close request when a
/// scripted player drives the input), then the extensions' hooks and the frame seam; after the step, the inspector.
/// </summary>
public sealed class WindowFrameInput(HostContext context, DeviceInput device, InspectorLayer inspector) : IFrameInput
{
    public float BeforeStep(EngineRuntime runtime, InputFrame input)
    {
        runtime.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (context.ReadDeviceInput)
            device.Read(input);
        else if (Raylib.WindowShouldClose())
            input.CloseRequested = true;
        return context.BeforeStep(Raylib.GetFrameTime());
    }

    public void AfterStep(EngineRuntime runtime)
    {
        context.AfterFrame();
        inspector.AfterStep();
    }
}
