/*
 * Sets out the banner calls an SDK implementation supplies; outcomes return through the events of
 * MobileAdsObject.
 */
namespace Game.Platform;

/// <summary>A banner object of the SDK.</summary>
public abstract class BannerView : MobileAdsObject
{
    public abstract void LoadAd(AdRequest request);

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();

    public abstract float GetHeightInPixels();
}
