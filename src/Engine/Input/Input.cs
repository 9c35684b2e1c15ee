/*
 * Forwards each read to the current runtime's scene input, looked up anew every time, so no input
 * is stored here.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>The input that the scene sees this frame.</summary>
public static class Input
{
    private static InputFrame Frame => EngineRuntime.Require().SceneInput;

    public static bool TouchDown => Frame.TouchDown;

    public static bool TouchHeld => Frame.TouchHeld;

    public static bool TouchUp => Frame.TouchUp;

    public static Vector2 TouchPosition => Frame.TouchPosition;

    /// <summary>
    /// Searches the frame's list of pressed keys, which InputFrame.NextFrame empties.
    /// </summary>
    public static bool KeyPressed(KeyCode key) => Frame.WasPressed(key);
}
