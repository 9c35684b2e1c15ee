namespace Desktop.Focus;

/// <summary>What a key or a pad button asks of the focus.</summary>
public enum FocusIntent
{
    Up,
    Down,
    Left,
    Right,

    /// <summary>The next control in reading order (Tab, the right shoulder).</summary>
    Next,

    /// <summary>The control before in reading order (Shift+Tab, the left shoulder).</summary>
    Previous,

    /// <summary>Press the focused control (Enter, Space, the pad's south button).</summary>
    Press,

    /// <summary>The back key (Escape, Backspace, the pad's east button); while a piece is held it lets the piece go home.</summary>
    Back,
}
