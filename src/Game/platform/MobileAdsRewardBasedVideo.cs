/*
 * Adds start and reward events to the common ad events, raised through the same main-thread
 * dispatch.
 */
namespace Game.Platform;

/// <summary>The SDK's shared rewarded-video object; it also reports the video's start and the reward.</summary>
public abstract class RewardBasedVideoAd : MobileAdsObject
{
    public event EventHandler<EventArgs>? OnAdStarted;

    public event EventHandler<RewardEventArgs>? OnAdRewarded;

    public abstract void LoadAd(AdRequest request, string adUnitId);

    public abstract bool IsLoaded();

    public abstract void Show();

    /// <summary>
    /// The base check knows only its own five events, so a handler on OnAdRewarded alone would
    /// otherwise go unnoticed.
    /// </summary>
    public override bool HasSubscribers => base.HasSubscribers || OnAdStarted is not null || OnAdRewarded is not null;

    protected void RaiseAdStarted() => MobileAdsEvents.Dispatch(() => OnAdStarted?.Invoke(this, EventArgs.Empty));

    protected void RaiseAdRewarded(RewardEventArgs reward) => MobileAdsEvents.Dispatch(() => OnAdRewarded?.Invoke(this, reward));
}
