using Desktop.AdMonitor;
using Desktop.Audio;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Desktop.Hosting;
using Desktop.Input;

namespace Desktop.Window;

/// <summary>
/// The window host's own frame input, the innermost one the extensions wrap. Before each step: the window's own keys
/// (<see cref="HostKeys"/>, each done as its row says), the window's size (read once a frame: the step, the shell and
/// the presenter use it), the window shell (focus, the place to remember), then its mouse, touch and keys (only a
/// close request when a scripted player drives the input), a close asked by a signal, and the measured frame time;
/// after the step, the monitor and the music. While the window is minimised or hidden the driver waits on its events.
/// </summary>
public sealed class WindowFrameInput(HostContext context, WindowShell shell, DeviceInput device, FramePacer pacer, MonitorLayer monitor, MusicControl music)
    : IFrameInput
{
    public bool IsAway => WindowShell.IsAway;

    /// <summary>The gamepad mappings being read, loaded into the window library after a frame once they are.</summary>
    public GamepadMappings.Loading? Mappings { get; init; }

    /// <summary>Stops of the process (a frame of seconds): each taken as a pause and a resume before the next frame.</summary>
    public ProcessStops? Stops { get; init; }

    /// <summary>After a stop: the sound device is looked at again.</summary>
    public Action? AfterStop { get; init; }

    private long _framesBegun;

    public float BeforeStep(EngineRuntime runtime, InputFrame input)
    {
        bool stopped = false;
        // A slow start is no stop: before the first frame only one the system tells of counts.
        if (Stops?.TakeStop(anyLongGap: _framesBegun++ > 0) is double gap)
        {
            // As after minimising: a drag ends, clicks of the time away are not the game's, and the gap is no frame.
            device.ReleaseHeld();
            ProcessStops.TakeAsPause(runtime, gap);
            device.ForgetRawClicks();
            AfterStop?.Invoke();
            pacer.Restart();
            stopped = true;
        }
        while (device.TakeHostKey(out var key))
            Do(key);
        var size = WindowShell.Size;
        runtime.SetWindowSize(size.Width, size.Height);
        shell.BeforeFrame(device, size);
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
        monitor.AfterStep();
        music.AfterStep(runtime);
        Mappings?.AfterFrame();
    }

    public void Paused() => WindowShell.Paused(device);

    public bool WaitWhileAway() => WindowShell.WaitWhileAway(device) || CloseSignals.TakeRequest();

    public void Resumed(bool closing) => WindowShell.Resumed(device, pacer, closing);

    private void Do(HostKey key)
    {
        switch (key)
        {
            case HostKey.Fullscreen:
                shell.ToggleFullscreen();
                break;
            case HostKey.Monitor:
                monitor.Toggle();
                break;
            case HostKey.Music:
                music.Toggle();
                break;
        }
    }
}
