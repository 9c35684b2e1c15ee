using Engine.Core;
using Engine.Rendering;

namespace Engine.Gui;

/// <summary>
/// The immediate-mode GUI, used from <see cref="Component.OnGui"/>. Rectangles are screen pixels from the top left.
/// A button reports a press in the pass of the frame on which a touch that went down inside it is released inside it.
/// </summary>
public static class ImGui
{
    private const float DefaultFontSize = 22f;

    // Zero, what a cleared class-wide field holds, stands for the default size.
    private static float s_fontSize;

    public static float FontSize
    {
        get => s_fontSize > 0f ? s_fontSize : DefaultFontSize;
        set => s_fontSize = value;
    }

    public static bool Button(RectF rect, string label)
    {
        var rt = EngineRuntime.Require();
        var input = rt.SceneInput;
        bool inside = rect.Contains(input.TouchPosition);
        rt.Draw.Canvas.Add(new CanvasDraw(CanvasKind.Button, rect, new Color(0.25f, 0.27f, 0.33f, 0.92f), label, FontSize, null, inside && input.TouchHeld));
        rt.AddGuiButton(new GuiButton(rect, label));
        return input.TouchUp && inside && rect.Contains(rt.TouchDownPosition);
    }

    public static void Label(RectF rect, string text, Color? color = null) =>
        EngineRuntime.Require().Draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, rect, color ?? Color.White, text, FontSize));

    public static void Box(RectF rect, Color color) =>
        EngineRuntime.Require().Draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, rect, color));
}
