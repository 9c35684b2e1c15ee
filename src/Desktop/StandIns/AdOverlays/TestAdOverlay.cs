using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Input;

namespace Desktop.StandIns.AdOverlays;

/// <summary>
/// A test ad on screen. A touch that begins on it is its own; a tap on it goes to its <see cref="Owner"/>.
/// <see cref="CloseButton"/> tells a scripted player where to tap to dismiss it, as a player would;
/// <see cref="OpenIn"/> lists the ads open in a runtime, topmost last.
/// </summary>
public abstract class TestAdOverlay : Overlay
{
    private bool _downInside;
    private bool _downOnClose;

    protected TestAdOverlay(ITestAdOwner owner, EngineRuntime runtime)
    {
        Owner = owner;
        Runtime = runtime;
    }

    /// <summary>The ad object that showed this ad and hears its events.</summary>
    public ITestAdOwner Owner { get; }

    protected EngineRuntime Runtime { get; }

    public abstract TestAdKind Kind { get; }

    /// <summary>Where the ad is drawn, in screen pixels.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>The close button, or null while it is not there (banners have none).</summary>
    public abstract override RectF? CloseButton { get; }

    /// <summary>The middle of the close button, where a player taps; null while there is none.</summary>
    public Vector2? CloseButtonCentre => CloseButton is RectF r ? new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)) : null;

    public static IReadOnlyList<TestAdOverlay> OpenIn(EngineRuntime runtime) =>
        [.. runtime.Overlays.OfType<TestAdOverlay>().Where(o => !o.IsClosed)];

    public override void Step(float seconds, InputFrame? input)
    {
        Advance(seconds);
        if (input is null || IsClosed)
            return;
        var bounds = Bounds;
        if (input.TouchDown)
        {
            _downInside = bounds.Contains(input.TouchPosition);
            _downOnClose = CloseButton is RectF down && down.Contains(input.TouchPosition);
        }
        if (!_downInside)
            return;
        bool released = input.TouchUp;
        var at = input.TouchPosition;

        // A touch that began on the ad belongs to the ad, not to the game behind it.
        input.TouchDown = false;
        input.TouchHeld = false;
        input.TouchUp = false;
        if (!released)
            return;
        _downInside = false;
        if (_downOnClose && CloseButton is RectF close && close.Contains(at))
        {
            Close();
            Owner.Dismissed(this);
        }
        else if (!_downOnClose && bounds.Contains(at))
        {
            Owner.Tapped(this);
        }
    }

    /// <summary>Time passes for the ad (close-button delay, countdown).</summary>
    protected virtual void Advance(float seconds)
    {
    }
}
