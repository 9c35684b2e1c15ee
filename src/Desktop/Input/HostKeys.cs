using Raylib_cs;

namespace Desktop.Input;

/// <summary>What a key of the window's own does; the window's frame input acts on it, the game never hears it.</summary>
public enum HostKey
{
    /// <summary>The window fills the screen, or comes back.</summary>
    Fullscreen,

    /// <summary>The ad monitor shows or hides.</summary>
    Monitor,

    /// <summary>The music goes off, or on again.</summary>
    Music,
}

/// <summary>One key of the window's: the key, whether it counts only with Alt down, and what it does.</summary>
public readonly record struct HostKeyRow(KeyboardKey Key, bool WithAlt, HostKey Does);

/// <summary>
/// The window's own keys, in one table: the keyboard hands a key found here to the window's frame input instead of
/// to the game. A row without Alt counts with Alt down too. A new key of the window is a row here, and the line of the
/// window's frame input that does it.
/// </summary>
public static class HostKeys
{
    public static IReadOnlyList<HostKeyRow> Rows { get; } =
    [
        new(KeyboardKey.F11, WithAlt: false, HostKey.Fullscreen),
        new(KeyboardKey.Enter, WithAlt: true, HostKey.Fullscreen),
        new(KeyboardKey.KpEnter, WithAlt: true, HostKey.Fullscreen),
        new(KeyboardKey.F2, WithAlt: false, HostKey.Monitor),
        new(KeyboardKey.M, WithAlt: false, HostKey.Music),
    ];

    /// <summary>What <paramref name="key"/> does for the window, pressed with or without Alt; null when it is not the window's.</summary>
    public static HostKey? Find(KeyboardKey key, bool alt)
    {
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Key == key && (alt || !rows[i].WithAlt))
                return rows[i].Does;
        }
        return null;
    }
}
