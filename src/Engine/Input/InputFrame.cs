using System.Numerics;

namespace Engine.Input;

/// <summary>The input of one frame, as the host saw it.</summary>
public sealed class InputFrame
{
    private readonly List<KeyCode> _keys = new(4);

    /// <summary>The primary touch went down this frame.</summary>
    public bool TouchDown { get; set; }

    /// <summary>The primary touch is down now (also on the frame it went down).</summary>
    public bool TouchHeld { get; set; }

    /// <summary>The primary touch was released this frame.</summary>
    public bool TouchUp { get; set; }

    /// <summary>Where the primary touch is, in screen pixels from the top left.</summary>
    public Vector2 TouchPosition { get; set; }

    /// <summary>The window was asked to close (its close button).</summary>
    public bool CloseRequested { get; set; }

    public IReadOnlyList<KeyCode> KeysPressed => _keys;

    public void PressKey(KeyCode key) => _keys.Add(key);

    public bool WasPressed(KeyCode key) => _keys.Contains(key);

    /// <summary>Clears the edges of the frame; the held state and position stay.</summary>
    public void NextFrame()
    {
        TouchDown = false;
        TouchUp = false;
        CloseRequested = false;
        _keys.Clear();
    }

    public void CopyFrom(InputFrame other)
    {
        TouchDown = other.TouchDown;
        TouchHeld = other.TouchHeld;
        TouchUp = other.TouchUp;
        TouchPosition = other.TouchPosition;
        CloseRequested = other.CloseRequested;
        _keys.Clear();
        _keys.AddRange(other._keys);
    }

    /// <summary>No touch and no key, keeping the position (what the game gets behind a modal overlay).</summary>
    public void Blank()
    {
        TouchDown = false;
        TouchHeld = false;
        TouchUp = false;
        _keys.Clear();
    }
}
