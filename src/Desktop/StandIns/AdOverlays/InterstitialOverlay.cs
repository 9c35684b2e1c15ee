using Engine;
using Engine.Core;

namespace Desktop.StandIns.AdOverlays;

/// <summary>A test interstitial over the whole window; its close button appears after a moment.</summary>
public sealed class InterstitialOverlay : FullScreenAdOverlay
{
    private readonly float _closeDelay;
    private float _elapsed;

    internal InterstitialOverlay(ITestAdOwner owner, EngineRuntime runtime, FullScreenAdLook look, float closeDelay)
        : base(owner, runtime, look) => _closeDelay = closeDelay;

    public override TestAdKind Kind => TestAdKind.Interstitial;

    public override RectF? CloseButton => _elapsed >= _closeDelay ? CloseRect : null;

    protected override void Advance(float seconds) => _elapsed += seconds;
}
