/*
 * Runs a countdown over the whole window and tells the TestRewardedVideo once when it reaches its
 * length. Advance adds up the time, and IsRewarded then switches the texts that Draw shows.
 * Reaching the end does not close the overlay: it stays until Dismiss, which reports the closing
 * whether or not the reward was given.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.TestAds;

/// <summary>
/// A test rewarded video over the whole window: a countdown, the reward when it runs out, and a close button
/// that ends the video early without the reward.
/// </summary>
public sealed class TestRewardedVideoOverlay : TestAdOverlay
{
    private static readonly Color Back = new(0.86f, 0.96f, 0.9f);
    private static readonly Color Card = new(0.25f, 0.7f, 0.5f);
    private static readonly Color Ink = new(0.1f, 0.3f, 0.22f);

    private readonly TestRewardedVideo _ad;
    private readonly float _length;
    private float _elapsed;

    internal TestRewardedVideoOverlay(TestRewardedVideo ad, EngineRuntime runtime, float length)
        : base(runtime)
    {
        _ad = ad;
        _length = length;
    }

    public override bool IsModal => true;

    public override TestAdKind Kind => TestAdKind.RewardedVideo;

    public override RectF Bounds => new(0f, 0f, Runtime.ScreenWidth, Runtime.ScreenHeight);

    public override RectF? CloseButton => FullScreenCloseRect(Runtime.ScreenWidth, Runtime.ScreenHeight);

    /// <summary>The reward has been given: the video ran to its end.</summary>
    public bool IsRewarded { get; private set; }

    /// <summary>
    /// Time goes on counting after the end, so the floor keeps this from turning negative.
    /// </summary>
    public float SecondsLeft => MathF.Max(0f, _length - _elapsed);

    protected override void Advance(float seconds)
    {
        _elapsed += seconds;
        if (!IsRewarded && _elapsed >= _length)
        {
            // Set before the report, so later frames, with the time still past the length, do not
            // give the reward again.
            IsRewarded = true;
            _ad.Watched();
        }
    }

    protected override void Dismiss()
    {
        Close();
        _ad.Dismissed(this);
    }

    protected override void Tapped() => _ad.Tapped();

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        var (card, unit) = DrawFullScreenCard(draw, screenWidth, screenHeight, Back, Card);
        DrawCardLine(draw, card, 0.1f, 0.3f, Color.White, "Test Ad", unit * 0.1f);
        DrawCardLine(draw, card, 0.45f, 0.2f, Color.White, "Rewarded video", unit * 0.05f);
        // Rounded up: 4.2 seconds left reads 5 and 0.3 reads 1, so the countdown does not show 0
        // before the reward is earned.
        string status = IsRewarded ? "Reward earned!" : $"Reward in {MathF.Ceiling(SecondsLeft):0} s";
        DrawCardLine(draw, card, 0.7f, 0.2f, Color.White, status, unit * 0.05f);
        DrawFooter(draw, screenWidth, screenHeight, unit, Ink, IsRewarded ? "Close the video to collect" : "Closing now ends the video without the reward");
    }
}
