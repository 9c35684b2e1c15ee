using Engine.Input;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// Reads the window's input into an <see cref="InputFrame"/>: the left mouse button or the first touch point is the
/// primary touch; Escape and Backspace are the back key (<see cref="KeyCode.Escape"/>); the close button asks to close.
/// </summary>
public sealed class DeviceInput
{
    private bool _wasHeld;

    public void Read(InputFrame input)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click shorter than a frame still counts as a press and a release.
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.TouchPosition = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        input.TouchDown |= pressed || (held && !_wasHeld);
        input.TouchUp |= released || (!held && _wasHeld);
        input.TouchHeld = held;
        _wasHeld = held;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
            input.PressKey(KeyCode.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace))
            input.PressKey(KeyCode.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter))
            input.PressKey(KeyCode.Return);
        if (Raylib.IsKeyPressed(KeyboardKey.Space))
            input.PressKey(KeyCode.Space);
        if (Raylib.WindowShouldClose())
            input.CloseRequested = true;
    }
}
