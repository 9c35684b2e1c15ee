/*
 * Covers the window with an interstitial for one mediation unit and reports its taps and its
 * closing to the plug-in. Advance adds up the time shown, and CloseButton stays null until that
 * reaches the delay given at construction. Dismiss closes the overlay and then lets the plug-in go
 * on.
 */
using Desktop.StandIns.TestAds;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.Mediation;

/// <summary>A test interstitial of the mediation plug-in over the whole window; its close button appears after a moment.</summary>
public sealed class MediationInterstitialOverlay : TestAdOverlay
{
    private static readonly Color Back = new(1f, 0.93f, 0.88f);
    private static readonly Color Card = new(0.9f, 0.5f, 0.3f);
    private static readonly Color Ink = new(0.4f, 0.2f, 0.1f);

    private readonly DesktopMediationPlugin _plugin;
    private readonly float _closeDelay;
    private float _elapsed;

    internal MediationInterstitialOverlay(DesktopMediationPlugin plugin, EngineRuntime runtime, MediationUnit unit, float closeDelay)
        : base(runtime)
    {
        _plugin = plugin;
        Unit = unit;
        _closeDelay = closeDelay;
    }

    public MediationUnit Unit { get; }

    public override bool IsModal => true;

    /// <summary>
    /// FullScreenClosed reads this to choose which notifiers hear "OnClosed" and which rotation
    /// restarts.
    /// </summary>
    public override TestAdKind Kind => TestAdKind.Interstitial;

    public override RectF Bounds => new(0f, 0f, Runtime.ScreenWidth, Runtime.ScreenHeight);

    /// <summary>
    /// With a delay of 1.5 there is no button at 1.4 seconds and there is one from 1.5 on; a delay
    /// of 0 shows it from the start.
    /// </summary>
    public override RectF? CloseButton => _elapsed >= _closeDelay ? FullScreenCloseRect(Runtime.ScreenWidth, Runtime.ScreenHeight) : null;

    protected override void Advance(float seconds) => _elapsed += seconds;

    protected override void Dismiss()
    {
        // Closed before the plug-in is told, since FullScreenClosed notifies the game and restarts
        // the rotation.
        Close();
        _plugin.FullScreenClosed(this, Unit);
    }

    protected override void Tapped() => _plugin.Clicked(TestAdKind.Interstitial, Unit);

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        // The local unit is a size that scales the fonts below, not the ad's Unit.
        var (card, unit) = DrawFullScreenCard(draw, screenWidth, screenHeight, Back, Card);
        DrawCardLine(draw, card, 0.12f, 0.3f, Color.White, "Test Ad", unit * 0.1f);
        DrawCardLine(draw, card, 0.48f, 0.2f, Color.White, "Interstitial", unit * 0.05f);
        DrawCardLine(draw, card, 0.7f, 0.2f, Color.White, MediationUnit.NetworkName(Unit.Network) + ", " + MediationUnit.PriceName(Unit.Price) + " tier", unit * 0.04f);
        DrawFooter(draw, screenWidth, screenHeight, unit, Ink, "Mediation test ad: a tap would visit the advertiser");
    }
}
