/*
 * Draws the banner of one mediation unit and reports taps on it to the plug-in. The overlay holds
 * only the plug-in and the unit: position, background strip and strip colour are asked of the
 * plug-in whenever they are needed. It has no close button and is not modal.
 */
using Desktop.StandIns.TestAds;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.Mediation;

/// <summary>A test banner of the mediation plug-in, placed by its gravity over its background strip; the game goes on around it.</summary>
public sealed class MediationBannerOverlay : TestAdOverlay
{
    private static readonly Color Fill = new(0.75f, 0.9f, 1f);
    private static readonly Color Edge = new(0.2f, 0.45f, 0.8f);
    private static readonly Color Ink = new(0.1f, 0.2f, 0.4f);
    private static readonly Color Badge = new(0.85f, 0.35f, 0.3f);

    private readonly DesktopMediationPlugin _plugin;

    internal MediationBannerOverlay(DesktopMediationPlugin plugin, EngineRuntime runtime, MediationUnit unit)
        : base(runtime)
    {
        _plugin = plugin;
        Unit = unit;
    }

    public MediationUnit Unit { get; }

    public override bool IsModal => false;

    public override TestAdKind Kind => TestAdKind.Banner;

    /// <summary>
    /// Read anew on each access, so the overlay has no stored position to keep up to date.
    /// </summary>
    public override RectF Bounds => _plugin.BannerRect();

    public override RectF? CloseButton => null;

    protected override void Tapped() => _plugin.Clicked(TestAdKind.Banner, Unit);

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        // Drawn first so that the banner lies over the strip; the alpha is forced to 1, which
        // makes the strip opaque whatever colour was set.
        if (_plugin.BannerBackground)
            draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, _plugin.BannerBackgroundRect(), _plugin.BannerColor.WithAlpha(1f)));
        var r = Bounds;
        // A banner 100 high gets font 30 and a badge 126 wide; below a height of 40 the minimum of
        // 12 takes over.
        float font = MathF.Max(12f, r.Height * 0.3f);
        float badgeWidth = font * 4.2f;
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, r, Fill));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FrameRect, r, Edge));
        var badge = new RectF(r.X + (r.Height * 0.15f), r.Y + (r.Height * 0.15f), badgeWidth, r.Height * 0.7f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, badge, Badge));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, badge, Color.White, "Test Ad", font * 0.8f));
        // Starts where the badge ends and leaves the same margin of 0.15 heights on the right: at
        // height 100 the text runs from 141 to 15 short of the right edge.
        var text = new RectF(badge.X + badge.Width, r.Y, r.Width - badge.Width - (r.Height * 0.3f), r.Height);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, text, Ink, MediationUnit.NetworkName(Unit.Network) + " banner, " + MediationUnit.PriceName(Unit.Price), font));
    }
}
