using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.Focus;

/// <summary>
/// The focus of keys and pads. It stands on one control of the screen (<see cref="ScreenControls"/>): on a new screen
/// on the one the glow marks, else on the first in reading order. A move goes to the nearest control in that
/// direction (<see cref="FocusMoves"/>: the same press from the same control always goes to the same place), Next and Previous walk the
/// reading order, a press is a tap on the control: down on one frame, up on the next, where a finger would touch it.
/// On the assembly screen a press on a piece picks it (a touch going down on it and staying down); the focus then
/// walks the empty places and the touch follows it there, so the piece is carried over the picture; a press lets the
/// touch go there (after a frame held there, when the focus came in the frame of the press), and the game's own drop
/// test takes or refuses the piece. The next pick of a refused piece starts its walk on the place after the one that
/// refused it (reading order, wrapping), so pressing alone visits every empty place in turn. The back key while a piece is held
/// carries it back where it was picked and lets go there, so it goes home. The ring is drawn only after a key or pad
/// press; a mouse move or a touch hides it.
/// </summary>
public sealed class FocusNavigator
{
    private enum Phase
    {
        Idle,
        TapUp,
        Holding,
        DropHeld,
        DropUp,
        HomeHeld,
        HomeUp,
    }

    private readonly ScreenControls _screen = new();
    private readonly FocusRing _ring = new();
    private double _gameTime;
    private FocusControl? _focus;
    // The piece the focus was on when it picked, to stand on again after the drop.
    private FocusControl? _pieceFocus;
    // Where each piece of this assembly was last let go: its next pick walks on from the place after that one, so
    // pressing alone visits every empty place in turn.
    private readonly Dictionary<Transform, FocusControl> _droppedOn = new(16);
    private Phase _phase;
    private Vector2 _touchAt;
    private Vector2 _pickedAt;
    private Transform? _held;
    private (object? Modal, int Scene, int Location) _screenKey;
    private bool _swallowBack;
    private bool _followGlow = true;
    // Where the focus stood when a modal overlay came over the screen, to stand there again once it closes.
    private (int Scene, int Location, FocusControl? Focus, bool FollowGlow) _beforeModal;
    // The touch goes down this frame (a tap or a pick).
    private bool _pressDown;

    /// <summary>Hears one line each time the focus lands somewhere else (a diagnostic for tests and support); null for none.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>The ring is shown (after a key or pad press, until a pointer moves).</summary>
    public bool Shown { get; private set; }

    /// <summary>The control the focus stands on, or null when the screen has none.</summary>
    public FocusControl? Focused => _focus;

    /// <summary>The controls of the screen as last looked at, in reading order.</summary>
    public IReadOnlyList<FocusControl> Controls => _screen.Controls;

    /// <summary>A piece is being carried by the focus.</summary>
    public bool IsHolding => _phase is Phase.Holding or Phase.DropHeld or Phase.DropUp or Phase.HomeHeld or Phase.HomeUp;

    /// <summary>A tap or a carried piece is under way: the touch is the focus's until it is let go.</summary>
    public bool Busy => _phase != Phase.Idle;

    /// <summary>The back key of this frame was used to let a held piece go home; the game does not hear it.</summary>
    internal bool SwallowedBack => _swallowBack;

    /// <summary>
    /// One frame: looks at the screen, follows the intents of the keys and pads in order, and writes the touch they stand
    /// for into <paramref name="input"/> (unless the pointer has it: <paramref name="pointerBusy"/>).
    /// </summary>
    public void Update(EngineRuntime runtime, IReadOnlyList<FocusIntent> intents, bool pointerMoved, bool pointerBusy, InputFrame input)
    {
        _swallowBack = false;
        _gameTime = runtime.GameTime;
        CheckHold();
        _screen.Refresh(runtime, IsHolding ? _held : null);
        var key = ScreenKey();
        if (key != _screenKey)
        {
            var was = _screenKey;
            if (was.Modal is null && key.Modal is not null)
                _beforeModal = (was.Scene, was.Location, _focus, _followGlow);
            _screenKey = key;
            _droppedOn.Clear();
            _followGlow = true;
            if (was.Modal is not null && key.Modal is null)
                ComeBack(key);
        }
        // Until the player moves it, the focus stays with the glow (which may settle a few frames after the screen opens).
        if (_followGlow || (_focus is FocusControl f && IndexOf(f) < 0))
            _focus = null;
        _focus ??= StartControl();
        if (pointerMoved && !IsHolding)
            Shown = false;
        for (int i = 0; i < intents.Count; i++)
            Follow(intents[i], pointerBusy);
        Write(input);
        if (Report is not null)
            ReportChange();
    }

    // A modal overlay closed: the focus goes back to the control it stood on before, when the screen under it is the
    // same and still has that control and the player had moved the focus there. Where the game's glow marks a control
    // (the next thing to play), the focus goes with the glow instead, as on any new screen.
    private void ComeBack((object? Modal, int Scene, int Location) key)
    {
        var before = _beforeModal;
        _beforeModal = default;
        if (before.FollowGlow || before.Focus is not FocusControl f || before.Scene != key.Scene || before.Location != key.Location)
            return;
        int at = IndexOf(f);
        if (at < 0 || _screen.Game.TryGlow(out _))
            return;
        _focus = _screen.Controls[at];
        _followGlow = false;
    }

    private (object? Modal, int Scene, object? Owner, int Index, int Count, bool Holding, bool Shown) _reported;

    // Only when something changed is a line made, so a report costs nothing on quiet frames.
    private void ReportChange()
    {
        int at = _focus is FocusControl focused ? IndexOf(focused) : -1;
        var now = (_screenKey.Modal, _screenKey.Scene, _focus?.Owner, at, _screen.Controls.Count, IsHolding, Shown);
        if (now == _reported)
            return;
        _reported = now;
        string screen = _screen.Modal?.GetType().Name ?? _screen.Game.Name;
        string on = _focus is FocusControl f ? $"{Label(f)} ({at + 1} of {_screen.Controls.Count})" : $"nothing (0 of {_screen.Controls.Count})";
        string held = IsHolding && _held is not null ? $", holding {_held.SceneObject.Name}" : "";
        Report!($"Focus: {screen}, {on}{held}{(Shown ? "" : ", hidden")}");
    }

    /// <summary>What a control is called in reports: its object's name, the piece whose place it is, or its overlay and number.</summary>
    public static string Label(in FocusControl control) => control.Owner switch
    {
        Engine.Physics.PickBox box => box.SceneObject.Name,
        Transform piece => "place of " + piece.SceneObject.Name,
        Engine.Gui.Overlay overlay => $"{overlay.GetType().Name} {control.Index}",
        IReadOnlyList<Engine.Gui.GuiButton> buttons => control.Index < buttons.Count ? buttons[control.Index].Label : "button",
        _ => "control",
    };

    /// <summary>The pointer wants the touch: a carried piece goes home first.</summary>
    public void LetGo()
    {
        if (_phase == Phase.Holding)
            _phase = Phase.HomeHeld;
    }

    /// <summary>Adds the ring around the focused control to the frame's canvas (in game-area pixels), when it is shown.</summary>
    public void AddRing(DrawList draw, Engine.Layout.GameArea area)
    {
        if (Shown && _focus is FocusControl f)
            _ring.Add(draw, area, f.Rect, _gameTime, Report);
        else
            _ring.Hidden();
    }

    /// <summary>The warm yellow of the game's glow.</summary>
    public static readonly Color RingColour = new(1f, 0.84f, 0.32f, 1f);

    private (object? Modal, int Scene, int Location) ScreenKey()
    {
        var game = _screen.Game;
        return (_screen.Modal, game.HasGame ? (int)game.Kind : -1, game.Location);
    }

    private void Follow(FocusIntent intent, bool pointerBusy)
    {
        if (intent == FocusIntent.Back)
        {
            if (_phase == Phase.Holding)
            {
                _swallowBack = true;
                _phase = Phase.HomeHeld;
            }
            return;
        }
        // While a finger or the mouse is down the keys do not fight it for the touch.
        if (pointerBusy)
            return;
        bool wasShown = Shown;
        Shown = true;
        if (_phase is not (Phase.Idle or Phase.Holding))
            return;
        switch (intent)
        {
            case FocusIntent.Press:
                Press();
                break;
            case FocusIntent.Next or FocusIntent.Previous:
                if (wasShown)
                    Walk(intent == FocusIntent.Next ? 1 : -1);
                _followGlow = false;
                break;
            default:
                if (wasShown)
                    Move(intent);
                _followGlow = false;
                break;
        }
    }

    private void Press()
    {
        if (_focus is not FocusControl f)
            return;
        if (_phase == Phase.Holding)
        {
            if (f.Kind == FocusControlKind.Place)
            {
                if (_held is not null)
                    _droppedOn[_held] = f;
                // The drop test judges where the piece is: when the focus came onto this place in this very frame,
                // the touch first carries the piece there for a frame, and lets go on the next.
                _phase = f.Centre == _touchAt ? Phase.DropUp : Phase.DropHeld;
                _touchAt = f.Centre;
            }
            return;
        }
        _touchAt = f.Centre;
        if (f.Kind == FocusControlKind.Piece && f.Owner is Engine.Physics.PickBox box)
        {
            _pieceFocus = f;
            _pickedAt = f.Centre;
            _held = box.Transform;
            // The places are the controls from the next look on; the focus then starts on the first, or on the one
            // after the place this piece was last let go on.
            _focus = null;
            _pressDown = true;
            _phase = Phase.Holding;
            return;
        }
        _pressDown = true;
        _phase = Phase.TapUp;
    }

    private void Write(InputFrame input)
    {
        if (_pressDown)
        {
            _pressDown = false;
            input.TouchPosition = _touchAt;
            input.TouchDown = true;
            input.TouchHeld = true;
            return;
        }
        switch (_phase)
        {
            case Phase.TapUp:
                Up(input, _touchAt);
                break;
            case Phase.Holding:
                if (_focus is FocusControl { Kind: FocusControlKind.Place } place)
                    _touchAt = place.Centre;
                input.TouchPosition = _touchAt;
                input.TouchHeld = true;
                break;
            case Phase.DropHeld:
                HeldFrame(input, Phase.DropUp);
                break;
            case Phase.DropUp:
                Up(input, _touchAt);
                break;
            case Phase.HomeHeld:
                _touchAt = _pickedAt;
                HeldFrame(input, Phase.HomeUp);
                break;
            case Phase.HomeUp:
                Up(input, _touchAt);
                break;
        }
    }

    // One frame of the touch held where it is to go up, so the game moves the piece there; the release comes next.
    private void HeldFrame(InputFrame input, Phase next)
    {
        input.TouchPosition = _touchAt;
        input.TouchHeld = true;
        _phase = next;
    }

    private void Up(InputFrame input, Vector2 at)
    {
        bool wasHolding = IsHolding;
        input.TouchPosition = at;
        input.TouchHeld = false;
        input.TouchUp = true;
        _phase = Phase.Idle;
        if (wasHolding)
        {
            _held = null;
            // Back on the pieces: the one picked if it is still waiting, else the first.
            _focus = _pieceFocus;
            _pieceFocus = null;
        }
    }

    // The game may not have taken the piece (one was still growing into its place), or left the assembly screen:
    // then the touch is let go at once.
    private void CheckHold()
    {
        if (_phase != Phase.Holding || _pressDown)
            return;
        if (_screen.Game.HeldPiece is Transform held)
            _held = held;
        else
            _phase = Phase.HomeUp;
    }

    private FocusControl? StartControl()
    {
        var controls = _screen.Controls;
        if (controls.Count == 0)
            return null;
        if (_screen.Modal is null && !IsHolding && _screen.Game.TryGlow(out var glow))
        {
            int best = -1;
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < controls.Count; i++)
            {
                float d = Vector2.DistanceSquared(controls[i].Centre, glow);
                if (controls[i].Rect.Contains(glow))
                    d -= 1e9f;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
            return controls[best];
        }
        if (IsHolding && _held is not null && _droppedOn.TryGetValue(_held, out var dropped))
            return controls[PlaceAfter(dropped)];
        return controls[0];
    }

    // The place after the one a piece was last let go on, in reading order and wrapping; when that one has been
    // filled since, the first that reads after where it was.
    private int PlaceAfter(in FocusControl dropped)
    {
        var controls = _screen.Controls;
        int at = IndexOf(dropped);
        if (at >= 0)
            return (at + 1) % controls.Count;
        for (int i = 0; i < controls.Count; i++)
        {
            if (ScreenControls.ReadsBefore(dropped, controls[i]))
                return i;
        }
        return 0;
    }

    private int IndexOf(in FocusControl control)
    {
        var controls = _screen.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            if (controls[i].IsSame(control))
                return i;
        }
        return -1;
    }

    private void Walk(int step)
    {
        var controls = _screen.Controls;
        if (controls.Count == 0)
            return;
        int at = _focus is FocusControl f ? IndexOf(f) : -1;
        int next = at < 0 ? 0 : (at + step + controls.Count) % controls.Count;
        _focus = controls[next];
    }

    // The arrow's rule is FocusMoves's: the nearest control ahead within a cone, the same row or column first.
    private void Move(FocusIntent intent)
    {
        if (_focus is not FocusControl f || IndexOf(f) is not (>= 0 and var at))
            return;
        int to = FocusMoves.Target(_screen.Controls, at, intent);
        if (to >= 0)
            _focus = _screen.Controls[to];
    }
}
