using Desktop.StandIns.Mediation;

namespace Desktop.AdMonitor;

/// <summary>One ad kind of the mediation plug-in as the monitor shows it: its loading order, where it is, and its last event.</summary>
public sealed class MonitorMediationRow(MediationRotation rotation, string name)
{
    internal MediationRotation Rotation { get; } = rotation;

    public string Name { get; } = name;

    internal string Label { get; } = "Mediation " + name;

    public MediationUnitState State { get; internal set; }

    public MediationUnit? Current { get; internal set; }

    /// <summary>How many units it tries and their tiers in loading order, as text ("18 units, tiers high, medium, low").</summary>
    public string Units
    {
        get
        {
            var units = Rotation.Units;
            if (units.Count == 0)
                return "";
            var tiers = units.Select(u => u.Price).Distinct().Select(MediationUnit.PriceName).ToArray();
            return $"{units.Count} units, {(tiers.Length == 1 ? "tier" : "tiers")} {string.Join(", ", tiers)}";
        }
    }

    /// <summary>The last change, written when read ("AdMob high failed: Network Error; loading AdMob medium").</summary>
    public string? LastEvent => LastEventAt is null ? null : Last.Text;

    internal MonitorMediationEvent Last { get; set; }

    internal int Failures { get; set; }

    public double? LastEventAt { get; internal set; }

    internal int UnitCount { get; set; } = -1;
}
