/*
 * Carries one interstitial from request to close and tells the rotation in QInters how each load
 * or showing ended. Init starts a load, which builds a new SDK object and subscribes to its
 * events; those events later move the load status and call the delegates given to the constructor.
 * The rotation answers a failure or a close by calling Init on this unit or another, so the status
 * has to change before each callback runs.
 */
using Game.Analytics;
using Game.Platform;

namespace Game.Ads;

/// <summary>One interstitial unit: wraps the SDK object of its current load and reports to the rotation.</summary>
public class QInterView : IQAdUnitType
{
    public InterstitialAd? m_interView;

    public QInters.DelOnLoadResult mDel_onInit;

    public QInters.DelOnLoadResult mDel_onFailed;

    public QInters.DelOnLoadResult mDel_onClosed;

    public QInterView(int _index, QInters.DelOnLoadResult _onInit, QInters.DelOnLoadResult _onFailed, QInters.DelOnLoadResult _onClosed)
    {
        mDel_onInit = _onInit;
        mDel_onFailed = _onFailed;
        mDel_onClosed = _onClosed;
        m_index = _index;
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.none;
    }

    public void Init() => Load();

    /// <summary>A unit that is loading or ready is left alone.</summary>
    private void Load()
    {
        // A missed show makes QInters call Init even while a request is under way; returning here
        // keeps that request instead of starting a second.
        if (me_adUnitLoadStatus != QBanners.AdUnitLoadStatus.none && me_adUnitLoadStatus != QBanners.AdUnitLoadStatus.failed)
            return;
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.loading;
        // The handlers come off the previous object before it is replaced, so its late events
        // cannot change the status of the new load.
        if (m_interView is not null)
            Destroy();
        string adUnitId = QuarnSDKOnlyAdmob.getInstance.mc_admobPlatform.GetAdmobInterID(m_index);
        m_interView = MobileAds.Sdk.CreateInterstitial(adUnitId);
        m_interView.OnAdLoaded += OnHandleInterstitialLoaded;
        m_interView.OnAdFailedToLoad += OnHandleInterstitialFailedToLoad;
        m_interView.OnAdOpening += OnHandleInterstitialOpened;
        m_interView.OnAdClosed += OnHandleInterstitialClosed;
        m_interView.OnAdLeavingApplication += OnHandleInterstitialLeftApplication;
        // Requested only after the handlers are attached, so that no result arrives unheard.
        m_interView.LoadAd(CreateAdRequest());
    }

    public bool IsReady() => m_interView?.IsLoaded() ?? false;

    public void Show()
    {
        if (QSupport.m_isDisableAds)
            return;
        m_interView?.Show();
    }

    /// <summary>Leaves <see cref="m_interView"/> as it is: the load that calls this overwrites it at once.</summary>
    public QInterView? Destroy()
    {
        if (m_interView is not null)
        {
            m_interView.OnAdLoaded -= OnHandleInterstitialLoaded;
            m_interView.OnAdFailedToLoad -= OnHandleInterstitialFailedToLoad;
            m_interView.OnAdOpening -= OnHandleInterstitialOpened;
            m_interView.OnAdClosed -= OnHandleInterstitialClosed;
            m_interView.OnAdLeavingApplication -= OnHandleInterstitialLeftApplication;
            m_interView.Destroy();
        }
        return null;
    }

    public int GetIndex() => m_index;

    public void OnHandleInterstitialLoaded(object? sender, EventArgs args)
    {
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.ready;
        mDel_onInit(this);
    }

    public void OnHandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.failed;
        // With three units, a failure at index 2 leads to 1, then to 0; a failure at 0 starts the
        // delayed restart.
        mDel_onFailed(this);
    }

    public void OnHandleInterstitialOpened(object? sender, EventArgs args)
    {
    }

    public void OnHandleInterstitialClosed(object? sender, EventArgs args)
    {
        // Left at ready, the status would make Load return early when the rotation restarts on
        // this unit.
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.none;
        mDel_onClosed(this);
    }

    public void OnHandleInterstitialLeftApplication(object? sender, EventArgs args) => QFirebase.InterClick();
}
