using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// Reads the window's input into an <see cref="InputFrame"/>: the left mouse button or the first touch point is the
/// primary touch; Escape and Backspace are the back key (<see cref="KeyCode.Escape"/>); the close button asks to close.
/// The window's events are read several times a frame (<see cref="Poll"/>), and every press and release seen
/// in between reaches the game one per frame, so a click whose press and release both come between two frames is
/// still a tap: down on one frame, up on the next. Each press and release reaches the game where it happened, so a
/// press followed at once by a quick move still picks what was under the pointer when the button went down. A click so quick that both arrive in one read of the events
/// leaves no trace in Raylib's button state; the window system's own count of clicks (<see cref="X11RawClicks"/> on
/// X11, <see cref="Win32RawClicks"/> on Windows) shows it, and it becomes a tap too.
/// </summary>
public sealed class DeviceInput : IDisposable
{
    // More edges than this waiting means the game fell far behind; older ones are dropped in pairs.
    private const int MaxWaitingEdges = 8;

    private readonly IRawClicks? _raw = (IRawClicks?)X11RawClicks.Open() ?? Win32RawClicks.Open();
    // Presses the game was given, and the presses and releases the window system counted.
    private long _presses;
    private long _rawPresses;
    private long _rawReleases;

    // Presses (true) and releases waiting for a frame, each with where the pointer was when it was seen.
    private readonly Queue<(bool Down, Vector2 At)> _edges = new(MaxWaitingEdges);
    private readonly List<KeyCode> _keys = new(4);
    // Every key pressed since the last frame, and those of this frame (for the host's own keys, such as F2).
    private readonly List<KeyboardKey> _windowKeys = new(4);
    private readonly List<KeyboardKey> _windowKeysThisFrame = new(4);
    private bool _collectedHeld;
    private bool _deliveredHeld;
    // After a drag was ended for the player (focus lost, window away), a button still down is not a new touch.
    private bool _ignoreUntilUp;
    private bool _closeRequested;
    private Vector2 _position;

    /// <summary>F11 or Alt+Enter was pressed since the last frame (cleared by <see cref="TakeFullscreenToggle"/>).</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>Takes in the events of the last poll of the window; call after each <see cref="Raylib.PollInputEvents"/>.</summary>
    public void Collect()
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_ignoreUntilUp)
        {
            if (held)
                return;
            _ignoreUntilUp = false;
            _collectedHeld = false;
        }
        _position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (held != _collectedHeld)
        {
            AddEdge(held, _position);
            if (held)
                _presses++;
        }
        _collectedHeld = held;
        CollectKeys();
        if (Raylib.WindowShouldClose())
            _closeRequested = true;
    }

    /// <summary>
    /// Reads the window's events (the window system's click counts first, so they never run ahead of Raylib's; whether
    /// a click was over the window is decided once Raylib has seen where the pointer is).
    /// </summary>
    public void Poll()
    {
        if (_raw is not null)
        {
            var (presses, releases) = _raw.Drain();
            _rawPresses += presses;
            _rawReleases = Math.Min(_rawReleases + releases, _rawPresses);
        }
        Raylib.PollInputEvents();
        Collect();
    }

    /// <summary>Writes what was collected since the last frame into <paramref name="input"/>: at most one press or release a frame.</summary>
    public void Read(InputFrame input)
    {
        Collect();
        AddMissedClick();
        input.TouchPosition = _position;
        if (_edges.TryDequeue(out var edge))
        {
            bool down = edge.Down;
            input.TouchPosition = edge.At;
            if (down)
                input.TouchDown = true;
            else
                input.TouchUp = true;
            _deliveredHeld = down;
        }
        input.TouchHeld = _deliveredHeld;
        foreach (var key in _keys)
            input.PressKey(key);
        _keys.Clear();
        TakeWindowKeys();
        if (_closeRequested)
            input.CloseRequested = true;
        _closeRequested = false;
    }

    /// <summary>
    /// A frame whose input is not read (a scripted player writes it): touches and the game's keys are let go, the
    /// host's own keys still count; true when the window was asked to close.
    /// </summary>
    public bool SkipFrame()
    {
        Collect();
        _edges.Clear();
        _keys.Clear();
        TakeWindowKeys();
        return TakeCloseRequest();
    }

    /// <summary>
    /// Ends a touch that is down as if it were released where it is now (the window lost the focus or went away,
    /// so its release may never come): a piece being dragged is dropped off its target. The button counts
    /// again once it is up.
    /// </summary>
    public void ReleaseHeld()
    {
        bool waitingDown = _edges.Count > 0 ? _edges.Last().Down : _deliveredHeld;
        if (!waitingDown)
            return;
        AddEdge(false, _position);
        _collectedHeld = false;
        _ignoreUntilUp = true;
        ForgetRawClicks();
    }

    /// <summary>Clicks the window system counted while the game was not looking (paused) are not the game's.</summary>
    public void ForgetRawClicks()
    {
        _raw?.Drain();
        _rawPresses = _presses;
        _rawReleases = _presses;
    }

    public void Dispose() => _raw?.Dispose();

    /// <summary>The key was pressed in the window before this frame (read by <see cref="Read"/>), however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _windowKeysThisFrame.Contains(key);

    /// <summary>True once after the window was asked to close (while no frame reads the input).</summary>
    public bool TakeCloseRequest()
    {
        Collect();
        bool asked = _closeRequested;
        _closeRequested = false;
        return asked;
    }

    /// <summary>True once per F11 or Alt+Enter.</summary>
    public bool TakeFullscreenToggle()
    {
        bool asked = FullscreenToggleRequested;
        FullscreenToggleRequested = false;
        return asked;
    }

    // The window system saw a whole click (press and release) that Raylib's state never showed: it becomes a tap.
    // Its counts are read before Raylib's events, so they lag behind Raylib's and never run ahead of
    // them by a click Raylib is about to see.
    private void AddMissedClick()
    {
        if (_raw is null)
            return;
        if (_rawPresses > _presses && _rawReleases >= _rawPresses && !_collectedHeld && !_ignoreUntilUp && _edges.Count == 0)
        {
            // The X server counts clicks on the whole screen: one made while the pointer was elsewhere is not ours.
            if (!Raylib.IsCursorOnScreen())
            {
                _rawPresses = _presses;
                _rawReleases = _presses;
                return;
            }
            AddEdge(true, _position);
            AddEdge(false, _position);
            _presses++;
        }
    }

    private void TakeWindowKeys()
    {
        _windowKeysThisFrame.Clear();
        _windowKeysThisFrame.AddRange(_windowKeys);
        _windowKeys.Clear();
    }

    private void AddEdge(bool down, Vector2 at)
    {
        if (_edges.Count >= MaxWaitingEdges)
        {
            _edges.Dequeue();
            _edges.Dequeue();
        }
        _edges.Enqueue((down, at));
    }

    // Raylib's queue of key presses keeps a press even when its release came in the same read of the events
    // (a quick tap of a key), which the key's state alone would not show. The queue lasts until the next read.
    private void CollectKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_windowKeys.Count < 16)
                _windowKeys.Add(key);
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt:
                    alt = true;
                    break;
                case KeyboardKey.F11:
                    FullscreenToggleRequested = true;
                    break;
                // Alt+Enter is the window's, not the game's.
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    FullscreenToggleRequested = true;
                    break;
                case KeyboardKey.Enter:
                    _keys.Add(KeyCode.Return);
                    break;
                case KeyboardKey.Escape:
                    _keys.Add(KeyCode.Escape);
                    break;
                case KeyboardKey.Backspace:
                    _keys.Add(KeyCode.Escape);
                    _keys.Add(KeyCode.Backspace);
                    break;
                case KeyboardKey.Space:
                    _keys.Add(KeyCode.Space);
                    break;
            }
        }
    }
}
