using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.StandIns.Support;

/// <summary>A short message at the bottom centre of the window for a while; takes no input.</summary>
public sealed class ToastOverlay : Overlay
{
    /// <summary>How long a short toast stays up (show time 0), in game seconds.</summary>
    public const float ShortSeconds = 2f;

    /// <summary>How long a long toast stays up (show time 1), in game seconds.</summary>
    public const float LongSeconds = 3.5f;

    private float _left;

    public ToastOverlay(string message, float seconds)
    {
        Message = message;
        Seconds = seconds;
        _left = seconds;
    }

    public string Message { get; }

    public float Seconds { get; }

    public override bool IsModal => false;

    /// <summary>
    /// The plug-in's show time: 0 short, 1 long (the phone's two toast lengths); any larger figure counts as
    /// milliseconds, kept between half a second and ten seconds.
    /// </summary>
    public static float SecondsFor(int showTime) => showTime switch
    {
        <= 0 => ShortSeconds,
        1 => LongSeconds,
        _ => Math.Clamp(showTime / 1000f, 0.5f, 10f),
    };

    public override void Step(float seconds, InputFrame? input)
    {
        _left -= seconds;
        if (_left <= 0f)
            Close();
    }

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
        float font = MathF.Max(16f, screenHeight / 32f);
        float width = MathF.Min(screenWidth * 0.9f, (Message.Length * font * 0.55f) + (font * 2f));
        float height = font * 2.2f;
        var rect = new RectF((screenWidth - width) / 2f, screenHeight - (height * 2.5f), width, height);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, rect, new Color(0.12f, 0.12f, 0.14f, 0.88f)));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Text, rect, Color.White, Message, font));
    }

    /// <summary>Shows a toast on the main thread of the runtime.</summary>
    public static void Show(EngineRuntime runtime, string message, float seconds) =>
        runtime.ShowOverlay(new ToastOverlay(message, seconds));
}
