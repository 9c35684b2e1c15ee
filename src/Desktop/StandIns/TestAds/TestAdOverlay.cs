using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.StandIns.TestAds;

/// <summary>
/// A test ad on screen. <see cref="CloseButton"/> tells a scripted player where to tap to dismiss it, as a
/// player would; <see cref="OpenIn"/> lists the ads open in a runtime, topmost last.
/// </summary>
public abstract class TestAdOverlay : Overlay
{
    private bool _downInside;
    private bool _downOnClose;

    protected TestAdOverlay(EngineRuntime runtime) => Runtime = runtime;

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
            Dismiss();
        else if (!_downOnClose && bounds.Contains(at))
            Tapped();
    }

    /// <summary>Time passes for the ad (close-button delay, countdown).</summary>
    protected virtual void Advance(float seconds)
    {
    }

    protected virtual void Dismiss()
    {
    }

    protected abstract void Tapped();

    /// <summary>The close button of a full-screen ad: a square in the top right corner.</summary>
    protected static RectF FullScreenCloseRect(int width, int height)
    {
        float size = MathF.Max(40f, MathF.Min(width, height) * 0.09f);
        return new RectF(width - size - (size * 0.3f), size * 0.3f, size, size);
    }

    /// <summary>The backdrop and the central card of a full-screen ad; returns the card and the size unit for text.</summary>
    protected static (RectF Card, float Unit) DrawFullScreenCard(DrawList draw, int screenWidth, int screenHeight, Color back, Color card)
    {
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, new RectF(0f, 0f, screenWidth, screenHeight), back));
        var rect = new RectF(screenWidth * 0.2f, screenHeight * 0.22f, screenWidth * 0.6f, screenHeight * 0.56f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, rect, card));
        return (rect, MathF.Min(screenWidth, screenHeight));
    }

    /// <summary>A line of text across the card, from a fraction of its height, that fraction of it high.</summary>
    protected static void DrawCardLine(DrawList draw, RectF card, float top, float height, Color color, string text, float fontSize) =>
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(card.X, card.Y + (card.Height * top), card.Width, card.Height * height), color, text, fontSize));

    /// <summary>The hint under the card and the close button, once there is one.</summary>
    protected void DrawFooter(DrawList draw, int screenWidth, int screenHeight, float unit, Color ink, string hint)
    {
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(0f, screenHeight * 0.82f, screenWidth, screenHeight * 0.1f), ink, hint, unit * 0.035f));
        if (CloseButton is RectF close)
            draw.Canvas.Add(new CanvasDraw(CanvasKind.Button, close, ink, "X", close.Height * 0.5f));
    }

}
