using System.Numerics;
using Engine.Input;

namespace Desktop.Input;

/// <summary>
/// The primary touch as the pointer sources give it. Their state is looked at several times a frame, and every press
/// and release seen in between reaches the game one per frame, so a click whose press and release both come between
/// two frames is still a tap: down on one frame, up on the next. Each press and release reaches the game where it
/// happened, so a press followed at once by a quick move still picks what was under the pointer when the button went
/// down. A click so quick that both arrive in one read of the events leaves no trace in the state; the window system's
/// own count of clicks (<see cref="X11RawClicks"/> on X11, <see cref="Win32RawClicks"/> on Windows) shows it, and it
/// becomes a tap too.
/// </summary>
public sealed class PointerTrack : IDisposable
{
    // More edges than this waiting means the game fell far behind; older ones are dropped in pairs.
    private const int MaxWaitingEdges = 8;

    private readonly IRawClicks? _raw;
    private readonly Func<bool>? _cursorOnScreen;
    // Presses the game was given, and the presses and releases the window system counted.
    private long _presses;
    private long _rawPresses;
    private long _rawReleases;

    // Presses (true) and releases waiting for a frame, each with where the pointer was when it was seen.
    private readonly Queue<(bool Down, Vector2 At)> _edges = new(MaxWaitingEdges);
    private bool _collectedHeld;
    private bool _deliveredHeld;
    // After a drag was ended for the player (focus lost, window away), a button still down is not a new touch.
    private bool _ignoreUntilUp;
    private Vector2 _position;

    /// <summary>A track fed by pointer sources; <paramref name="windowClicks"/> also reads the window system's click counts.</summary>
    public PointerTrack(bool windowClicks = false)
    {
        if (windowClicks)
        {
            _raw = (IRawClicks?)X11RawClicks.Take() ?? Win32RawClicks.Open();
            _cursorOnScreen = static () => Raylib_cs.Raylib.IsCursorOnScreen();
        }
    }

    /// <summary>True once a source has said where the pointer is (a run with only keys or a pad has none).</summary>
    public bool Used { get; private set; }

    /// <summary>A press or release waits for a frame, or the touch is down.</summary>
    public bool Busy => _edges.Count > 0 || _deliveredHeld || _collectedHeld;

    public bool HasWaitingEdge => _edges.Count > 0;

    /// <summary>Takes in one look at the pointer.</summary>
    public void Collect(bool held, Vector2 at)
    {
        Used = true;
        if (_ignoreUntilUp)
        {
            if (held)
                return;
            _ignoreUntilUp = false;
            _collectedHeld = false;
        }
        _position = at;
        if (held != _collectedHeld)
        {
            AddEdge(held, _position);
            if (held)
                _presses++;
        }
        _collectedHeld = held;
    }

    /// <summary>The window system's counts of clicks since the last read (read before the window's own events).</summary>
    public void DrainRawClicks()
    {
        if (_raw is null)
            return;
        var (presses, releases) = _raw.Drain();
        _rawPresses += presses;
        _rawReleases = Math.Min(_rawReleases + releases, _rawPresses);
    }

    /// <summary>Writes the frame's touch: at most one press or release a frame.</summary>
    public void Read(InputFrame input)
    {
        if (!Used)
            return;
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
    }

    /// <summary>A frame whose touches are not read: the presses and releases waiting are let go.</summary>
    public void Skip() => _edges.Clear();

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

    // The window system saw a whole click (press and release) that the state never showed: it becomes a tap.
    // Its counts are read before the window's events, so they lag behind them and never run ahead by a click
    // about to be seen.
    private void AddMissedClick()
    {
        if (_raw is null)
            return;
        if (_rawPresses > _presses && _rawReleases >= _rawPresses && !_collectedHeld && !_ignoreUntilUp && _edges.Count == 0)
        {
            // The X server counts clicks on the whole screen: one made while the pointer was elsewhere is not ours.
            if (_cursorOnScreen?.Invoke() == false)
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

    private void AddEdge(bool down, Vector2 at)
    {
        if (_edges.Count >= MaxWaitingEdges)
        {
            _edges.Dequeue();
            _edges.Dequeue();
        }
        _edges.Enqueue((down, at));
    }
}
