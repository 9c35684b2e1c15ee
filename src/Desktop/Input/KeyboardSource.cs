using Desktop.Focus;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>What the keyboard source reads: the keys pressed since the last look, in order, and which are down now.</summary>
public interface IKeyboard
{
    /// <summary>The next key pressed since the last look, or <see cref="KeyboardKey.Null"/> when there is none.</summary>
    KeyboardKey NextPressed();

    bool IsDown(KeyboardKey key);
}

/// <summary>
/// The keyboard: arrows move the focus, Tab and Shift+Tab walk it, Enter and Space press the focused control, Escape
/// and Backspace are the back key. The window's own keys (<see cref="HostKeys"/>: F11 and Alt+Enter, F2, M) go to the
/// window instead.
/// </summary>
public sealed class KeyboardSource(IKeyboard keyboard) : IInputSource
{
    // Alt was down (or pressed) at the last look: the Enter of a quick Alt+Enter may come in the next read of the
    // events, after Alt's release.
    private bool _altAtLastLook;

    public void Collect(InputFeed feed)
    {
        bool altDown = keyboard.IsDown(KeyboardKey.LeftAlt) || keyboard.IsDown(KeyboardKey.RightAlt);
        bool alt = altDown || _altAtLastLook;
        bool altPressed = false;
        bool shift = keyboard.IsDown(KeyboardKey.LeftShift) || keyboard.IsDown(KeyboardKey.RightShift);
        for (var key = keyboard.NextPressed(); key != KeyboardKey.Null; key = keyboard.NextPressed())
        {
            if (HostKeys.Find(key, alt) is HostKey hostKey)
            {
                feed.HostKeyPressed(hostKey);
                continue;
            }
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt:
                    alt = true;
                    altPressed = true;
                    break;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                    shift = true;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    feed.Navigate(FocusIntent.Press);
                    feed.Key(KeyCode.Return);
                    break;
                case KeyboardKey.Space:
                    feed.Navigate(FocusIntent.Press);
                    feed.Key(KeyCode.Space);
                    break;
                case KeyboardKey.Escape:
                    feed.Navigate(FocusIntent.Back);
                    feed.Key(KeyCode.Escape);
                    break;
                case KeyboardKey.Backspace:
                    feed.Navigate(FocusIntent.Back);
                    feed.Key(KeyCode.Escape);
                    feed.Key(KeyCode.Backspace);
                    break;
                case KeyboardKey.Up:
                    feed.Navigate(FocusIntent.Up);
                    break;
                case KeyboardKey.Down:
                    feed.Navigate(FocusIntent.Down);
                    break;
                case KeyboardKey.Left:
                    feed.Navigate(FocusIntent.Left);
                    break;
                case KeyboardKey.Right:
                    feed.Navigate(FocusIntent.Right);
                    break;
                case KeyboardKey.Tab:
                    feed.Navigate(shift ? FocusIntent.Previous : FocusIntent.Next);
                    break;
            }
        }
        _altAtLastLook = altDown || altPressed;
    }

    // A key is an edge, all of it taken in by Collect.
    public void Read(InputFeed feed, float seconds)
    {
    }
}

/// <summary>
/// The window's keyboard. Raylib's queue of key presses keeps a press even when its release came in the same read of
/// the events (a quick tap of a key), which the key's state alone would not show. The queue lasts until the next read.
/// </summary>
public sealed class RaylibKeyboard : IKeyboard
{
    public KeyboardKey NextPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
}

/// <summary>A keyboard played by a script (the scripted player, tests): keys pressed in order, keys held down.</summary>
public sealed class ScriptedKeyboard : IKeyboard
{
    private readonly Queue<KeyboardKey> _pressed = new(8);
    private readonly HashSet<KeyboardKey> _down = [];

    /// <summary>A press and release, seen at the next look.</summary>
    public void Press(KeyboardKey key) => _pressed.Enqueue(key);

    /// <summary>Holds a key down (Shift, Alt) or lets it go.</summary>
    public void Hold(KeyboardKey key, bool down)
    {
        if (down)
            _down.Add(key);
        else
            _down.Remove(key);
    }

    public KeyboardKey NextPressed() => _pressed.TryDequeue(out var key) ? key : KeyboardKey.Null;

    public bool IsDown(KeyboardKey key) => _down.Contains(key);
}
