using System.Collections;
using System.Numerics;
using Desktop.Focus;
using Desktop.Input;
using Engine;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Desktop.Autoplay;

/// <summary>What the scripted player plays through.</summary>
public enum AutoplayInput
{
    /// <summary>Taps and drags of a finger.</summary>
    Pointer,

    /// <summary>The keyboard only: arrows and Tab move the focus, Enter or Space press, Escape is the back key.</summary>
    Keys,

    /// <summary>A gamepad only: the D-pad and shoulders move the focus, the south button presses, the east one is back.</summary>
    Pad,
}

/// <summary>
/// A scripted player. It looks at the screen and plays through real input only: it taps the open
/// location and its next item, drags each piece along a path to its place (now and then it misses
/// and the piece goes back), closes advertisements with their close button, and goes on. It never
/// calls the game's methods. Call <see cref="Drive"/> before every frame with that frame's input.
/// With the keyboard or a pad it plays through a scripted keyboard or pad and the focus only: it moves the focus to
/// what it would tap and presses it; on the assembly screen it picks a piece, walks the places and drops it on one,
/// now and then a wrong one first, as a child would.
/// </summary>
public sealed class Autoplayer
{
    // Frames between two key presses, so each move is seen before the next.
    private const int FramesBetweenKeys = 2;

    private readonly Random _random;
    private readonly int? _itemLimit;
    private readonly ScriptedKeyboard _keys = new();
    private readonly ScriptedGamepads _pads = new();
    private readonly GameScreen _game = new();
    private IEnumerator? _plan;
    private string? _lastRecord;

    public Autoplayer(int seed, int? itemLimit)
        : this(seed, itemLimit, AutoplayInput.Pointer)
    {
    }

    public Autoplayer(int seed, int? itemLimit, AutoplayInput input)
    {
        _random = new Random(seed);
        _itemLimit = itemLimit;
        InputKind = input;
        if (input != AutoplayInput.Pointer)
        {
            Sources = InputSources.Scripted(_keys, _pads);
            if (input == AutoplayInput.Pad)
                _ = _pads[0];
        }
    }

    public AutoplayInput InputKind { get; }

    /// <summary>The scripted keyboard and pad it plays with (and their focus), or null when it plays by touch.</summary>
    public InputSources? Sources { get; }

    /// <summary>Presses of the focus on a place that was not the piece's (each piece then goes back to its slot).</summary>
    public int WrongPlaces { get; private set; }

    /// <summary>Items finished since the start.</summary>
    public int FinishedItems { get; private set; }

    /// <summary>Drops that missed on purpose (each piece then goes back to its slot).</summary>
    public int Misses { get; private set; }

    public int AdsClosed { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>How often a drop misses on purpose.</summary>
    public double MissChance { get; init; } = 0.12;

    public void Drive(EngineRuntime runtime, InputFrame input)
    {
        CountFinishedItems();
        if (IsDone)
            return;
        ReleasePadButtons();
        _plan ??= Play(runtime, input);
        if (!_plan.MoveNext())
            _plan = null;
        Sources?.Read(runtime, input, Engine.Timing.Time.FrameSeconds > 0f ? Engine.Timing.Time.FrameSeconds : 1f / 60f);
    }

    private void CountFinishedItems()
    {
        if (GameScreen.Record is not string record)
            return;
        if (_lastRecord is not null && record != _lastRecord)
            FinishedItems++;
        _lastRecord = record;
    }

    /// <summary>One decision and the frames it takes; a new plan starts when it ends.</summary>
    private IEnumerator Play(EngineRuntime runtime, InputFrame input)
    {
        // Let the screen settle: fades, press animations and the return from an assembly.
        _game.Look(runtime);
        if (_game.Fading)
        {
            yield return null;
            yield break;
        }
        var modal = runtime.Overlays.LastOrDefault(o => o.IsModal && !o.IsClosed);
        if (modal is not null)
        {
            foreach (var step in CloseModal(runtime, input, modal))
                yield return step;
            yield break;
        }
        if (!_game.HasGame || GameScreen.Record is not string record)
        {
            yield return null;
            yield break;
        }
        var screen = _game.Kind;
        if (screen != GameScreenKind.Assembly && LocationToPlay(record) < 0)
        {
            // A record on which nothing can be opened would keep the player tapping for ever.
            if (IsComplete(record))
                Log.Info("autoplay: every item is finished; stopping");
            else
                Log.Warning($"autoplay: nothing can be played on the record \"{record}\" (no open location with an open item); stopping");
            Finish();
            yield break;
        }
        if (_itemLimit is int limit && FinishedItems >= limit && screen != GameScreenKind.Assembly)
        {
            foreach (var step in Wait(0.5f))
                yield return step;
            Finish();
            yield break;
        }
        var steps = screen switch
        {
            GameScreenKind.Menu => PlayMenu(input, record),
            GameScreenKind.Location => PlayLocation(input, record),
            GameScreenKind.Assembly => PlayAssembly(input),
            _ => [null],
        };
        foreach (var step in steps)
            yield return step;
    }

    // An advertisement (or another modal overlay) is up: its close button, once it has one.
    private IEnumerable<object?> CloseModal(EngineRuntime runtime, InputFrame input, Engine.Gui.Overlay modal)
    {
        if (modal.CloseButton is not RectF close)
        {
            yield return null;
            yield break;
        }
        var point = runtime.GameArea.ToWindow(new Vector2(close.X + (close.Width / 2f), close.Y + (close.Height / 2f)));
        Log.Info($"autoplay: closing {modal.GetType().Name} at frame {runtime.FrameCount}");
        foreach (var step in Press(input, point))
            yield return step;
        AdsClosed++;
        foreach (var step in Wait(0.3f))
            yield return step;
    }

    // The menu: the first open location with an open item.
    private IEnumerable<object?> PlayMenu(InputFrame input, string record)
    {
        int location = LocationToPlay(record);
        var button = location < 0 ? null : _game.LocationButton(location);
        if (button is null)
        {
            Finish();
            yield break;
        }
        foreach (var step in Press(input, ScreenOf(button.Position)))
            yield return step;
        foreach (var step in Wait(0.4f))
            yield return step;
    }

    // A location: its next open item, or back to the menu when another location is the one to play.
    private IEnumerable<object?> PlayLocation(InputFrame input, string record)
    {
        int location = LocationToPlay(record);
        string group = record.Split(':')[_game.Location];
        int item = group.IndexOf('1', 1) - 1;
        if (location < 0 && group == "0000000")
        {
            Finish();
            yield break;
        }
        if (location != _game.Location || item < 0)
        {
            if (_game.BackButton is Transform back)
            {
                foreach (var step in Press(input, ScreenOf(back.Position)))
                    yield return step;
            }
            foreach (var step in Wait(0.4f))
                yield return step;
            yield break;
        }
        foreach (var step in Press(input, ScreenOf(_game.ItemCard(item).Position)))
            yield return step;
        foreach (var step in Wait(0.4f))
            yield return step;
    }

    // The assembly screen: one waiting piece, dragged to its place (now and then missing it), or carried there with
    // the focus.
    private IEnumerable<object?> PlayAssembly(InputFrame input)
    {
        var card = _game.AssemblyCard;
        var waiting = new List<Transform>();
        _game.AddWaitingPieces(waiting);
        if (waiting.Count == 0)
        {
            yield return null;
            yield break;
        }
        var piece = waiting[_random.Next(waiting.Count)];
        var place = card.Position + _game.PlaceInCard(piece);
        if (Sources is not null)
        {
            foreach (var step in PickAndDrop(card, waiting, piece, place))
                yield return step;
            foreach (var step in Wait(0.15f + (float)(_random.NextDouble() * 0.2)))
                yield return step;
            yield break;
        }
        if (_random.NextDouble() < MissChance)
        {
            Misses++;
            place += new Vector3(0.6f, -0.35f, 0f);
        }
        foreach (var step in DragAlong(input, ScreenOf(piece.Position), ScreenOf(place), 10 + _random.Next(10)))
            yield return step;
        foreach (var step in Wait(0.15f + (float)(_random.NextDouble() * 0.2)))
            yield return step;
    }

    private void Finish()
    {
        IsDone = true;
        App.Quit();
    }

    /// <summary>The first open location with an open item, or -1 when there is none (every item done, or a record with nothing open).</summary>
    public static int LocationToPlay(string record)
    {
        var groups = record.Split(':');
        for (int l = 0; l < groups.Length; l++)
        {
            if (groups[l].Length > 1 && groups[l][0] == '1' && groups[l].IndexOf('1', 1) > 0)
                return l;
        }
        return -1;
    }

    private static bool IsComplete(string record) => record.Split(':').All(g => g.Length > 0 && g.All(c => c == '0'));

    // The player touches the window; the game area inside it is what the camera maps to.
    private static Vector2 ScreenOf(Vector3 world) => EngineRuntime.Require().GameArea.ToWindow(Camera.Main!.WorldToScreenPoint(world));

    /// <summary>A tap on what is at <paramref name="point"/>: by touch, or by moving the focus there and pressing it.</summary>
    private IEnumerable<object?> Press(InputFrame input, Vector2 point)
    {
        if (Sources is null)
            return Tap(input, point);
        return FocusAndPress(point);
    }

    private IEnumerable<object?> FocusAndPress(Vector2 point)
    {
        bool reached = false;
        foreach (var step in FocusOn(point, r => reached = r))
            yield return step;
        if (!reached)
            yield break;
        PressButton(FocusIntent.Press);
        for (int i = 0; i < FramesBetweenKeys + 1; i++)
            yield return null;
    }

    // Picks the piece with the focus, walks it to a place (now and then a wrong one) and drops it there.
    private IEnumerable<object?> PickAndDrop(Transform card, List<Transform> waiting, Transform piece, Vector3 place)
    {
        foreach (var step in FocusAndPress(ScreenOf(piece.Position)))
            yield return step;
        var focus = Sources!.Focus;
        if (!focus.IsHolding)
            yield break;
        var target = ScreenOf(place);
        var others = waiting.Where(o => o != piece).ToList();
        if (others.Count > 0 && _random.NextDouble() < MissChance)
        {
            // A child's guess: another empty place of the picture.
            var wrong = others[_random.Next(others.Count)];
            target = ScreenOf(card.Position + _game.PlaceInCard(wrong));
            WrongPlaces++;
            Misses++;
        }
        bool reached = false;
        foreach (var step in FocusOn(target, r => reached = r))
            yield return step;
        // A place that cannot be reached is given up: the piece goes home.
        PressButton(reached ? FocusIntent.Press : FocusIntent.Back);
        for (int i = 0; i < FramesBetweenKeys + 1; i++)
            yield return null;
    }

    /// <summary>Moves the focus onto the control at <paramref name="point"/>: arrows towards it, Tab when an arrow does not move it.</summary>
    private IEnumerable<object?> FocusOn(Vector2 point, Action<bool> reached)
    {
        var focus = Sources!.Focus;
        // The first press only shows the ring.
        if (!focus.Shown)
        {
            PressButton(FocusIntent.Right);
            for (int i = 0; i < FramesBetweenKeys; i++)
                yield return null;
        }
        for (int tries = 0; tries < 40; tries++)
        {
            if (Target(focus, point) is not FocusControl target || focus.Focused is not FocusControl at)
            {
                yield return null;
                continue;
            }
            if (at.IsSame(target))
            {
                reached(true);
                yield break;
            }
            var d = target.Centre - at.Centre;
            FocusIntent move = tries >= 12 ? FocusIntent.Next
                : MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0f ? FocusIntent.Right : FocusIntent.Left)
                : (d.Y > 0f ? FocusIntent.Down : FocusIntent.Up);
            PressButton(move);
            for (int i = 0; i < FramesBetweenKeys; i++)
                yield return null;
            // An arrow that did not move the focus is followed by a walk in reading order.
            if (focus.Focused is FocusControl after && after.IsSame(at) && move != FocusIntent.Next)
            {
                PressButton(FocusIntent.Next);
                for (int i = 0; i < FramesBetweenKeys; i++)
                    yield return null;
            }
        }
        reached(false);
    }

    // The control under the point, or the nearest one.
    private static FocusControl? Target(FocusNavigator focus, Vector2 point)
    {
        FocusControl? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in focus.Controls)
        {
            float d = Vector2.DistanceSquared(c.Centre, point) - (c.Rect.Contains(point) ? 1e9f : 0f);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    // A key press, or a pad button held for one look of the pad and let go at the next.
    private void PressButton(FocusIntent intent)
    {
        if (InputKind == AutoplayInput.Keys)
        {
            bool space = intent == FocusIntent.Press && _random.Next(3) == 0;
            if (intent == FocusIntent.Previous)
                _keys.Hold(KeyboardKey.LeftShift, true);
            _keys.Press(intent switch
            {
                FocusIntent.Up => KeyboardKey.Up,
                FocusIntent.Down => KeyboardKey.Down,
                FocusIntent.Left => KeyboardKey.Left,
                FocusIntent.Right => KeyboardKey.Right,
                FocusIntent.Next or FocusIntent.Previous => KeyboardKey.Tab,
                FocusIntent.Press => space ? KeyboardKey.Space : KeyboardKey.Enter,
                _ => KeyboardKey.Escape,
            });
            return;
        }
        _pads[0].Hold(intent switch
        {
            FocusIntent.Up => GamepadButton.LeftFaceUp,
            FocusIntent.Down => GamepadButton.LeftFaceDown,
            FocusIntent.Left => GamepadButton.LeftFaceLeft,
            FocusIntent.Right => GamepadButton.LeftFaceRight,
            FocusIntent.Next => GamepadButton.RightTrigger1,
            FocusIntent.Previous => GamepadButton.LeftTrigger1,
            FocusIntent.Press => GamepadButton.RightFaceDown,
            _ => GamepadButton.RightFaceRight,
        }, true);
    }

    private void ReleasePadButtons()
    {
        _keys.Hold(KeyboardKey.LeftShift, false);
        if (InputKind == AutoplayInput.Pad)
            _pads[0].Down.Clear();
    }

    private static IEnumerable<object?> Tap(InputFrame input, Vector2 point)
    {
        input.TouchPosition = point;
        input.TouchDown = true;
        input.TouchHeld = true;
        yield return null;
        input.TouchHeld = false;
        input.TouchUp = true;
        yield return null;
    }

    /// <summary>Down on the piece, a gentle curve to the target over some frames, then up.</summary>
    private IEnumerable<object?> DragAlong(InputFrame input, Vector2 from, Vector2 to, int frames)
    {
        input.TouchPosition = from;
        input.TouchDown = true;
        input.TouchHeld = true;
        yield return null;
        var normal = Vector2.Normalize(new Vector2(-(to.Y - from.Y), to.X - from.X) + new Vector2(1e-3f, 0f));
        float bend = (float)((_random.NextDouble() - 0.5) * 80.0);
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            input.TouchPosition = Vector2.Lerp(from, to, t) + (normal * bend * MathF.Sin(t * MathF.PI));
            yield return null;
        }
        input.TouchPosition = to;
        input.TouchHeld = false;
        input.TouchUp = true;
        yield return null;
    }

    private static IEnumerable<object?> Wait(float seconds)
    {
        double until = Engine.Timing.Time.GameTimeExact + seconds;
        while (Engine.Timing.Time.GameTimeExact < until)
            yield return null;
    }
}
