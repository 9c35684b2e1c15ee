using Desktop.StandIns.TestAds;

namespace Desktop.StandIns.Mediation;

// The loading order: after "Start", each kind loads its units one after the other until one fills.
public sealed partial class DesktopMediationPlugin
{
    public MediationRotation Banner { get; }

    public MediationRotation Interstitial { get; }

    public MediationRotation Reward { get; }

    public bool IsStarted { get; private set; }

    /// <summary>The units of one kind in loading order: price tiers high to low, the switched-on networks in order.</summary>
    public List<MediationUnit> UnitsFor(TestAdKind kind)
    {
        var units = new List<MediationUnit>();
        int[] tiers = kind == TestAdKind.RewardedVideo ? [MediationUnit.Low] : [MediationUnit.High, MediationUnit.Medium, MediationUnit.Low];
        foreach (int price in tiers)
        {
            foreach (int network in MediationUnit.NetworkOrder)
            {
                if (!_networks[network])
                    continue;
                string id = UnitId(network, kind, price);
                if (id.Length > 0)
                    units.Add(new MediationUnit(network, price, id));
            }
        }
        return units;
    }

    private string UnitId(int network, TestAdKind kind, int price)
    {
        // Ids in Java order: app id, banner low, medium, high, interstitial low, medium, high, reward low.
        int slot = kind switch
        {
            TestAdKind.Banner => 1 + price,
            TestAdKind.Interstitial => 4 + price,
            _ => 7,
        };
        string kindName = kind switch
        {
            TestAdKind.Banner => "banner",
            TestAdKind.Interstitial => "interstitial",
            _ => "reward",
        };
        return network switch
        {
            MediationUnit.Admob => _admob[slot],
            MediationUnit.Facebook => _facebook[slot],
            MediationUnit.UnityAds => UnityGameId.Length > 0 ? UnityGameId + "/" + kindName : "",
            _ => "house/" + MediationUnit.NetworkName(network) + "/" + kindName + "/" + MediationUnit.PriceName(price),
        };
    }

    private void StartServing()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        Restart(Banner);
        Restart(Interstitial);
        Restart(Reward);
    }

    private void Restart(MediationRotation rotation)
    {
        rotation.Reset(UnitsFor(rotation.Kind));
        LoadCurrent(rotation);
    }

    private void LoadCurrent(MediationRotation rotation)
    {
        if (rotation.Index >= rotation.Units.Count)
        {
            rotation.Current = null;
            rotation.State = MediationUnitState.Idle;
            long waiting = rotation.Generation;
            After(RetrySeconds, () =>
            {
                if (rotation.Generation == waiting && rotation.State == MediationUnitState.Idle)
                    Restart(rotation);
            });
            return;
        }
        var unit = rotation.Units[rotation.Index];
        rotation.Current = unit;
        rotation.State = MediationUnitState.Loading;
        long generation = ++rotation.Generation;
        string? failure = AdFill.Decide(FillPlan, _random);
        float delay = MinLoadSeconds + ((MaxLoadSeconds - MinLoadSeconds) * (float)_random.NextDouble());
        After(delay, () =>
        {
            if (rotation.Generation == generation)
                Answered(rotation, unit, failure);
        });
    }

    private void Answered(MediationRotation rotation, MediationUnit unit, string? failure)
    {
        if (failure is not null)
        {
            rotation.LastFailure = failure;
            rotation.Failures++;
            Notify(rotation.Kind, "OnFailedToLoad", unit.Network, unit.Price, failure);
            rotation.Index++;
            LoadCurrent(rotation);
            return;
        }
        rotation.State = MediationUnitState.Ready;
        Notify(rotation.Kind, "OnLoaded", unit.Network, unit.Price);
        if (rotation == Banner)
            UpdateBanner();
    }
}
