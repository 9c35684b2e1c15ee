using Desktop.StandIns.AdOverlays;

namespace Desktop.StandIns.Mediation;

// The loading order: after "Start", each kind loads its units one after the other until one fills.
public sealed partial class DesktopMediationPlugin : IMediationRotationHost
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
            foreach (var network in MediationNetwork.All)
            {
                if (!IsNetworkOn(network.Number))
                    continue;
                string id = network.MakeUnitId(network, DataOf(network), kind, price);
                if (id.Length > 0)
                    units.Add(new MediationUnit(network.Number, price, id));
            }
        }
        return units;
    }

    private void StartServing()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        Banner.Restart();
        Interstitial.Restart();
        Reward.Restart();
    }

    float IMediationRotationHost.RetrySeconds => RetrySeconds;

    // The fill is drawn before the delay: a seeded run depends on that order.
    (string? Failure, float Seconds) IMediationRotationHost.DrawLoad()
    {
        string? failure = AdFill.Decide(FillPlan, _random);
        float delay = MinLoadSeconds + ((MaxLoadSeconds - MinLoadSeconds) * (float)_random.NextDouble());
        return (failure, delay);
    }

    void IMediationRotationHost.After(double seconds, Action action) => After(seconds, action);

    void IMediationRotationHost.Notify(TestAdKind kind, string method, params object?[] args) => Notify(kind, method, args);

    void IMediationRotationHost.Loaded(MediationRotation rotation)
    {
        if (rotation == Banner)
            UpdateBanner();
    }
}
