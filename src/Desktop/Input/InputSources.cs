using System.Numerics;
using Desktop.Focus;
using Engine;
using Engine.Input;

namespace Desktop.Input;

/// <summary>
/// The input devices of a run, in one list, feeding the one input frame: the pointer sources' touch (one press or
/// release a frame, see <see cref="PointerTrack"/>), then the focus of the key and pad sources, which writes the taps
/// and carried pieces they stand for, then the game's keys. A new device is a new <see cref="IInputSource"/> and one
/// line in <see cref="ForWindow"/>.
/// </summary>
public sealed class InputSources : IDisposable
{
    private readonly IReadOnlyList<IInputSource> _sources;
    private readonly InputFeed _feed = new();
    // The focus or the pointer moved since the canvas was last drawn (input the game does not hear).
    private bool _moved;

    public InputSources(IReadOnlyList<IInputSource> sources, PointerTrack? pointer = null)
    {
        _sources = sources;
        Pointer = pointer ?? new PointerTrack();
    }

    /// <summary>The window's devices: mouse, touch (over the mouse while a finger is down), keyboard, gamepads.</summary>
    public static InputSources ForWindow() => new(
        [
            new MouseSource(),
            new GamepadSource(new RaylibGamepads()),
            new TouchSource(),
            new KeyboardSource(new RaylibKeyboard()),
        ],
        new PointerTrack(windowClicks: true));

    /// <summary>Devices played by a script (no window needed): a keyboard and pads.</summary>
    public static InputSources Scripted(ScriptedKeyboard keyboard, ScriptedGamepads pads) => new(
        [
            new GamepadSource(pads),
            new KeyboardSource(keyboard),
        ]);

    public IReadOnlyList<IInputSource> Sources => _sources;

    public PointerTrack Pointer { get; }

    public FocusNavigator Focus { get; } = new();

    /// <summary>The assembly screen's hint for a child who is stuck, drawn with the ring.</summary>
    public Hint Hint { get; } = new();

    public PadPointer PadPointer => _feed.PadPointer;

    /// <summary>The next key of the window's own (<see cref="HostKeys"/>) pressed since the last time the window looked, in order.</summary>
    public bool TakeHostKey(out HostKey key) => _feed.TakeHostKey(out key);

    /// <summary>Looks at every device once (after each read of the window's events).</summary>
    public void Collect()
    {
        _feed.BeginLook();
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Collect(_feed);
        if (_feed.Pointing)
            Pointer.Collect(_feed.PointerHeld, _feed.PointerAt);
    }

    /// <summary>Writes the frame's input: the touch of the pointer or of the focus, and the keys.</summary>
    public void Read(EngineRuntime runtime, InputFrame input, float seconds)
    {
        _feed.PadPointer.Screen = new Vector2(runtime.WindowWidth, runtime.WindowHeight);
        Collect();
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Read(_feed, seconds);
        if (_feed.Intents.Count > 0 && !_feed.PadPointer.Held)
            _feed.PadPointer.Hide();
        // The focus's touch (a tap, a carried piece) is ended before the pointer's presses and releases reach the game.
        if (Focus.Busy)
        {
            if (Pointer.HasWaitingEdge)
                Focus.LetGo();
        }
        else
        {
            Pointer.Read(input);
        }
        Focus.Update(runtime, _feed.Intents, _feed.PointerMoved, Pointer.Busy && !Focus.Busy, input);
        var keys = _feed.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (Focus.SwallowedBack && keys[i] is KeyCode.Escape or KeyCode.Backspace)
                continue;
            input.PressKey(keys[i]);
        }
        _moved |= _feed.Intents.Count > 0 || _feed.PointerMoved;
        _feed.ClearFrame();
    }

    /// <summary>A frame whose input is not read (a scripted player writes it): touches, keys and focus moves are let go.</summary>
    public void Skip()
    {
        Collect();
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Read(_feed, 0f);
        Pointer.Skip();
        _feed.ClearFrame();
    }

    /// <summary>Adds the assembly screen's hint, the focus ring and the pad's pointer to the frame's canvas, when they are shown.</summary>
    public void AddToCanvas(Engine.Rendering.DrawList draw, EngineRuntime runtime)
    {
        var area = runtime.GameArea;
        Hint.AddTo(draw, runtime, _moved);
        _moved = false;
        Focus.AddRing(draw, area);
        var pointer = _feed.PadPointer;
        if (pointer.Shown)
        {
            float size = MathF.Max(18f, area.Height * 0.04f);
            var at = pointer.Position;
            draw.Canvas.Add(new Engine.Rendering.CanvasDraw(Engine.Rendering.CanvasKind.Pointer,
                new Engine.Core.RectF(at.X - area.X - (size / 2f), at.Y - area.Y - (size / 2f), size, size),
                pointer.Held ? FocusNavigator.RingColour : Engine.Core.Color.White));
        }
    }

    public void Dispose() => Pointer.Dispose();
}
