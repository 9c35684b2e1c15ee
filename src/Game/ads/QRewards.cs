using Engine.Timing;

namespace Game.Ads;

/// <summary>Keeps one rewarded video loaded and shows it on request; ordinary shows keep a minimum interval.</summary>
public class QRewards
{
    public delegate void delegateLoadingStatus(bool _isLoad);

    public delegateLoadingStatus? mDel_onLoadingStatus;

    public static QRewards? mc_this;

    public QRewardView m_rewardView = null!;

    public static float m_lastShowTime = -100f;

    public QRewards()
    {
        if (mc_this is not null)
            return;
        mc_this = this;

        // The holder is built once per run, so the interval starts here whatever the class-wide field held.
        m_lastShowTime = -100f;
        m_rewardView = new QRewardView(0);
        m_rewardView.Create();
        m_rewardView.Load();
    }

    /// <summary>Forced shows (<paramref name="_isRewardShowIgnory"/>) neither test nor move the interval.</summary>
    public void Show(bool _isRewardShowIgnory, OnRewardedNotifier _onRewardedNotifier, string _rewardKey, string _rewardValue)
    {
        if (_isRewardShowIgnory)
        {
            m_rewardView.Show(_onRewardedNotifier, _rewardKey, _rewardValue);
            return;
        }
        if (m_lastShowTime >= Time.GameTime)
        {
            _onRewardedNotifier?.Invoke(false, _rewardKey, _rewardValue);
            return;
        }
        if (m_rewardView.Show(_onRewardedNotifier, _rewardKey, _rewardValue))
            m_lastShowTime = Time.GameTime + QuarnSDKOnlyAdmob.getInstance.m_showRewardPeriod;
    }

    public void Load() => m_rewardView.Load();

    /// <summary>Replaces the listener; it hears only later changes.</summary>
    public bool AddLoadingStatus(delegateLoadingStatus _onLoadingStatus)
    {
        mDel_onLoadingStatus = _onLoadingStatus;
        return m_rewardView.me_adUnitLoadStatus == QBanners.AdUnitLoadStatus.ready;
    }

    public void RemoveLoadingStatus() => mDel_onLoadingStatus = null;

    internal void SetLoadStatus(bool _statusLoad) => mDel_onLoadingStatus?.Invoke(_statusLoad);
}
