/*
 * Keeps one loaded flag and one overlay for video after video, with the ad unit named at each
 * load. Show uses up the loaded video, and the overlay reports back when it is tapped, watched to
 * the end or dismissed. Those reports become queued events, handed over in the order they were
 * raised, so a reward earned comes before the closed event.
 */
using Desktop.StandIns.AdOverlays;
using Game.Platform;

namespace Desktop.StandIns.TestAds;

/// <summary>The SDK's one rewarded-video object: a loaded video plays once over the whole window.</summary>
public sealed class TestRewardedVideo : RewardBasedVideoAd, ITestAdOwner
{
    private readonly TestAdsSdk _sdk;
    private RewardedVideoOverlay? _overlay;
    private bool _loaded;

    internal TestRewardedVideo(TestAdsSdk sdk) => _sdk = sdk;

    /// <summary>The identifier of the last load, or null before the first.</summary>
    public string? AdUnitId { get; private set; }

    public bool IsShowing => _overlay is { IsClosed: false };

    public override void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        // A video already loaded stays playable until the answer arrives; a failed answer then
        // takes it away.
        _sdk.ScheduleLoad(TestAdKind.RewardedVideo, adUnitId, request, Answer);
    }

    public override bool IsLoaded() => _loaded;

    public override void Show()
    {
        if (!_loaded || IsShowing)
            return;
        _loaded = false;
        _overlay = new RewardedVideoOverlay(this, _sdk.Runtime, TestAdLooks.RewardedVideo, _sdk.RewardedVideoSeconds);
        _sdk.Show(_overlay);
        _sdk.Raise(RaiseAdOpening);
        _sdk.Raise(RaiseAdStarted);
    }

    void ITestAdOwner.Tapped(TestAdOverlay ad) => _sdk.Raise(RaiseAdLeavingApplication);

    void ITestAdOwner.Watched(TestAdOverlay ad) => _sdk.Raise(() => RaiseAdRewarded(new RewardEventArgs("coins", 1)));

    void ITestAdOwner.Dismissed(TestAdOverlay ad)
    {
        // Only the overlay now held may end the showing; a second report from it finds null and
        // raises nothing.
        if (_overlay != ad)
            return;
        _overlay = null;
        _sdk.Raise(RaiseAdClosed);
    }

    private void Answer(string? failure)
    {
        _loaded = failure is null;
        if (failure is null)
            RaiseAdLoaded();
        else
            RaiseAdFailedToLoad(failure);
    }
}
