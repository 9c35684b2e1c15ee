namespace Game.Platform;

/// <summary>The mobile-ads SDK as the advertising layer uses it. Its ad objects deliver their events on the main thread.</summary>
public interface IMobileAdsSdk
{
    /// <summary>iOS only: pause the application while a full-screen ad is up.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    void Initialize(string appId);

    BannerView CreateBanner(string adUnitId, AdSize adSize, AdPosition adPosition);

    InterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The SDK's single shared rewarded-video object.</summary>
    RewardBasedVideoAd RewardBasedVideo { get; }
}
