/*
 * Holds a static flag that gates ordinary interstitial and reward requests before they reach
 * QuarnManager. QInterView.Show reads the same flag, so an interstitial requested by another route
 * is stopped too. DisableAds stores a listener and goes through OnDisableAds, which sets the flag
 * before notifying.
 */
namespace Game.Ads;

/// <summary>The ads-disabled switch and the show calls that respect it.</summary>
public static class QSupport
{
    /// <summary>One-shot notice that the ads-disabled switch has been set.</summary>
    public delegate void delegateDisableAds(bool _isDisableAds);

    public static bool m_isDisableAds;

    public static delegateDisableAds? mf_delegateDisableAds;

    public static void OnInitPurchagesAds(bool _isDisableAds) => OnDisableAds(_isDisableAds);

    public static void OnDisableAds(bool _isDisableAds)
    {
        // Passing false lowers the flag but does not bring a hidden banner back.
        if (_isDisableAds)
            QuarnManager.getInstance?.BannerHide();
        m_isDisableAds = _isDisableAds;
        if (mf_delegateDisableAds is not null)
        {
            mf_delegateDisableAds(_isDisableAds);
            // Emptied so that a later change does not notify this listener again.
            mf_delegateDisableAds = null;
        }
    }

    public static void DisableAds(delegateDisableAds _delegateDisableAds)
    {
        mf_delegateDisableAds = _delegateDisableAds;
        OnDisableAds(true);
    }

    public static void InterstitialShow()
    {
        if (!m_isDisableAds)
            QuarnManager.getInstance?.InterstitialShow();
    }

    public static void RewardShow(OnRewardedNotifier _onRewardedNotifier, string _key, string _value)
    {
        if (!m_isDisableAds)
            QuarnManager.getInstance?.RewardShow(_onRewardedNotifier, _key, _value);
    }

    /// <summary>
    /// Does not test the flag, and its forced path also skips the interval in QRewards.
    /// </summary>
    public static void RewardShowIgnore(OnRewardedNotifier _onRewardedNotifier, string _key, string _value) =>
        QuarnManager.getInstance?.RewardShowIgnore(_onRewardedNotifier, _key, _value);
}
