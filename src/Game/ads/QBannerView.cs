/*
 * Runs one SDK banner for one index and reports its outcome through two delegates given at
 * construction. Init replaces the old banner, subscribes to the new one and starts the load; the
 * loaded or failed handler then sets the status, calls the matching delegate and passes the
 * banner's height to QBanners. Destroy undoes the subscriptions, after which Init can be called
 * again.
 */
using Engine.Layout;
using Engine.Logging;
using Game.Analytics;
using Game.Platform;

namespace Game.Ads;

/// <summary>One banner unit: wraps one SDK banner and turns its events into calls on the rotation.</summary>
public class QBannerView : IQAdUnitType
{
    /// <summary>
    /// Null before the first Init and after Destroy; Show and Hide then do nothing.
    /// </summary>
    public BannerView? m_bannerView;

    public QBanners.DelOnLoadResult mDel_onInit;

    public QBanners.DelOnLoadResult mDel_onFailed;

    public QBanners.BannerFailedCode me_failedCode;

    public QBannerView(int _index, QBanners.DelOnLoadResult _onInit, QBanners.DelOnLoadResult _onFailed)
    {
        m_index = _index;
        mDel_onInit = _onInit;
        mDel_onFailed = _onFailed;
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.none;
        me_failedCode = QBanners.BannerFailedCode._NONE;
    }

    /// <summary>Starts a fresh banner every time, whatever the unit's status.</summary>
    public void Init(AdSize _adSize, AdPosition _adPosition)
    {
        if (m_bannerView is not null)
            Destroy();
        // Needs the QuarnSDKOnlyAdmob instance with its platform already set; CreateAdRequest has
        // a fallback for a missing instance, this line has none.
        string adUnitId = QuarnSDKOnlyAdmob.getInstance.mc_admobPlatform.GetAdmobBannerID(m_index);
        m_bannerView = MobileAds.Sdk.CreateBanner(adUnitId, _adSize, _adPosition);
        m_bannerView.OnAdLoaded += OnHandleAdLoaded;
        m_bannerView.OnAdFailedToLoad += OnHandleAdFailedToLoad;
        m_bannerView.OnAdOpening += OnHandleAdOpened;
        m_bannerView.OnAdClosed += OnHandleAdClosed;
        m_bannerView.OnAdLeavingApplication += OnHandleAdLeftApplication;
        // Set before LoadAd, as the handlers are attached before it, so a result raised during the
        // call is received and its status is not overwritten with loading.
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.loading;
        m_bannerView.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// The result is null in every case, so a caller can destroy the unit and clear its own
    /// reference in one assignment.
    /// </summary>
    public QBannerView? Destroy()
    {
        if (m_bannerView is not null)
        {
            // Handlers come off before Hide and Destroy, so events raised by those calls do not
            // reach this unit.
            m_bannerView.OnAdLoaded -= OnHandleAdLoaded;
            m_bannerView.OnAdFailedToLoad -= OnHandleAdFailedToLoad;
            m_bannerView.OnAdOpening -= OnHandleAdOpened;
            m_bannerView.OnAdClosed -= OnHandleAdClosed;
            m_bannerView.OnAdLeavingApplication -= OnHandleAdLeftApplication;
            m_bannerView.Hide();
            m_bannerView.Destroy();
        }
        m_bannerView = null;
        return null;
    }

    public void Show()
    {
        if (QSupport.m_isDisableAds)
            return;
        m_bannerView?.Show();
    }

    /// <summary>
    /// Not subject to the disabled-ads check in Show, so a visible banner can still be hidden after
    /// ads are turned off.
    /// </summary>
    public void Hide() => m_bannerView?.Hide();

    public int GetIndex() => m_index;

    /// <summary>Pixels to the scale on which the full screen height is 2.</summary>
    private void SetBannerHeight(float _bannerHeight) =>
        QBanners.mc_this?.SetBannerHeight(_bannerHeight / Screen.Height * 2f);

    /// <summary>
    /// The sender stands in when the unit no longer holds a banner, as when the loaded delegate has
    /// destroyed it. A banner 96 pixels high on a 1920 screen is passed on as 0.1.
    /// </summary>
    private void SetBannerHeightFrom(object? sender)
    {
        var banner = m_bannerView ?? sender as BannerView;
        if (banner is not null)
            SetBannerHeight(banner.GetHeightInPixels());
    }

    public void OnHandleAdLoaded(object? sender, EventArgs args)
    {
        Log.Warning(">__Banner: Loaded - index = " + m_index);
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.ready;
        mDel_onInit(this);
        SetBannerHeightFrom(sender);
    }

    public void OnHandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        // Measured before the failure delegate runs, since that delegate may destroy or replace
        // the banner.
        SetBannerHeightFrom(sender);
        Log.Warning(">__Banner: FailedToLoad - index = " + m_index + " : EMesage =" + args.Message);
        // The match is exact, including case; any other message leaves me_failedCode as it was.
        switch (args.Message)
        {
            case "No Fill":
                me_failedCode = QBanners.BannerFailedCode._NO_FILL;
                break;
            case "Network Error":
                me_failedCode = QBanners.BannerFailedCode._NETWORK_ERROR;
                break;
            case "Invalid Request":
                me_failedCode = QBanners.BannerFailedCode._INVALID_REQUEST;
                break;
            case "Internal Error":
                me_failedCode = QBanners.BannerFailedCode._INTERNAL_ERROR;
                break;
        }
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.failed;
        mDel_onFailed(this);
    }

    public void OnHandleAdOpened(object? sender, EventArgs args) => Log.Warning(">__Banner: Show - index = " + m_index);

    public void OnHandleAdClosed(object? sender, EventArgs args) => Log.Warning(">__Banner: Closed - index = " + m_index);

    public void OnHandleAdLeftApplication(object? sender, EventArgs args) => QFirebase.BannerClick();
}
