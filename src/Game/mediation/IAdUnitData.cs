namespace QuarnPlugin.Main;

/// <summary>The ad unit ids of every network, kind and price tier, and the Unity Ads game id.</summary>
public interface IAdUnitData
{
    string GetAdmobBannerLow();

    string GetAdmobBannerMedium();

    string GetAdmobBannerHigh();

    string GetAdmobInterstitialLow();

    string GetAdmobInterstitialMedium();

    string GetAdmobInterstitialHigh();

    string GetAdmobRewardLow();

    string GetFacebookBannerLow();

    string GetFacebookBannerMedium();

    string GetFacebookBannerHigh();

    string GetFacebookInterstitialLow();

    string GetFacebookInterstitialMedium();

    string GetFacebookInterstitialHigh();

    string GetFacebookRewardLow();

    string GetUnityGameId();
}
