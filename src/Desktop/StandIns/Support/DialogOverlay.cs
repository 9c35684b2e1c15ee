/*
 * Draws a modal card in the window and turns a click on one of its buttons, or the escape key,
 * into one integer code passed to the callback given at construction. Step reads the input and
 * Draw paints, and both take their geometry from PanelRect and ButtonRect, so what is seen and
 * what can be hit stay together. Sizes are laid out for a 720-pixel-high window and scaled by the
 * actual height. Both ways of answering end in Answer, which closes the overlay before it calls
 * back.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.StandIns.Support;

/// <summary>
/// A modal dialog: a title, a message and one to three buttons. A button pressed (touch down and up inside it)
/// or the escape key answers once with its code, then the dialog closes.
/// </summary>
public sealed class DialogOverlay : Overlay
{
    // The game's palette: the dark plum of its drawings' outlines, a warm cream card, the green of its meadow for
    // going on, a quieter plum for leaving.
    private static readonly Color Ink = new(0.231f, 0.165f, 0.314f, 1f);
    private static readonly Color Words = new(0.353f, 0.29f, 0.447f, 1f);
    private static readonly Color Cream = new(1f, 0.976f, 0.925f, 1f);
    private static readonly Color Go = new(0.263f, 0.627f, 0.278f, 1f);
    private static readonly Color Leave = new(0.447f, 0.361f, 0.573f, 1f);
    private static readonly Color Shade = new(0.12f, 0.08f, 0.18f, 0.55f);

    /// <summary>
    /// Button heights as fractions of the panel's height. With the 10% foot margin in ButtonRect,
    /// the main button spans 63% to 90% of the panel, just below the message, which ends at 55%.
    /// </summary>
    private const float MainHeight = 0.27f;
    private const float OtherHeight = 0.21f;

    private readonly EngineRuntime _runtime;
    private readonly Action<int> _answer;
    /// <summary>
    /// Where the last touch began. It starts off screen, so releasing a touch that began before the
    /// dialog opened presses nothing.
    /// </summary>
    private Vector2 _downAt = new(-1f, -1f);

    public DialogOverlay(EngineRuntime runtime, string title, string message, IReadOnlyList<DialogButton> buttons, int escapeCode, Action<int> answer)
    {
        _runtime = runtime;
        Title = title;
        Message = message;
        Buttons = buttons;
        EscapeCode = escapeCode;
        _answer = answer;
    }

    public string Title { get; }

    public string Message { get; }

    public IReadOnlyList<DialogButton> Buttons { get; }

    public int EscapeCode { get; }

    public override bool IsModal => true;

    /// <summary>The panel of the dialog in screen pixels.</summary>
    public RectF PanelRect(int screenWidth, int screenHeight)
    {
        float scale = screenHeight / 720f;
        // The width is capped at 90% of a narrow window while the height is not: 600 by 720 pixels
        // gives a panel of 540 by 300.
        float width = MathF.Min(screenWidth * 0.9f, 620f * scale);
        float height = 300f * scale;
        return new RectF((screenWidth - width) / 2f, (screenHeight - height) / 2f, width, height);
    }

    /// <summary>
    /// The rectangle of button <paramref name="index"/>, left to right in the order given, on one line along the
    /// panel's foot: the main button wider and taller than the others.
    /// </summary>
    public RectF ButtonRect(int index, int screenWidth, int screenHeight)
    {
        var panel = PanelRect(screenWidth, screenHeight);
        float gap = panel.Width * 0.06f;
        float weights = 0f;
        foreach (var b in Buttons)
            weights += Weight(b);
        // What the gaps leave is shared out by weight. In a 1280 by 720 window the panel is 620
        // wide and a gap 37.2, so a main and a plain button share 508.4 over 2.35, about 292 and
        // 216 pixels.
        float unit = (panel.Width - (gap * (Buttons.Count + 1))) / weights;
        float x = panel.X + gap;
        for (int i = 0; i < index; i++)
            x += (Weight(Buttons[i]) * unit) + gap;
        float tallest = panel.Height * MainHeight;
        float height = panel.Height * (Buttons[index].Main ? MainHeight : OtherHeight);
        // Centres every button on the line of the tallest possible one, so smaller buttons sit
        // level with the main one.
        float middle = panel.Y + panel.Height - (panel.Height * 0.1f) - (tallest / 2f);
        return new RectF(x, middle - (height / 2f), Weight(Buttons[index]) * unit, height);
    }

    public RectF ButtonRect(int index) => ButtonRect(index, _runtime.ScreenWidth, _runtime.ScreenHeight);

    public override int ControlCount => Buttons.Count;

    public override RectF ControlRect(int index) => ButtonRect(index);

    public override void Step(float seconds, InputFrame? input)
    {
        if (input is null)
            return;
        if (input.WasPressed(KeyCode.Escape))
        {
            Answer(EscapeCode);
            return;
        }
        // Stored before the release is checked, so a press and release within one frame still
        // counts.
        if (input.TouchDown)
            _downAt = input.TouchPosition;
        if (!input.TouchUp)
            return;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var rect = ButtonRect(i);
            // Both ends of the touch must lie in the same button; sliding off before letting go
            // cancels the press.
            if (rect.Contains(input.TouchPosition) && rect.Contains(_downAt))
            {
                Answer(Buttons[i].Code);
                return;
            }
        }
    }

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        var panel = PanelRect(screenWidth, screenHeight);
        float scale = screenHeight / 720f;
        float font = MathF.Max(16f, screenHeight / 28f);
        float radius = 30f * scale;
        float rim = MathF.Max(2f, 4f * scale);
        // The canvas entries go from back to front: shade, shadow, rim, face, texts, buttons.
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, new RectF(0, 0, screenWidth, screenHeight), Shade));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.RoundRect, panel with { Y = panel.Y + (8f * scale) }, new Color(0.1f, 0.05f, 0.15f, 0.3f), Radius: radius));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.RoundRect, panel, Ink, Radius: radius));
        var face = new RectF(panel.X + rim, panel.Y + rim, panel.Width - (2f * rim), panel.Height - (2f * rim));
        // The corner radius shrinks by the rim's width, which keeps the dark border even around
        // the corners.
        draw.Canvas.Add(new CanvasDraw(CanvasKind.RoundRect, face, Cream, Radius: radius - rim));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(panel.X, panel.Y + (panel.Height * 0.07f), panel.Width, panel.Height * 0.2f), Ink, Title, font * 1.3f));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(panel.X + (panel.Width * 0.05f), panel.Y + (panel.Height * 0.29f), panel.Width * 0.9f, panel.Height * 0.26f), Words, Message, font));
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            draw.Canvas.Add(new CanvasDraw(CanvasKind.Button, ButtonRect(i, screenWidth, screenHeight), b.Main ? Go : Leave, b.Label, b.Main ? font * 1.2f : font,
                Radius: (b.Main ? 24f : 20f) * scale, Icon: b.Icon));
        }
    }

    private static float Weight(DialogButton button) => button.Main ? 1.35f : 1f;

    private void Answer(int code)
    {
        // Closing comes first, so the callback already finds this dialog closed, even if it opens
        // another.
        Close();
        _answer(code);
    }
}
