using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.TestAds;

/// <summary>A test interstitial over the whole window; its close button appears after a moment.</summary>
public sealed class TestInterstitialOverlay : TestAdOverlay
{
    private static readonly Color Back = new(0.93f, 0.9f, 1f);
    private static readonly Color Card = new(0.55f, 0.45f, 0.9f);
    private static readonly Color Ink = new(0.22f, 0.16f, 0.4f);

    private readonly TestInterstitial _ad;
    private readonly float _closeDelay;
    private float _elapsed;

    internal TestInterstitialOverlay(TestInterstitial ad, EngineRuntime runtime, float closeDelay)
        : base(runtime)
    {
        _ad = ad;
        _closeDelay = closeDelay;
    }

    public override bool IsModal => true;

    public override TestAdKind Kind => TestAdKind.Interstitial;

    public override RectF Bounds => new(0f, 0f, Runtime.ScreenWidth, Runtime.ScreenHeight);

    public override RectF? CloseButton => _elapsed >= _closeDelay ? CloseRect(Runtime.ScreenWidth, Runtime.ScreenHeight) : null;

    public string AdUnitId => _ad.AdUnitId;

    protected override void Advance(float seconds) => _elapsed += seconds;

    protected override void Dismiss()
    {
        Close();
        _ad.Dismissed(this);
    }

    protected override void Tapped() => _ad.Tapped();

    internal static RectF CloseRect(int width, int height)
    {
        float size = MathF.Max(40f, MathF.Min(width, height) * 0.09f);
        return new RectF(width - size - (size * 0.3f), size * 0.3f, size, size);
    }

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        var all = new RectF(0f, 0f, screenWidth, screenHeight);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, all, Back));
        float unit = MathF.Min(screenWidth, screenHeight);
        var card = new RectF(screenWidth * 0.2f, screenHeight * 0.22f, screenWidth * 0.6f, screenHeight * 0.56f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, card, Card));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(card.X, card.Y + (card.Height * 0.15f), card.Width, card.Height * 0.3f), Color.White, "Test Ad", unit * 0.1f));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(card.X, card.Y + (card.Height * 0.5f), card.Width, card.Height * 0.2f), Color.White, "Interstitial", unit * 0.05f));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(0f, screenHeight * 0.82f, screenWidth, screenHeight * 0.1f), Ink, "A tap on the ad would visit the advertiser", unit * 0.035f));
        if (CloseButton is RectF close)
            draw.Canvas.Add(new CanvasDraw(CanvasKind.Button, close, Ink, "X", close.Height * 0.5f));
    }
}
