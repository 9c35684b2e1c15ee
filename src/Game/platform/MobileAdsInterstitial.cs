namespace Game.Platform;

/// <summary>An interstitial object of the SDK.</summary>
public abstract class InterstitialAd : MobileAdsObject
{
    public abstract void LoadAd(AdRequest request);

    public abstract bool IsLoaded();

    public abstract void Show();

    public abstract void Destroy();
}
