/*
 * Lays out a title, a message and a row of buttons in a centred panel and turns input into one
 * number for the callback given at construction. Step and Draw both take their rectangles from
 * PanelRect and ButtonRect, so the buttons are pressed where they are drawn as long as Draw
 * receives the runtime's screen size. A button and the escape key both end in Answer, which closes
 * the dialog and then calls back.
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
    private readonly EngineRuntime _runtime;
    private readonly Action<int> _answer;
    /// <summary>
    /// Where the last touch seen by this dialog began. It starts outside the window, so releasing a
    /// touch that was already down when the dialog opened presses no button.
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
        // Sizes are set for a window 720 high: 1280 x 720 gives a 600 x 280 panel at (340, 220).
        // In a 720 x 1280 window the scaled width would be about 1067, so the 90% limit of 648
        // applies.
        float scale = screenHeight / 720f;
        float width = MathF.Min(screenWidth * 0.9f, 600f * scale);
        float height = 280f * scale;
        return new RectF((screenWidth - width) / 2f, (screenHeight - height) / 2f, width, height);
    }

    /// <summary>The rectangle of button <paramref name="index"/>, left to right in the order given.</summary>
    public RectF ButtonRect(int index, int screenWidth, int screenHeight)
    {
        var panel = PanelRect(screenWidth, screenHeight);
        float gap = panel.Width * 0.04f;
        // One more gap than there are buttons, for both outer edges. A 600-wide panel with two
        // buttons has gaps of 24 and widths of 264, starting 24 and 312 from its left edge.
        float width = (panel.Width - (gap * (Buttons.Count + 1))) / Buttons.Count;
        float height = panel.Height * 0.24f;
        return new RectF(panel.X + gap + (index * (width + gap)), panel.Y + panel.Height - height - gap, width, height);
    }

    public RectF ButtonRect(int index) => ButtonRect(index, _runtime.ScreenWidth, _runtime.ScreenHeight);

    public override int ControlCount => Buttons.Count;

    public override RectF ControlRect(int index) => ButtonRect(index);

    public override void Step(float seconds, InputFrame? input)
    {
        if (input is null)
            return;
        // Checked before touches and followed by a return, so escape and a release in the same
        // frame give one answer.
        if (input.WasPressed(KeyCode.Escape))
        {
            Answer(EscapeCode);
            return;
        }
        // No return here: a tap that begins and ends within one frame must still reach the release
        // check below.
        if (input.TouchDown)
            _downAt = input.TouchPosition;
        if (!input.TouchUp)
            return;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var rect = ButtonRect(i);
            // Both ends of the touch must lie in the same button, so sliding off before letting go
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
        // The floor of 16 takes over in windows less than 448 pixels high.
        float font = MathF.Max(16f, screenHeight / 28f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, new RectF(0, 0, screenWidth, screenHeight), new Color(0f, 0f, 0f, 0.55f)));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, panel, new Color(0.96f, 0.96f, 0.97f, 1f)));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FrameRect, panel, new Color(0.3f, 0.3f, 0.35f, 1f)));
        var dark = new Color(0.1f, 0.1f, 0.12f, 1f);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(panel.X, panel.Y + (panel.Height * 0.06f), panel.Width, panel.Height * 0.2f), dark, Title, font * 1.15f));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, new RectF(panel.X, panel.Y + (panel.Height * 0.3f), panel.Width, panel.Height * 0.3f), dark, Message, font));
        for (int i = 0; i < Buttons.Count; i++)
            draw.Canvas.Add(new CanvasDraw(CanvasKind.Button, ButtonRect(i, screenWidth, screenHeight), new Color(0.2f, 0.45f, 0.8f, 1f), Buttons[i].Label, font));
    }

    private void Answer(int code)
    {
        // Closed before the callback runs, so a callback that opens another dialog does so after
        // this one has been told to close.
        Close();
        _answer(code);
    }
}
