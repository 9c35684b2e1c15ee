using Game.Platform;

namespace Game.Ads;

/// <summary>The rewarded-video unit over the SDK's one shared rewarded-video object.</summary>
public class QRewardView : IQAdUnitType
{
    public RewardBasedVideoAd? m_rewardView;

    public static bool m_isInit;

    public static OnRewardedNotifier? m_onRewardedNotifier;

    public static string m_key = "";

    public static string m_value = "";

    /// <summary>A video is on the screen: from the SDK's show until its close, whether or not the reward came.</summary>
    public static bool m_isOpen;

    public QRewardView(int _index)
    {
        m_index = 0;
    }

    /// <summary>The shared SDK object is subscribed to once per run.</summary>
    public void Create()
    {
        if (!m_isInit)
        {
            m_rewardView = MobileAds.Sdk.RewardBasedVideo;
            m_rewardView.OnAdLoaded += OnHandleRewardBasedVideoLoaded;
            m_rewardView.OnAdFailedToLoad += OnHandleRewardBasedVideoFailedToLoad;
            m_rewardView.OnAdOpening += OnHandleRewardBasedVideoOpened;
            m_rewardView.OnAdStarted += OnHandleRewardBasedVideoStarted;
            m_rewardView.OnAdRewarded += OnHandleRewardBasedVideoRewarded;
            m_rewardView.OnAdClosed += OnHandleRewardBasedVideoClosed;
            m_rewardView.OnAdLeavingApplication += OnHandleRewardBasedVideoLeftApplication;
        }
        m_isInit = true;
    }

    /// <summary>No status guard: every call sends a new request.</summary>
    public void Load()
    {
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.loading;
        var request = CreateAdRequest();
        string adUnitId = QuarnSDKOnlyAdmob.getInstance.mc_admobPlatform.GetAdmobRewardID();
        m_rewardView?.LoadAd(request, adUnitId);
    }

    /// <summary>Asks by the SDK's own answer, not by the load status, whether a video is there to show.</summary>
    public bool Show(OnRewardedNotifier _onRewardedNotifier, string _key, string _value)
    {
        // An open video keeps the screen until it closes, its reward given or not: a request made meanwhile
        // hears false at once and the open video's caller keeps its own answer.
        if (m_isOpen)
        {
            _onRewardedNotifier?.Invoke(false, _key, _value);
            return false;
        }
        m_onRewardedNotifier = _onRewardedNotifier;
        m_key = _key;
        m_value = _value;
        if (m_rewardView is not null && m_rewardView.IsLoaded())
        {
            m_isOpen = true;
            try
            {
                m_rewardView.Show();
            }
            catch
            {
                // Nothing opened: the request hears false now and the next one finds the slot free.
                m_isOpen = false;
                OnFinish(false);
                throw;
            }
            return true;
        }
        OnFinish(false);
        Load();
        return false;
    }

    /// <summary>Each request hears exactly one answer: the callback is emptied before it runs.</summary>
    private void OnFinish(bool _isFinish)
    {
        var notifier = m_onRewardedNotifier;
        if (notifier is null)
            return;
        m_onRewardedNotifier = null;
        notifier(_isFinish, m_key, m_value);
    }

    public void OnHandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.ready;
        QRewards.mc_this?.SetLoadStatus(true);
    }

    public void OnHandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.failed;
        QRewards.mc_this?.SetLoadStatus(false);

        // One delayed reload at a time: offline, every request's failed load would otherwise add a reload
        // loop of its own that never ends.
        QuarnSDKOnlyAdmob.getInstance.StopRoutine("IERewardLoad");
        QuarnSDKOnlyAdmob.getInstance.StartRoutine("IERewardLoad");
    }

    public void OnHandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
    }

    public void OnHandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
    }

    public void OnHandleRewardBasedVideoRewarded(object? sender, RewardEventArgs args) => OnFinish(true);

    public void OnHandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        m_isOpen = false;
        me_adUnitLoadStatus = QBanners.AdUnitLoadStatus.none;
        QRewards.mc_this?.SetLoadStatus(false);
        Load();
        OnFinish(false);
    }

    public void OnHandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
    }
}
