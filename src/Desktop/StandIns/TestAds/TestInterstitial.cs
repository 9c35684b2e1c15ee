/*
 * Carries one ad from load to close: LoadAd books an answer with the SDK, Answer sets Loaded, and
 * Show spends it on an overlay that reports taps and dismissal back. Opening, leaving and closing
 * events are queued through the SDK, so handlers do not run inside the call that caused them. Load
 * results are raised directly, as Answer already runs on the main thread.
 */
using Desktop.StandIns.AdOverlays;
using Game.Platform;

namespace Desktop.StandIns.TestAds;

/// <summary>A test interstitial: one loaded ad, shown once over the whole window.</summary>
public sealed class TestInterstitial : InterstitialAd, ITestAdOwner
{
    private readonly TestAdsSdk _sdk;
    private InterstitialOverlay? _overlay;

    internal TestInterstitial(TestAdsSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsShowing => _overlay is { IsClosed: false };

    private bool Loaded { get; set; }

    public override void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
            return;
        Loaded = false;
        _sdk.ScheduleLoad(TestAdKind.Interstitial, AdUnitId, request, Answer);
    }

    public override bool IsLoaded() => Loaded && !IsDestroyed;

    public override void Show()
    {
        if (!IsLoaded() || IsShowing)
            return;

        // An interstitial is shown once; the next one needs a new load.
        Loaded = false;
        _overlay = new InterstitialOverlay(this, _sdk.Runtime, TestAdLooks.Interstitial, _sdk.InterstitialCloseDelaySeconds);
        _sdk.Show(_overlay);
        _sdk.Raise(RaiseAdOpening);
    }

    public override void Destroy()
    {
        IsDestroyed = true;
        Loaded = false;
        // Forgetting the overlay as well makes a later Dismissed from it fail the comparison
        // there, so no closed event follows.
        _overlay?.Close();
        _overlay = null;
    }

    void ITestAdOwner.Tapped(TestAdOverlay ad) => _sdk.Raise(RaiseAdLeavingApplication);

    void ITestAdOwner.Dismissed(TestAdOverlay ad)
    {
        if (_overlay != ad)
            return;
        _overlay = null;
        _sdk.Raise(RaiseAdClosed);
    }

    private void Answer(string? failure)
    {
        if (IsDestroyed)
            return;
        // Set before the event is raised, so a handler may call Show at once.
        Loaded = failure is null;
        if (failure is null)
            RaiseAdLoaded();
        else
            RaiseAdFailedToLoad(failure);
    }
}
