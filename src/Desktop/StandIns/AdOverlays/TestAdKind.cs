namespace Desktop.StandIns.AdOverlays;

/// <summary>The three kinds of ad a stand-in shows.</summary>
public enum TestAdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}
