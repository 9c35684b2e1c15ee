using Desktop.StandIns.TestAds;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// One ad of the mediation plug-in on screen: the unit that served it and, for a rewarded video, the
/// requester's two strings, reported back with the reward. Its events go to the plug-in's notifiers.
/// </summary>
public sealed class MediationAdOwner : ITestAdOwner
{
    private readonly DesktopMediationPlugin _plugin;

    internal MediationAdOwner(DesktopMediationPlugin plugin, TestAdKind kind, MediationUnit unit, string key = "", string value = "")
    {
        _plugin = plugin;
        Kind = kind;
        Unit = unit;
        Key = key;
        Value = value;
    }

    public TestAdKind Kind { get; }

    public MediationUnit Unit { get; }

    public string Key { get; }

    public string Value { get; }

    void ITestAdOwner.Tapped(TestAdOverlay ad) => _plugin.Clicked(Kind, Unit);

    void ITestAdOwner.Dismissed(TestAdOverlay ad) => _plugin.FullScreenClosed(ad, Unit);

    void ITestAdOwner.Watched(TestAdOverlay ad) => _plugin.Watched(this);
}
