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
/// Every pad plays, and together they count as one: a button counts when it goes down on one pad while it is up on
/// all the others, and the left stick that is pushed furthest moves the focus, so two pads (or one pad the system
/// shows twice) pressing at once press once.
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
    // Down on some pad at the last look (the south button only while it is not the pointer's touch).
    private readonly bool[] _anyDown = new bool[8];
    private readonly bool[] _southPointer = new bool[MaxPads];
    private bool _stickOut;

    public void Collect(InputFeed feed)
    {
        var pointer = feed.PadPointer;
        bool pointerHeld = false;
        int count = Math.Min(pads.Count, MaxPads);
        Span<bool> downNow = stackalloc bool[Buttons.Length];
        Vector2 stick = Vector2.Zero;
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
                downNow[b] |= down;
            }
            var left = new Vector2(pads.Axis(pad, GamepadAxis.LeftX), pads.Axis(pad, GamepadAxis.LeftY));
            if (Strength(left) > Strength(stick))
                stick = left;
        }
        for (int b = 0; b < Buttons.Length; b++)
        {
            if (downNow[b] && !_anyDown[b])
                Press(feed, Buttons[b].Intent);
            _anyDown[b] = downNow[b];
        }
        StickMoves(feed, stick);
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

    private static float Strength(Vector2 stick) => MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));

    // The left stick moves the focus like the D-pad: once per push past the mark, along its stronger axis.
    private void StickMoves(InputFeed feed, Vector2 stick)
    {
        float strength = Strength(stick);
        if (_stickOut)
        {
            if (strength < StickRest)
                _stickOut = false;
            return;
        }
        if (strength < StickPush)
            return;
        _stickOut = true;
        feed.Navigate(MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X > 0f ? FocusIntent.Right : FocusIntent.Left)
            : (stick.Y > 0f ? FocusIntent.Down : FocusIntent.Up));
    }

    private void Forget(int pad)
    {
        for (int b = 0; b < Buttons.Length; b++)
            _down[pad, b] = false;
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
