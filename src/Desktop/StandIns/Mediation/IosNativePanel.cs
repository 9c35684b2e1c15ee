/*
 * Draws three buttons and turns a full press on one of them into a call on DesktopIosMediation, as
 * if the native side had answered. Step follows a press from touch down to release through _downOn
 * and clears the touch flags of the shared InputFrame meanwhile. ButtonRect gives the geometry to
 * both Step and Draw, so what is seen is what can be pressed.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// A row of buttons along the bottom of the window standing for the native iOS side: answer the pop-up with
/// "yes", answer the quit dialog with "exit", report a reward. Touches on its buttons do not reach the game.
/// </summary>
public sealed class IosNativePanel : Overlay
{
    /// <summary>
    /// The position in this array is the button index that the switch in Step acts on, so reorder
    /// both together.
    /// </summary>
    public static readonly string[] Labels = ["iOS: pop-up yes", "iOS: quit exit", "iOS: reward"];

    private readonly DesktopIosMediation _native;
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Index of the button the current press began on, or -1 when it began elsewhere or there is
    /// none.
    /// </summary>
    private int _downOn = -1;

    internal IosNativePanel(DesktopIosMediation native, EngineRuntime runtime)
    {
        _native = native;
        _runtime = runtime;
    }

    public override bool IsModal => false;

    public RectF ButtonRect(int index, int screenWidth, int screenHeight)
    {
        // On a 1200 x 700 screen a cell is 200 x 50 with a pad of 5, so button 1 lies at (205,
        // 655) and measures 190 x 40.
        float w = screenWidth / 6f;
        float h = screenHeight / 14f;
        float pad = h * 0.1f;
        return new RectF((index * w) + pad, screenHeight - h + pad, w - (2f * pad), h - (2f * pad));
    }

    public RectF ButtonRect(int index) => ButtonRect(index, _runtime.ScreenWidth, _runtime.ScreenHeight);

    public override int ControlCount => Labels.Length;

    public override RectF ControlRect(int index) => ButtonRect(index);

    public Vector2 ButtonCentre(int index)
    {
        var r = ButtonRect(index);
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    public override void Step(float seconds, InputFrame? input)
    {
        if (input is null)
            return;
        int at = -1;
        for (int i = 0; i < Labels.Length; i++)
        {
            if (ButtonRect(i).Contains(input.TouchPosition))
                at = i;
        }
        // A touch that starts outside the buttons stores -1 and leaves the input untouched for the
        // game.
        if (input.TouchDown)
            _downOn = at;
        if (_downOn < 0)
            return;
        // Read before the flags are cleared, or the release would be lost and the press would
        // never end.
        bool released = input.TouchUp;
        input.TouchDown = false;
        input.TouchHeld = false;
        input.TouchUp = false;
        if (!released)
            return;
        int pressed = _downOn;
        _downOn = -1;
        // Sliding off before release cancels the press, though its input has been consumed.
        if (pressed != at)
            return;
        switch (pressed)
        {
            case 0:
                _native.AnswerPopup(1);
                break;
            case 1:
                _native.AnswerQuit(1);
                break;
            default:
                _native.Rewarded(true, "keyTest", "valueTest");
                break;
        }
    }

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        float font = MathF.Max(12f, screenHeight / 48f);
        for (int i = 0; i < Labels.Length; i++)
            draw.Canvas.Add(new CanvasDraw(CanvasKind.Button, ButtonRect(i, screenWidth, screenHeight), new Color(0.35f, 0.35f, 0.4f, 0.92f), Labels[i], font));
    }
}
