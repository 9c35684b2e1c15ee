using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.StandIns.AdOverlays;

/// <summary>A test ad over the whole window, drawn as its look says: a backdrop, a card of lines, a hint and the close button.</summary>
public abstract class FullScreenAdOverlay : TestAdOverlay
{
    protected FullScreenAdOverlay(ITestAdOwner owner, EngineRuntime runtime, FullScreenAdLook look)
        : base(owner, runtime) => Look = look;

    public FullScreenAdLook Look { get; }

    public override bool IsModal => true;

    // A phone's full-screen ad takes the sound while it is up.
    public override bool TakesSound => true;

    public override RectF Bounds => new(0f, 0f, Runtime.ScreenWidth, Runtime.ScreenHeight);

    /// <summary>The close button's place once it is there: a square in the top right corner.</summary>
    protected RectF CloseRect
    {
        get
        {
            float size = MathF.Max(40f, MathF.Min(Runtime.ScreenWidth, Runtime.ScreenHeight) * 0.09f);
            return new RectF(Runtime.ScreenWidth - size - (size * 0.3f), size * 0.3f, size, size);
        }
    }

    /// <summary>The line under the others that changes while the ad is up, or null.</summary>
    protected virtual string? Status => null;

    protected virtual string Footer => Look.Footer;

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, new RectF(0f, 0f, screenWidth, screenHeight), Look.Back));
        var card = new RectF(screenWidth * 0.2f, screenHeight * 0.22f, screenWidth * 0.6f, screenHeight * 0.56f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, card, Look.Card));
        float unit = MathF.Min(screenWidth, screenHeight);
        foreach (var line in Look.Lines)
            DrawCardLine(draw, card, unit, line, line.Text);
        if (Status is string status)
            DrawCardLine(draw, card, unit, Look.Status, status);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(0f, screenHeight * 0.82f, screenWidth, screenHeight * 0.1f), Look.Ink, Footer, unit * 0.035f));
        if (CloseButton is RectF close)
            draw.Canvas.Add(new CanvasDraw(CanvasKind.Button, close, Look.Ink, "X", close.Height * 0.5f));
    }

    private static void DrawCardLine(DrawList draw, RectF card, float unit, AdCardLine line, string text) =>
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(card.X, card.Y + (card.Height * line.Top), card.Width, card.Height * line.Height), Color.White, text, unit * line.FontScale));
}
