using Engine;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The window's input: its devices (<see cref="InputSources.ForWindow"/>: mouse, gamepads, touch, keyboard) read
/// after every read of the window's events and written into the frame's <see cref="InputFrame"/> once a frame, the
/// window's own keys (<see cref="HostKeys"/>) and the close button.
/// </summary>
public sealed class DeviceInput : IDisposable
{
    private readonly InputSources _sources = InputSources.ForWindow();
    private bool _closeRequested;

    /// <summary>The devices of the window, with the focus their keys and pads move.</summary>
    public InputSources Sources => _sources;

    /// <summary>Takes in the events of the last poll of the window; call after each <see cref="Raylib.PollInputEvents"/>.</summary>
    public void Collect()
    {
        _sources.Collect();
        if (Raylib.WindowShouldClose())
            _closeRequested = true;
    }

    /// <summary>
    /// Reads the window's events (the window system's click counts first, so they never run ahead of Raylib's; whether
    /// a click was over the window is decided once Raylib has seen where the pointer is).
    /// </summary>
    public void Poll()
    {
        _sources.Pointer.DrainRawClicks();
        Raylib.PollInputEvents();
        Collect();
    }

    /// <summary>Writes what was collected since the last frame into <paramref name="input"/>: at most one press or release a frame.</summary>
    public void Read(EngineRuntime runtime, InputFrame input, float seconds)
    {
        if (Raylib.WindowShouldClose())
            _closeRequested = true;
        _sources.Read(runtime, input, seconds);
        if (_closeRequested)
            input.CloseRequested = true;
        _closeRequested = false;
    }

    /// <summary>
    /// A frame whose input is not read (a scripted player writes it): touches and the game's keys are let go, the
    /// window's own keys still count; true when the window was asked to close.
    /// </summary>
    public bool SkipFrame()
    {
        _sources.Skip();
        return TakeCloseRequest();
    }

    /// <summary>
    /// Ends a touch that is down as if it were released where it is now (the window lost the focus or went away,
    /// so its release may never come): a piece being dragged is dropped off its target. The button counts
    /// again once it is up.
    /// </summary>
    public void ReleaseHeld() => _sources.Pointer.ReleaseHeld();

    /// <summary>Clicks the window system counted while the game was not looking (paused) are not the game's.</summary>
    public void ForgetRawClicks() => _sources.Pointer.ForgetRawClicks();

    public void Dispose() => _sources.Dispose();

    /// <summary>The next key of the window's own pressed since the window last looked (however briefly), in order.</summary>
    public bool TakeHostKey(out HostKey key) => _sources.TakeHostKey(out key);

    /// <summary>True once after the window was asked to close (while no frame reads the input).</summary>
    public bool TakeCloseRequest()
    {
        Collect();
        bool asked = _closeRequested;
        _closeRequested = false;
        return asked;
    }
}
