using System.Numerics;
using Raylib_cs;
using Desktop.Files;
using Desktop.Focus;

namespace Desktop.Input;

/// <summary>What the gamepad source reads: the pads plugged in, their buttons by position and their sticks.</summary>
public interface IGamepads
{
    /// <summary>How many pad numbers are looked at (0 to Count - 1).</summary>
    int Count { get; }

    bool IsAvailable(int pad);

    string Name(int pad);

    bool IsDown(int pad, GamepadButton button);

    /// <summary>-1 to 1; a stick's y is positive downwards.</summary>
    float Axis(int pad, GamepadAxis axis);
}

/// <summary>
/// Every gamepad plugged in, by the position of its buttons, so Xbox, PlayStation and Switch-style pads play alike:
/// the D-pad and the left stick move the focus, the shoulders walk it, the south button presses (A on an Xbox-style
/// pad), the east button is the back key. The right stick moves a free pointer (<see cref="PadPointer"/>); while it
/// is shown the south button is the touch at the pointer, so drags work too. A pad plugged in or out says so in the log.
/// </summary>
public sealed class GamepadSource(IGamepads pads) : IInputSource
{
    private const int MaxPads = 8;

    // A stick pushed past this moves the focus once; it moves again after coming back under the lower figure.
    private const float StickPush = 0.6f;
    private const float StickRest = 0.35f;

    private static readonly (GamepadButton Button, FocusIntent Intent)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, FocusIntent.Up),
        (GamepadButton.LeftFaceDown, FocusIntent.Down),
        (GamepadButton.LeftFaceLeft, FocusIntent.Left),
        (GamepadButton.LeftFaceRight, FocusIntent.Right),
        (GamepadButton.LeftTrigger1, FocusIntent.Previous),
        (GamepadButton.RightTrigger1, FocusIntent.Next),
        (GamepadButton.RightFaceDown, FocusIntent.Press),
        (GamepadButton.RightFaceRight, FocusIntent.Back),
    ];

    private readonly bool[] _available = new bool[MaxPads];
    private readonly bool[,] _down = new bool[MaxPads, 8];
    private readonly bool[] _stickOut = new bool[MaxPads];
    private readonly bool[] _southPointer = new bool[MaxPads];

    public void Collect(InputFeed feed)
    {
        var pointer = feed.PadPointer;
        bool pointerHeld = false;
        int count = Math.Min(pads.Count, MaxPads);
        for (int pad = 0; pad < count; pad++)
        {
            bool available = pads.IsAvailable(pad);
            if (available != _available[pad])
            {
                _available[pad] = available;
                HostLog.Info(available ? $"Gamepad {pad} plugged in: \"{pads.Name(pad)}\"." : $"Gamepad {pad} unplugged.");
                if (!available)
                    Forget(pad);
            }
            if (!available)
                continue;
            for (int b = 0; b < Buttons.Length; b++)
            {
                bool down = pads.IsDown(pad, Buttons[b].Button);
                bool pressed = down && !_down[pad, b];
                _down[pad, b] = down;
                var intent = Buttons[b].Intent;
                if (intent == FocusIntent.Press)
                {
                    // With the free pointer shown, the south button is the touch at the pointer.
                    if (pressed)
                        _southPointer[pad] = pointer.Shown;
                    if (down && _southPointer[pad])
                    {
                        pointerHeld = true;
                        continue;
                    }
                    if (!down)
                        _southPointer[pad] = false;
                }
                if (pressed)
                    Press(feed, intent);
            }
            StickMoves(feed, pad);
        }
        pointer.Held = pointerHeld;
        if (pointer.Shown)
            feed.Point(pointerHeld, pointer.Position);
    }

    public void Read(InputFeed feed, float seconds)
    {
        var pointer = feed.PadPointer;
        if (feed.PointerMoved && !pointer.Held)
            pointer.Hide();
        Vector2 push = Vector2.Zero;
        int count = Math.Min(pads.Count, MaxPads);
        for (int pad = 0; pad < count; pad++)
        {
            if (!_available[pad])
                continue;
            var stick = new Vector2(pads.Axis(pad, GamepadAxis.RightX), pads.Axis(pad, GamepadAxis.RightY));
            if (stick.LengthSquared() > push.LengthSquared())
                push = stick;
        }
        pointer.Move(push, seconds);
    }

    private static void Press(InputFeed feed, FocusIntent intent)
    {
        feed.Navigate(intent);
        if (intent == FocusIntent.Back)
            feed.Key(Engine.Input.KeyCode.Escape);
    }

    // The left stick moves the focus like the D-pad: once per push past the mark, along its stronger axis.
    private void StickMoves(InputFeed feed, int pad)
    {
        float x = pads.Axis(pad, GamepadAxis.LeftX);
        float y = pads.Axis(pad, GamepadAxis.LeftY);
        float strength = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (_stickOut[pad])
        {
            if (strength < StickRest)
                _stickOut[pad] = false;
            return;
        }
        if (strength < StickPush)
            return;
        _stickOut[pad] = true;
        feed.Navigate(MathF.Abs(x) >= MathF.Abs(y)
            ? (x > 0f ? FocusIntent.Right : FocusIntent.Left)
            : (y > 0f ? FocusIntent.Down : FocusIntent.Up));
    }

    private void Forget(int pad)
    {
        for (int b = 0; b < Buttons.Length; b++)
            _down[pad, b] = false;
        _stickOut[pad] = false;
        _southPointer[pad] = false;
    }
}

/// <summary>Raylib's gamepads (after <see cref="GamepadMappings"/> are loaded).</summary>
public sealed class RaylibGamepads : IGamepads
{
    public int Count => 4;

    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public string Name(int pad) => Raylib.GetGamepadName_(pad);

    public bool IsDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}

/// <summary>
/// Pads played by a script (the scripted player, tests; no machine here has a real pad): plug them in, hold buttons,
/// push sticks.
/// </summary>
public sealed class ScriptedGamepads : IGamepads
{
    private readonly List<ScriptedPad> _pads = [];

    public int Count => _pads.Count;

    /// <summary>Pad <paramref name="index"/>, plugged in (made when first asked for).</summary>
    public ScriptedPad this[int index]
    {
        get
        {
            while (_pads.Count <= index)
                _pads.Add(new ScriptedPad());
            return _pads[index];
        }
    }

    public bool IsAvailable(int pad) => _pads[pad].PluggedIn;

    public string Name(int pad) => _pads[pad].Name;

    public bool IsDown(int pad, GamepadButton button) => _pads[pad].Down.Contains(button);

    public float Axis(int pad, GamepadAxis axis) => _pads[pad].Axes.TryGetValue(axis, out float v) ? v : 0f;
}

/// <summary>One scripted pad's state.</summary>
public sealed class ScriptedPad
{
    public bool PluggedIn { get; set; } = true;

    public string Name { get; set; } = "Scripted pad";

    public HashSet<GamepadButton> Down { get; } = [];

    public Dictionary<GamepadAxis, float> Axes { get; } = [];

    public void Hold(GamepadButton button, bool down)
    {
        if (down)
            Down.Add(button);
        else
            Down.Remove(button);
    }
}
