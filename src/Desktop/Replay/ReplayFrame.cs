using System.Numerics;
using Engine.Input;

namespace Desktop.Replay;

/// <summary>One recorded frame: how long it lasted, the window size, and the input it was stepped with (touches in window pixels).</summary>
public sealed record ReplayFrame(
    float Seconds,
    int Width,
    int Height,
    Vector2 TouchPosition,
    bool TouchDown,
    bool TouchHeld,
    bool TouchUp,
    bool CloseRequested,
    IReadOnlyList<KeyCode> Keys)
{
    /// <summary>Puts this frame's input into <paramref name="input"/> in place of what it held.</summary>
    public void ApplyTo(InputFrame input)
    {
        input.Blank();
        input.TouchPosition = TouchPosition;
        input.TouchDown = TouchDown;
        input.TouchHeld = TouchHeld;
        input.TouchUp = TouchUp;
        input.CloseRequested = CloseRequested;
        for (int i = 0; i < Keys.Count; i++)
            input.PressKey(Keys[i]);
    }
}
