/*
 * Supplies the colours and wording for the interstitial, rewarded video and banner test ads. The
 * two full-screen looks are built once and shared, while a banner look is built on each call
 * because its label depends on the size.
 */
using Desktop.StandIns.AdOverlays;
using Engine.Core;
using Game.Platform;

namespace Desktop.StandIns.TestAds;

/// <summary>The looks of the test-ads SDK's ads.</summary>
internal static class TestAdLooks
{
    public static FullScreenAdLook Interstitial { get; } = new(
        new Color(0.93f, 0.9f, 1f), new Color(0.55f, 0.45f, 0.9f), new Color(0.22f, 0.16f, 0.4f),
        [new(0.15f, 0.3f, 0.1f, "Test Ad"), new(0.5f, 0.2f, 0.05f, "Interstitial")],
        "A tap on the ad would visit the advertiser");

    /// <summary>
    /// Both footer hints come from RewardedVideoOverlay, so their wording is kept in one place.
    /// </summary>
    public static FullScreenAdLook RewardedVideo { get; } = new(
        new Color(0.86f, 0.96f, 0.9f), new Color(0.25f, 0.7f, 0.5f), new Color(0.1f, 0.3f, 0.22f),
        [new(0.1f, 0.3f, 0.1f, "Test Ad"), new(0.45f, 0.2f, 0.05f, "Rewarded video")],
        RewardedVideoOverlay.EarlyCloseHint)
    {
        Status = new(0.7f, 0.2f, 0.05f),
        FooterWhenRewarded = RewardedVideoOverlay.RewardedHint,
    };

    /// <summary>
    /// A 320 x 50 size is labelled "Banner 320 x 50"; a smart banner's label leaves the figures
    /// out.
    /// </summary>
    public static BannerAdLook Banner(AdSize size) => new(
        new Color(1f, 0.92f, 0.55f), new Color(0.95f, 0.55f, 0.2f), new Color(0.35f, 0.2f, 0.1f), new Color(0.2f, 0.62f, 0.55f),
        0.4f, size.IsSmartBanner ? "Smart banner" : $"Banner {size.Width} x {size.Height}");
}
