using Desktop.StandIns.Mediation;

namespace Desktop.AdMonitor;

public enum MonitorAdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

public enum MonitorUnitState
{
    Idle,
    Loading,
    Loaded,
    Shown,
    Failed,
}

/// <summary>One ad unit of a holder as the monitor shows it.</summary>
public sealed class MonitorUnit(MonitorAdKind kind, int tier, string identifier)
{
    public MonitorAdKind Kind { get; } = kind;

    /// <summary>0 low, 1 medium, 2 high; the rewarded video's one unit is 0.</summary>
    public int Tier { get; } = tier;

    public string TierName => Kind == MonitorAdKind.Rewarded ? "video" : Tier switch { 2 => "high", 1 => "medium", _ => "low" };

    /// <summary>How its events name it ("Banner high", "Rewarded video").</summary>
    public string Label { get; } = kind == MonitorAdKind.Rewarded ? "Rewarded video" : kind + " " + (tier switch { 2 => "high", 1 => "medium", _ => "low" });

    public string Identifier { get; } = identifier;

    public MonitorUnitState State { get; internal set; }

    /// <summary>The failure message of the last failed load while <see cref="State"/> is failed; null otherwise.</summary>
    public string? Message { get; internal set; }

    /// <summary>Game time of the unit's last change of state; null before its first.</summary>
    public double? LastEventAt { get; internal set; }
}

/// <summary>
/// One ad event with the game time it was seen at. It keeps what it was made of and writes its text only when
/// read, so recording an event allocates nothing.
/// </summary>
public readonly struct MonitorEvent
{
    private enum Form
    {
        Plain,
        Retry,
        Mediation,
    }

    private readonly Form _form;
    private readonly string _subject;
    private readonly string? _what;
    private readonly string? _detail;
    private readonly double _seconds;
    private readonly MonitorMediationEvent _mediation;

    private MonitorEvent(Form form, double at, string subject, string? what, string? detail, double seconds, MonitorMediationEvent mediation)
    {
        _form = form;
        At = at;
        _subject = subject;
        _what = what;
        _detail = detail;
        _seconds = seconds;
        _mediation = mediation;
    }

    public double At { get; }

    public string Text => _form switch
    {
        Form.Retry => _subject + ": loads again in " + MonitorText.Seconds(_seconds),
        Form.Mediation => _subject + ": " + _mediation.Text,
        _ => _subject + ": " + _what + _detail,
    };

    /// <summary>"subject: what" and, if given, the detail right after it ("Banner high: failed: " + "No Fill").</summary>
    internal static MonitorEvent Of(double at, string subject, string what, string? detail = null) => new(Form.Plain, at, subject, what, detail, 0.0, default);

    internal static MonitorEvent Retry(double at, string subject, double seconds) => new(Form.Retry, at, subject, null, null, seconds, default);

    internal static MonitorEvent Mediation(double at, string subject, MonitorMediationEvent mediation) => new(Form.Mediation, at, subject, null, null, 0.0, mediation);
}

/// <summary>A change of a mediation rotation: the unit that failed before it (with the notifier's message), then where it is now.</summary>
public readonly record struct MonitorMediationEvent(MediationUnit? Failed, string? Failure, MediationUnitState State, MediationUnit? Current)
{
    public string Text
    {
        get
        {
            string now = Current is { } unit ? AdMonitorModel.MediationStateName(State) + " " + AdMonitorModel.Name(unit) : AdMonitorModel.MediationStateName(State);
            return Failed is null ? now : AdMonitorModel.Name(Failed) + " failed: " + Failure + "; " + now;
        }
    }
}
