using Engine;
using Engine.Core;

namespace Desktop.StandIns.AdOverlays;

/// <summary>
/// A test rewarded video over the whole window: a countdown, the reward when it runs out, and a close button
/// that ends the video, early without the reward.
/// </summary>
public sealed class RewardedVideoOverlay : FullScreenAdOverlay
{
    /// <summary>The hint while the video runs.</summary>
    public const string EarlyCloseHint = "Closing now ends the video without the reward";

    /// <summary>The hint once it ran out: the reward was given then, closing only leaves the video.</summary>
    public const string RewardedHint = "Reward collected: close the video to go on";

    private readonly float _length;
    private float _elapsed;

    internal RewardedVideoOverlay(ITestAdOwner owner, EngineRuntime runtime, FullScreenAdLook look, float length)
        : base(owner, runtime, look) => _length = length;

    public override TestAdKind Kind => TestAdKind.RewardedVideo;

    public override RectF? CloseButton => CloseRect;

    /// <summary>The reward has been given: the video ran to its end.</summary>
    public bool IsRewarded { get; private set; }

    public float SecondsLeft => MathF.Max(0f, _length - _elapsed);

    protected override string Status => IsRewarded ? "Reward earned!" : $"Reward in {MathF.Ceiling(SecondsLeft):0} s";

    protected override string Footer => IsRewarded ? Look.FooterWhenRewarded : Look.Footer;

    protected override void Advance(float seconds)
    {
        _elapsed += seconds;
        if (!IsRewarded && _elapsed >= _length)
        {
            IsRewarded = true;
            Owner.Watched(this);
        }
    }
}
