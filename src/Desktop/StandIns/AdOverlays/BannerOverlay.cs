/*
 * Draws a test banner as rectangles and text inside the rectangle its placement gives, while the
 * base class's touch handling tests taps against that same rectangle.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.AdOverlays;

/// <summary>A test banner where its placement puts it, over its strip if it has one; the game goes on around it.</summary>
public sealed class BannerOverlay : TestAdOverlay
{
    private readonly IBannerPlacement _placement;

    internal BannerOverlay(ITestAdOwner owner, EngineRuntime runtime, IBannerPlacement placement, BannerAdLook look)
        : base(owner, runtime)
    {
        _placement = placement;
        Look = look;
    }

    public BannerAdLook Look { get; }

    public override bool IsModal => false;

    public override TestAdKind Kind => TestAdKind.Banner;

    /// <summary>
    /// Asked of the placement at each read, so drawing and hit-testing follow a banner that moves.
    /// </summary>
    public override RectF Bounds => _placement.BannerRect;

    /// <summary>
    /// With no close button, a touch that starts and ends on the banner reaches the owner as a tap,
    /// never as a dismissal.
    /// </summary>
    public override RectF? CloseButton => null;

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        // Added before the banner, which has to cover it; a null strip skips this.
        if (_placement.Strip is var (strip, color))
            draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, strip, color));
        var r = Bounds;
        // Letters never go below 12 pixels: height 50 at scale 0.2 gives 10, raised to 12.
        float font = MathF.Max(12f, r.Height * Look.FontScale);
        float badgeWidth = font * 4.2f;
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, r, Look.Fill));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FrameRect, r, Look.Edge));
        var badge = new RectF(r.X + (r.Height * 0.15f), r.Y + (r.Height * 0.15f), badgeWidth, r.Height * 0.7f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, badge, Look.Badge));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, badge, Color.White, "Test Ad", font * 0.8f));
        // Leaves 0.15 of the height free at the right, matching the badge's left margin.
        var text = new RectF(badge.X + badge.Width, r.Y, r.Width - badge.Width - (r.Height * 0.3f), r.Height);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, text, Look.Ink, Look.Label, font));
    }
}
