using System.Numerics;
using Desktop.Focus;
using Engine.Input;

namespace Desktop.Input;

/// <summary>
/// Where the sources put what their devices gave: the pointer (the last source that points this look wins, so a
/// finger on the screen goes before the mouse), moves and presses of the focus, the game's keys and the window's.
/// </summary>
public sealed class InputFeed
{
    private readonly List<FocusIntent> _intents = new(8);
    private readonly List<KeyCode> _keys = new(8);
    // Kept until the window takes them, however many frames a scripted player holds the window's input.
    private readonly Queue<HostKey> _hostKeys = new(16);

    internal bool Pointing { get; private set; }

    internal bool PointerHeld { get; private set; }

    internal Vector2 PointerAt { get; private set; }

    /// <summary>The mouse moved or a finger touched since the last frame: the focus is hidden.</summary>
    internal bool PointerMoved { get; set; }

    /// <summary>The pad's free pointer (the right stick).</summary>
    public PadPointer PadPointer { get; } = new();

    internal IReadOnlyList<FocusIntent> Intents => _intents;

    internal IReadOnlyList<KeyCode> Keys => _keys;

    /// <summary>Where the pointer is and whether it is down, as this device sees it; a later source in the list overrides an earlier one.</summary>
    public void Point(bool held, Vector2 at)
    {
        Pointing = true;
        PointerHeld = held;
        PointerAt = at;
    }

    /// <summary>A pointer moved or touched: the focus ring hides until the next key or pad press.</summary>
    public void Moved() => PointerMoved = true;

    public void Navigate(FocusIntent intent)
    {
        if (_intents.Count < 16)
            _intents.Add(intent);
    }

    /// <summary>A key the game hears as it is (the back key, Return, Space).</summary>
    public void Key(KeyCode key)
    {
        if (_keys.Count < 16)
            _keys.Add(key);
    }

    /// <summary>A key of the window's own (<see cref="HostKeys"/>), for the window to act on.</summary>
    public void HostKeyPressed(HostKey key)
    {
        if (_hostKeys.Count < 16)
            _hostKeys.Enqueue(key);
    }

    /// <summary>The next key of the window's pressed since the window last looked, in order.</summary>
    internal bool TakeHostKey(out HostKey key) => _hostKeys.TryDequeue(out key);

    internal void BeginLook() => Pointing = false;

    internal void ClearFrame()
    {
        _intents.Clear();
        _keys.Clear();
        PointerMoved = false;
    }
}
