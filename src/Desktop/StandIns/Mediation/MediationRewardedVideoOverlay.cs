/*
 * Counts a full-window test ad up to its length and reports watching, closing and taps to the
 * plug-in it was given. The base class's Step calls Advance first and only then turns a finished
 * touch into Dismiss or Tapped, so a reward that falls due in the same frame as a close tap is
 * reported before the close. The close button is there from the first frame, which makes an early
 * close possible; IsRewarded tells the two endings apart.
 */
using Desktop.StandIns.TestAds;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// A test rewarded video of the mediation plug-in over the whole window: a countdown, the reward when it runs
/// out, and a close button that ends the video, early without the reward.
/// </summary>
public sealed class MediationRewardedVideoOverlay : TestAdOverlay
{
    private static readonly Color Back = new(0.9f, 0.95f, 0.85f);
    private static readonly Color Card = new(0.45f, 0.65f, 0.2f);
    private static readonly Color Ink = new(0.2f, 0.3f, 0.1f);

    private readonly DesktopMediationPlugin _plugin;
    private readonly float _length;
    private float _elapsed;

    internal MediationRewardedVideoOverlay(DesktopMediationPlugin plugin, EngineRuntime runtime, MediationUnit unit, float length, string key, string value)
        : base(runtime)
    {
        _plugin = plugin;
        Unit = unit;
        _length = length;
        Key = key;
        Value = value;
    }

    public MediationUnit Unit { get; }

    /// <summary>The requester's two strings, reported back with the reward.</summary>
    public string Key { get; }

    public string Value { get; }

    public override bool IsModal => true;

    public override TestAdKind Kind => TestAdKind.RewardedVideo;

    public override RectF Bounds => new(0f, 0f, Runtime.ScreenWidth, Runtime.ScreenHeight);

    public override RectF? CloseButton => FullScreenCloseRect(Runtime.ScreenWidth, Runtime.ScreenHeight);

    public bool IsRewarded { get; private set; }

    /// <summary>
    /// Held at zero because the elapsed time keeps growing while the rewarded ad stays open.
    /// </summary>
    public float SecondsLeft => MathF.Max(0f, _length - _elapsed);

    protected override void Advance(float seconds)
    {
        _elapsed += seconds;
        // The flag limits Watched to one call per ad. With a length of 15 and steps of 0.5, the
        // thirtieth step reaches 15 and rewards.
        if (!IsRewarded && _elapsed >= _length)
        {
            // Set before the call, so code run by Watched already reads true here.
            IsRewarded = true;
            _plugin.Watched(this);
        }
    }

    protected override void Dismiss()
    {
        Close();
        _plugin.FullScreenClosed(this, Unit);
    }

    protected override void Tapped() => _plugin.Clicked(TestAdKind.RewardedVideo, Unit);

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        var (card, unit) = DrawFullScreenCard(draw, screenWidth, screenHeight, Back, Card);
        DrawCardLine(draw, card, 0.08f, 0.3f, Color.White, "Test Ad", unit * 0.1f);
        DrawCardLine(draw, card, 0.4f, 0.15f, Color.White, "Rewarded video", unit * 0.05f);
        DrawCardLine(draw, card, 0.56f, 0.14f, Color.White, MediationUnit.NetworkName(Unit.Network) + ", " + MediationUnit.PriceName(Unit.Price) + " tier", unit * 0.04f);
        // Rounded up: 0.2 seconds left still reads "1 s", so the text does not reach zero while
        // time remains.
        string status = IsRewarded ? "Reward earned!" : $"Reward in {MathF.Ceiling(SecondsLeft):0} s";
        DrawCardLine(draw, card, 0.74f, 0.18f, Color.White, status, unit * 0.05f);
        DrawFooter(draw, screenWidth, screenHeight, unit, Ink, IsRewarded ? "Close the video to collect" : "Closing now ends the video without the reward");
    }
}
