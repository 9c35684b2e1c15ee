/*
 * Supplies colours and texts for the plug-in's banner, interstitial and rewarded video. The two
 * full-screen kinds start from a shared static look, to which WithLine adds the line naming the
 * serving unit; the banner look is built whole on each call.
 */
using Desktop.StandIns.AdOverlays;
using Engine.Core;

namespace Desktop.StandIns.Mediation;

/// <summary>The looks of the mediation plug-in's test ads: other colours than the test-ads SDK's, and the serving unit named.</summary>
internal static class MediationLooks
{
    private static readonly FullScreenAdLook InterstitialLook = new(
        new Color(1f, 0.93f, 0.88f), new Color(0.9f, 0.5f, 0.3f), new Color(0.4f, 0.2f, 0.1f),
        [new(0.12f, 0.3f, 0.1f, "Test Ad"), new(0.48f, 0.2f, 0.05f, "Interstitial")],
        "Mediation test ad: a tap would visit the advertiser");

    /// <summary>
    /// Both footer hints come from RewardedVideoOverlay, so their wording is changed there.
    /// </summary>
    private static readonly FullScreenAdLook RewardedVideoLook = new(
        new Color(0.9f, 0.95f, 0.85f), new Color(0.45f, 0.65f, 0.2f), new Color(0.2f, 0.3f, 0.1f),
        [new(0.08f, 0.3f, 0.1f, "Test Ad"), new(0.4f, 0.15f, 0.05f, "Rewarded video")],
        RewardedVideoOverlay.EarlyCloseHint)
    {
        Status = new(0.74f, 0.18f, 0.05f),
        FooterWhenRewarded = RewardedVideoOverlay.RewardedHint,
    };

    public static FullScreenAdLook Interstitial(MediationUnit unit) => InterstitialLook.WithLine(new(0.7f, 0.2f, 0.04f, TierLine(unit)));

    /// <summary>
    /// The first number, 0.56, falls between the title line's 0.4 and the status line's 0.74, so
    /// adjust the three together.
    /// </summary>
    public static FullScreenAdLook RewardedVideo(MediationUnit unit) => RewardedVideoLook.WithLine(new(0.56f, 0.14f, 0.04f, TierLine(unit)));

    /// <summary>
    /// Nothing is shared here because the banner's one text already depends on the unit.
    /// </summary>
    public static BannerAdLook Banner(MediationUnit unit) => new(
        new Color(0.75f, 0.9f, 1f), new Color(0.2f, 0.45f, 0.8f), new Color(0.1f, 0.2f, 0.4f), new Color(0.85f, 0.35f, 0.3f),
        0.3f, MediationUnit.NetworkName(unit.Network) + " banner, " + MediationUnit.PriceName(unit.Price));

    /// <summary>
    /// Joins network name, comma, price name and the word "tier", for both full-screen kinds.
    /// </summary>
    private static string TierLine(MediationUnit unit) => MediationUnit.NetworkName(unit.Network) + ", " + MediationUnit.PriceName(unit.Price) + " tier";
}
