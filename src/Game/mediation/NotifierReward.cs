using Game.Ads;
using static Game.Mediation.Enums;

namespace Game.Mediation;

/// <summary>
/// Logs the rewarded-video events of the mediation plug-in and hands the result of a reward request to the
/// caller waiting for it, exactly once: the reward when it comes, otherwise false at the close.
/// </summary>
public class NotifierReward : Notifier
{
    public static NotifierReward? mc_this;

    public OnRewardedNotifier? mDel_onRewardedNotifier;

    /// <summary>Registers on construction, so one added under an inactive object is found by the facade too.</summary>
    public NotifierReward()
    {
        me_adUnitType = EAdUnitType._REWARD;

        // The first living reward notifier stays the one the facade talks to. One that is not in a running
        // scene (a template's, or one never attached) counts as gone, so the next living one takes over.
        if (!f_IsLive(mc_this))
            mc_this = this;
    }

    /// <summary>The registered reward notifier while it lives in a running scene, otherwise null.</summary>
    public static NotifierReward? getInstance => f_IsLive(mc_this) ? mc_this : null;

    private static bool f_IsLive(NotifierReward? _notifier) => _notifier?.SceneObject is { IsDestroyed: false, Runtime: not null };

    public void SetOnRewarded(OnRewardedNotifier _onRewardedNotifier) => mDel_onRewardedNotifier = _onRewardedNotifier;

    public override void OnLoaded(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierReward___OnLoaded___", _adNetworkType, _adUnitPrice);

    public override void OnFailedToLoad(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice, string _messageError) =>
        LogEvent("_NotifierReward___OnFailedToLoad___", _adNetworkType, _adUnitPrice, _messageError ?? "");

    public override void OnShowing(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierReward___OnShowing___", _adNetworkType, _adUnitPrice);

    public override void OnClicked(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierReward___OnClicked___", _adNetworkType, _adUnitPrice);

    public override void OnClosed(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice)
    {
        LogEvent("_NotifierReward___OnClosed___", _adNetworkType, _adUnitPrice);
        Deliver(false, "", "");
    }

    public override void OnRewarded(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice, bool _isRewardedComplite, string _key, string _value)
    {
        LogEvent("_NotifierReward___OnRewarded___", _adNetworkType, _adUnitPrice);
        Deliver(_isRewardedComplite, _key, _value);
    }

    private void Deliver(bool _isRewarded, string _key, string _value)
    {
        var callback = mDel_onRewardedNotifier;
        if (callback is null || !f_IsLive(this))
            return;

        // Cleared first, so a new request made from inside the callback keeps its own callback.
        mDel_onRewardedNotifier = null;
        callback(_isRewarded, _key, _value);
    }
}
