using Desktop.StandIns.Mediation;

namespace Desktop.AdMonitor;

/// <summary>One ad kind of the mediation plug-in as the monitor shows it: its loading order, where it is, and its last event.</summary>
public sealed class MonitorMediationRow(MediationRotation rotation, string name)
{
    internal MediationRotation Rotation { get; } = rotation;

    public string Name { get; } = name;

    public MediationUnitState State { get; internal set; }

    public MediationUnit? Current { get; internal set; }

    /// <summary>How many units it tries and their tiers in loading order, as text ("18 units, tiers high, medium, low").</summary>
    public string Units { get; internal set; } = "";

    public string? LastEvent { get; internal set; }

    public double? LastEventAt { get; internal set; }

    internal int UnitCount { get; set; } = -1;
}
