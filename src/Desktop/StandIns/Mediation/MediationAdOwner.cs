using Desktop.StandIns.AdOverlays;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// One ad of the mediation plug-in on screen: the unit that served it and, for a rewarded video, the
/// requester's two strings, reported back with the reward. Its events go to the plug-in's notifiers.
/// </summary>
public sealed record MediationAdOwner(DesktopMediationPlugin Plugin, TestAdKind Kind, MediationUnit Unit, string Key = "", string Value = "") : ITestAdOwner
{
    void ITestAdOwner.Tapped(TestAdOverlay ad) => Plugin.Clicked(Kind, Unit);

    void ITestAdOwner.Dismissed(TestAdOverlay ad) => Plugin.FullScreenClosed(ad, Unit);

    void ITestAdOwner.Watched(TestAdOverlay ad) => Plugin.Watched(this);
}
