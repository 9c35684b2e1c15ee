/*
 * Paints one banner as rectangles and text on the canvas and passes taps to the TestBanner it was
 * built with. It keeps no state but that reference, reading place and label from the banner at
 * each draw. It offers no close button.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.TestAds;

/// <summary>A test banner on the bottom edge of the window; the game goes on around it.</summary>
public sealed class TestBannerOverlay : TestAdOverlay
{
    private static readonly Color Fill = new(1f, 0.92f, 0.55f);
    private static readonly Color Edge = new(0.95f, 0.55f, 0.2f);
    private static readonly Color Ink = new(0.35f, 0.2f, 0.1f);
    private static readonly Color Badge = new(0.2f, 0.62f, 0.55f);

    private readonly TestBanner _banner;

    internal TestBannerOverlay(TestBanner banner, EngineRuntime runtime)
        : base(runtime) => _banner = banner;

    public override bool IsModal => false;

    public override TestAdKind Kind => TestAdKind.Banner;

    /// <summary>
    /// Worked out from the current screen size on each read, so the banner follows a window resize.
    /// </summary>
    public override RectF Bounds => _banner.Rect;

    public override RectF? CloseButton => null;

    public TestBanner Banner => _banner;

    protected override void Tapped() => _banner.Tapped();

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        var r = Bounds;
        // Follows the banner's height: 50 high gives font 20 and a badge 84 wide; under 30 high
        // the font stays at 12.
        float font = MathF.Max(12f, r.Height * 0.4f);
        float badgeWidth = font * 4.2f;
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, r, Fill));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FrameRect, r, Edge));
        var badge = new RectF(r.X + (r.Height * 0.15f), r.Y + (r.Height * 0.15f), badgeWidth, r.Height * 0.7f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, badge, Badge));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, badge, Color.White, "Test Ad", font * 0.8f));
        // Takes off the badge's 0.15 inset twice, so the text ends as far from the right edge as
        // the badge starts from the left.
        var text = new RectF(badge.X + badge.Width, r.Y, r.Width - badge.Width - (r.Height * 0.3f), r.Height);
        string label = _banner.Size.IsSmartBanner ? "Smart banner" : $"Banner {_banner.Size.Width} x {_banner.Size.Height}";
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, text, Ink, label, font));
    }
}
