using Desktop.StandIns.AdOverlays;
using Engine.Core;
using Game.Platform;

namespace Desktop.StandIns.TestAds;

/// <summary>A test banner: on screen while it is loaded and shown, until it is hidden or destroyed.</summary>
public sealed class TestBanner : BannerView, ITestAdOwner, IBannerPlacement
{
    private readonly TestAdsSdk _sdk;
    private BannerOverlay? _overlay;

    internal TestBanner(TestAdsSdk sdk, string adUnitId, AdSize adSize, AdPosition adPosition)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = adSize;
        Position = adPosition;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>Asked to be visible (it appears once it has loaded).</summary>
    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsOnScreen => _overlay is { IsClosed: false };

    public RectF Rect => _sdk.BannerRect(Size);

    RectF IBannerPlacement.BannerRect => Rect;

    (RectF Rect, Color Color)? IBannerPlacement.Strip => null;

    public override void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
            return;
        _sdk.ScheduleLoad(TestAdKind.Banner, AdUnitId, request, Answer);
    }

    public override void Show()
    {
        IsShown = true;
        Refresh();
    }

    public override void Hide()
    {
        IsShown = false;
        Refresh();
    }

    public override void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
        Refresh();
    }

    public override float GetHeightInPixels() => Rect.Height;

    /// <summary>A tap opened the advertiser's content and the player has not come back from it yet.</summary>
    public bool IsVisiting { get; private set; }

    // As on a phone: the ad opens its content and the player leaves the game; a moment later the player is
    // back and the ad reports it closed. Taps while away reach nothing.
    void ITestAdOwner.Tapped(TestAdOverlay ad)
    {
        if (IsVisiting)
            return;
        IsVisiting = true;
        _sdk.Raise(RaiseAdOpening);
        _sdk.Raise(RaiseAdLeavingApplication);
        _sdk.After(_sdk.BannerVisitSeconds, () =>
        {
            IsVisiting = false;
            _sdk.Raise(RaiseAdClosed);
        });
    }

    private void Answer(string? failure)
    {
        if (IsDestroyed)
            return;
        IsLoaded = failure is null;
        Refresh();
        if (failure is null)
            RaiseAdLoaded();
        else
            RaiseAdFailedToLoad(failure);
    }

    private void Refresh()
    {
        bool wanted = IsShown && IsLoaded && !IsDestroyed;
        if (wanted && !IsOnScreen)
        {
            _overlay = new BannerOverlay(this, _sdk.Runtime, this, TestAdLooks.Banner(Size));
            _sdk.Show(_overlay);
        }
        else if (!wanted && _overlay is not null)
        {
            _overlay.Close();
            _overlay = null;
        }
    }
}
