using Desktop.StandIns.AdOverlays;

namespace Desktop.StandIns.Mediation;

public enum MediationUnitState
{
    /// <summary>Nothing loaded or loading (before start, after a close, waiting to start again).</summary>
    Idle,
    Loading,
    Ready,
    Showing,
}

/// <summary>What a rotation asks of its plug-in: the units to try, each load's answer, the clock, and where its events go.</summary>
internal interface IMediationRotationHost
{
    /// <summary>After every unit failed, the rotation starts again from the top after this long.</summary>
    float RetrySeconds { get; }

    List<MediationUnit> UnitsFor(TestAdKind kind);

    /// <summary>The answer a load will get (a failure message, or null when it fills) and how long it takes.</summary>
    (string? Failure, float Seconds) DrawLoad();

    void After(double seconds, Action action);

    void Notify(TestAdKind kind, string method, params object?[] args);

    /// <summary>A unit of the rotation filled and is ready to show.</summary>
    void Loaded(MediationRotation rotation);
}

/// <summary>
/// The loading order of one ad kind: the units of the switched-on networks, highest price tier first,
/// tried one after the other until one fills; when all failed, it starts again from the top a while later.
/// </summary>
public sealed class MediationRotation
{
    private readonly IMediationRotationHost _host;
    private List<MediationUnit> _units = [];

    internal MediationRotation(TestAdKind kind, IMediationRotationHost host)
    {
        Kind = kind;
        _host = host;
    }

    public TestAdKind Kind { get; }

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

    /// <summary>From the top again, with the units as they are now, and the first one loading.</summary>
    internal void Restart()
    {
        _units = _host.UnitsFor(Kind);
        Index = 0;
        Current = null;
        State = MediationUnitState.Idle;
        Generation++;
        LoadCurrent();
    }

    private void LoadCurrent()
    {
        if (Index >= _units.Count)
        {
            Current = null;
            State = MediationUnitState.Idle;
            long waiting = Generation;
            _host.After(_host.RetrySeconds, () =>
            {
                if (Generation == waiting && State == MediationUnitState.Idle)
                    Restart();
            });
            return;
        }
        var unit = _units[Index];
        Current = unit;
        State = MediationUnitState.Loading;
        long generation = ++Generation;
        var (failure, seconds) = _host.DrawLoad();
        _host.After(seconds, () =>
        {
            if (Generation == generation)
                Answered(unit, failure);
        });
    }

    private void Answered(MediationUnit unit, string? failure)
    {
        if (failure is not null)
        {
            LastFailure = failure;
            Failures++;
            _host.Notify(Kind, "OnFailedToLoad", unit.Network, unit.Price, failure);
            Index++;
            LoadCurrent();
            return;
        }
        State = MediationUnitState.Ready;
        _host.Notify(Kind, "OnLoaded", unit.Network, unit.Price);
        _host.Loaded(this);
    }
}
