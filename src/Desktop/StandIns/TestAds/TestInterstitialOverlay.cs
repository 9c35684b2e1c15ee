/*
 * Covers the window, counts the time it has been up and holds back the close button until the
 * delay has passed. Advance feeds the counter that CloseButton compares with the delay. Dismiss
 * and Tapped pass the player's actions to the TestInterstitial, which turns them into events.
 */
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

    /// <summary>
    /// With a delay of 1.5 this is null at 1.4 seconds and a rectangle from 1.5 on; a delay of zero
    /// gives the button at once.
    /// </summary>
    public override RectF? CloseButton => _elapsed >= _closeDelay ? FullScreenCloseRect(Runtime.ScreenWidth, Runtime.ScreenHeight) : null;

    public string AdUnitId => _ad.AdUnitId;

    protected override void Advance(float seconds) => _elapsed += seconds;

    protected override void Dismiss()
    {
        // Closed first, then reported; the ad compares the overlay passed here with the one it
        // holds.
        Close();
        _ad.Dismissed(this);
    }

    protected override void Tapped() => _ad.Tapped();

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        var (card, unit) = DrawFullScreenCard(draw, screenWidth, screenHeight, Back, Card);
        DrawCardLine(draw, card, 0.15f, 0.3f, Color.White, "Test Ad", unit * 0.1f);
        DrawCardLine(draw, card, 0.5f, 0.2f, Color.White, "Interstitial", unit * 0.05f);
        DrawFooter(draw, screenWidth, screenHeight, unit, Ink, "A tap on the ad would visit the advertiser");
    }
}
