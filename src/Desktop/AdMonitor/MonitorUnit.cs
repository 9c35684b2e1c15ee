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

    public string Identifier { get; } = identifier;

    public MonitorUnitState State { get; internal set; }

    /// <summary>The failure message of the last failed load while <see cref="State"/> is failed; null otherwise.</summary>
    public string? Message { get; internal set; }

    /// <summary>Game time of the unit's last change of state; null before its first.</summary>
    public double? LastEventAt { get; internal set; }
}

/// <summary>One ad event with the game time it was seen at.</summary>
public readonly record struct MonitorEvent(double At, string Text);
