namespace Game.Platform;

/// <summary>
/// What every ad object of the SDK reports: loaded, failed to load, opening, closed and leaving the application.
/// Events may be raised on any thread; the handlers run on the main thread.
/// </summary>
public abstract class MobileAdsObject
{
    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Whether any handler is subscribed to any event (for the SDK and for checks).</summary>
    public virtual bool HasSubscribers => OnAdLoaded is not null || OnAdFailedToLoad is not null || OnAdOpening is not null
        || OnAdClosed is not null || OnAdLeavingApplication is not null;

    protected void RaiseAdLoaded() => MobileAdsEvents.Dispatch(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));

    protected void RaiseAdFailedToLoad(string message) => MobileAdsEvents.Dispatch(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));

    protected void RaiseAdOpening() => MobileAdsEvents.Dispatch(() => OnAdOpening?.Invoke(this, EventArgs.Empty));

    protected void RaiseAdClosed() => MobileAdsEvents.Dispatch(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    protected void RaiseAdLeavingApplication() => MobileAdsEvents.Dispatch(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
}
