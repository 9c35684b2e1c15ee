using Desktop.StandIns.TestAds;

namespace Desktop.StandIns.Mediation;

public enum MediationUnitState
{
    /// <summary>Nothing loaded or loading (before start, after a close, waiting to start again).</summary>
    Idle,
    Loading,
    Ready,
    Showing,
}

/// <summary>
/// The loading order of one ad kind: the units of the switched-on networks, highest price tier first,
/// tried one after the other until one fills.
/// </summary>
public sealed class MediationRotation(TestAdKind kind)
{
    private List<MediationUnit> _units = [];

    public TestAdKind Kind { get; } = kind;

    public MediationUnitState State { get; internal set; }

    /// <summary>The unit being loaded, ready or shown; null while idle.</summary>
    public MediationUnit? Current { get; internal set; }

    public IReadOnlyList<MediationUnit> Units => _units;

    /// <summary>How many loads have failed so far, and the failure message of the last one (null before the first).</summary>
    public int Failures { get; internal set; }

    public string? LastFailure { get; internal set; }

    internal int Index { get; set; }

    /// <summary>Counts loads, so the answer of an abandoned load is told apart from the current one.</summary>
    internal long Generation { get; set; }

    internal void Reset(List<MediationUnit> units)
    {
        _units = units;
        Index = 0;
        Current = null;
        State = MediationUnitState.Idle;
        Generation++;
    }
}
