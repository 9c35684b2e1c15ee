namespace Desktop.Focus;

/// <summary>Why a hint is showing.</summary>
public enum HintReason
{
    None,

    /// <summary>No piece placed for a while and no input for a while.</summary>
    Waiting,

    /// <summary>A piece was refused twice in a row.</summary>
    Refused,
}

/// <summary>
/// When the assembly screen gives a hint, on game time: after <see cref="QuietSeconds"/> without a piece placed and
/// <see cref="StillSeconds"/> without input, or at once after a piece has been refused twice in a row; a hint lasts
/// <see cref="ShowSeconds"/>, and the wait for the next starts again when it ends. A piece placed ends a hint and starts
/// the wait again. It only watches: it is told each frame what the screen shows and whether there was input.
/// </summary>
public sealed class HintClock
{
    public const double QuietSeconds = 10.0;
    public const double StillSeconds = 5.0;
    public const double ShowSeconds = 2.0;

    private bool _watching;
    private double _quietSince;
    private double _stillSince;
    private int _waiting;
    private bool _held;
    private int _refusedInRow;

    /// <summary>A hint is showing now.</summary>
    public HintReason Showing { get; private set; }

    /// <summary>When the hint showing now began, in game time.</summary>
    public double ShownAt { get; private set; }

    /// <summary>Hints begun since the start.</summary>
    public int Count { get; private set; }

    /// <summary>How far the hint showing now has come, 0 to 1; 0 when none shows.</summary>
    public float Progress(double now) => Showing == HintReason.None ? 0f : (float)Math.Clamp((now - ShownAt) / ShowSeconds, 0.0, 1.0);

    /// <summary>
    /// One frame at game time <paramref name="now"/>: whether the assembly screen is up, how many pieces wait, whether
    /// one is held, whether the touch went up this frame, and whether there was any input. True when a hint begins.
    /// </summary>
    public bool Update(double now, bool assembly, int waiting, bool holding, bool touchUp, bool input)
    {
        if (!assembly || waiting == 0)
        {
            _watching = false;
            Showing = HintReason.None;
            return false;
        }
        if (!_watching)
        {
            _watching = true;
            _quietSince = now;
            _stillSince = now;
            _refusedInRow = 0;
            _waiting = waiting;
            _held = holding;
        }
        if (input)
            _stillSince = now;
        bool begins = false;
        if (waiting < _waiting)
        {
            _quietSince = now;
            _refusedInRow = 0;
            Showing = HintReason.None;
        }
        else if (_held && touchUp && ++_refusedInRow >= 2)
        {
            _refusedInRow = 0;
            begins = Begin(now, HintReason.Refused);
        }
        _waiting = waiting;
        _held = holding;
        if (Showing != HintReason.None && now - ShownAt >= ShowSeconds)
        {
            Showing = HintReason.None;
            _quietSince = now;
        }
        if (Showing == HintReason.None && now - _quietSince >= QuietSeconds && now - _stillSince >= StillSeconds)
            begins = Begin(now, HintReason.Waiting);
        return begins;
    }

    private bool Begin(double now, HintReason reason)
    {
        Showing = reason;
        ShownAt = now;
        Count++;
        return true;
    }
}
