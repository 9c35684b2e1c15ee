using Desktop.StandIns.AdOverlays;
using Engine.Core;

namespace Desktop.StandIns.Mediation;

// The banner: on screen while it is wanted and a unit is ready, placed by its gravity.
public sealed partial class DesktopMediationPlugin
{
    private BannerOverlay? _bannerOverlay;

    public MediationBannerPlacement BannerPlacement { get; }

    public bool BannerWanted { get; private set; }

    public int BannerGravity => BannerPlacement.Gravity;

    public bool BannerBackground => BannerPlacement.Background;

    public Color BannerColor => BannerPlacement.BackgroundColor;

    /// <summary>The banner on screen, or null.</summary>
    public BannerOverlay? BannerOverlay => _bannerOverlay is { IsClosed: false } b ? b : null;

    /// <summary>The banner's place on the current screen.</summary>
    public RectF BannerRect() => BannerPlacement.BannerRect;

    /// <summary>The background strip behind the banner: the whole width of the screen along the banner's edge.</summary>
    public RectF BannerBackgroundRect() => BannerPlacement.StripRect;

    private void SetBannerWanted(bool wanted)
    {
        BannerWanted = wanted;
        UpdateBanner();
    }

    private void UpdateBanner()
    {
        bool ready = Banner.State is MediationUnitState.Ready or MediationUnitState.Showing;
        if (BannerWanted && ready && BannerOverlay is null && Banner.Current is MediationUnit unit)
        {
            _bannerOverlay = new BannerOverlay(new MediationAdOwner(this, TestAdKind.Banner, unit), _runtime, BannerPlacement, MediationLooks.Banner(unit));
            _runtime.ShowOverlay(_bannerOverlay);
            Banner.State = MediationUnitState.Showing;
            Notify(TestAdKind.Banner, "OnShowing", unit.Network, unit.Price);
        }
        else if (!BannerWanted && BannerOverlay is BannerOverlay shown)
        {
            shown.Close();
            _bannerOverlay = null;
            Banner.State = MediationUnitState.Ready;
        }
    }
}
