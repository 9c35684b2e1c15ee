using Game.Platform;

namespace Desktop.StandIns.TestAds;

/// <summary>The SDK's one rewarded-video object: a loaded video plays once over the whole window.</summary>
public sealed class TestRewardedVideo : RewardBasedVideoAd
{
    private readonly TestAdsSdk _sdk;
    private TestRewardedVideoOverlay? _overlay;
    private bool _loaded;

    internal TestRewardedVideo(TestAdsSdk sdk) => _sdk = sdk;

    /// <summary>The identifier of the last load, or null before the first.</summary>
    public string? AdUnitId { get; private set; }

    public bool IsShowing => _overlay is { IsClosed: false };

    public override void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        _sdk.ScheduleLoad(TestAdKind.RewardedVideo, adUnitId, request, Answer);
    }

    public override bool IsLoaded() => _loaded;

    public override void Show()
    {
        if (!_loaded || IsShowing)
            return;
        _loaded = false;
        _overlay = new TestRewardedVideoOverlay(this, _sdk.Runtime, _sdk.RewardedVideoSeconds);
        _sdk.Show(_overlay);
        _sdk.Raise(RaiseAdOpening);
        _sdk.Raise(RaiseAdStarted);
    }

    internal void Tapped() => _sdk.Raise(RaiseAdLeavingApplication);

    internal void Watched() => _sdk.Raise(() => RaiseAdRewarded(new RewardEventArgs("coins", 1)));

    internal void Dismissed(TestRewardedVideoOverlay overlay)
    {
        if (_overlay != overlay)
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
