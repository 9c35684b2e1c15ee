using Desktop.AdMonitor;
using Desktop.Audio;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;
using Desktop.Hosting;
using Desktop.Input;

namespace Desktop.Window;

/// <summary>
/// The window host's own frame input, the innermost one the extensions wrap. Before each step: the window shell
/// (fullscreen keys, focus), the window's size, then its mouse, touch and keys (only a close request when a scripted
/// player drives the input), a close asked by a signal, and the measured frame time; after the step, the monitor and
/// the music (M). While the window is minimised
/// or hidden the driver waits on its events.
/// </summary>
public sealed class WindowFrameInput(HostContext context, WindowShell shell, DeviceInput device, FramePacer pacer, MonitorLayer monitor, MusicControl music)
    : IFrameInput
{
    public bool IsAway => WindowShell.IsAway;

    /// <summary>The gamepad mappings being read, loaded into the window library after a frame once they are.</summary>
    public GamepadMappings.Loading? Mappings { get; init; }

    /// <summary>Stops of the process (a frame of seconds): each taken as a pause and a resume before the next frame.</summary>
    public ProcessStops? Stops { get; init; }

    public float BeforeStep(EngineRuntime runtime, InputFrame input)
    {
        bool stopped = false;
        if (Stops?.TakeStop(anyLongGap: true) is double gap)
        {
            // As after minimising: a drag ends, clicks of the time away are not the game's, and the gap is no frame.
            device.ReleaseHeld();
            ProcessStops.TakeAsPause(runtime, gap);
            device.ForgetRawClicks();
            music.AfterResume();
            pacer.Restart();
            stopped = true;
        }
        shell.BeforeFrame(device);
        runtime.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float seconds = FrameTiming.FrameSeconds(context.Options, stopped ? 0f : pacer.LastFrameSeconds);
        if (context.ReadDeviceInput)
            device.Read(runtime, input, seconds);
        else if (device.SkipFrame())
            input.CloseRequested = true;
        if (CloseSignals.TakeRequest())
            input.CloseRequested = true;
        return seconds;
    }

    public void AfterStep(EngineRuntime runtime)
    {
        monitor.AfterStep(device);
        music.AfterStep(device, runtime);
        Mappings?.AfterFrame();
    }

    public void Paused() => WindowShell.Paused(device);

    public bool WaitWhileAway() => WindowShell.WaitWhileAway(device) || CloseSignals.TakeRequest();

    public void Resumed(bool closing) => WindowShell.Resumed(device, pacer, closing);
}
