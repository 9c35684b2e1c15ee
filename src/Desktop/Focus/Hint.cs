using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Focus;

/// <summary>
/// The help for a child who is stuck on the assembly screen: when <see cref="HintClock"/> says so, the place of one
/// waiting piece (the one held, else the one just refused, else the first in the panel's order) glows softly in that
/// piece's own colours for a while: its picture swells in and out where it belongs, faint and a little larger, then
/// clearer at its size. It is drawn over the game like the focus ring, from what <see cref="GameScreen"/> reads; it
/// moves nothing, places nothing and is never heard by the game, and it runs on game time, so a replay shows it
/// where the run did. Call <see cref="AddTo"/> once a frame, after the frame is stepped.
/// </summary>
public sealed class Hint
{
    // How much larger the faint halo is than the picture, and how strong each is at the top of the swell.
    private const float HaloScale = 1.14f;
    private const float HaloAlpha = 0.3f;
    private const float PictureAlpha = 0.55f;

    private readonly GameScreen _game = new();
    private Transform? _piece;
    private Transform? _lastHeld;
    private Vector2 _lastTouch;

    public HintClock Clock { get; } = new();

    /// <summary>The piece whose place glows now, or null.</summary>
    public Transform? Piece => Clock.Showing == HintReason.None ? null : _piece;

    /// <summary>Hears one line each time a hint begins (a diagnostic for tests); null for none.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>
    /// Looks at the frame just stepped and adds the hint, when one shows, to its canvas (game-area pixels).
    /// <paramref name="moved"/>: the keys, pads or pointer moved the focus or the pointer since the last frame (input
    /// the game itself does not hear).
    /// </summary>
    public void AddTo(DrawList draw, EngineRuntime runtime, bool moved)
    {
        _game.Look(runtime);
        var input = runtime.SceneInput;
        bool anyInput = moved || input.TouchDown || input.TouchHeld || input.TouchUp || input.KeysPressed.Count > 0 || input.TouchPosition != _lastTouch;
        _lastTouch = input.TouchPosition;
        var held = _game.HeldPiece;
        bool assembly = _game.Kind == GameScreenKind.Assembly && !runtime.HasModalOverlay;
        var refused = _lastHeld;
        if (held is not null)
            _lastHeld = held;
        if (Clock.Update(runtime.GameTime, assembly, _game.WaitingCount, held is not null, input.TouchUp, anyInput))
        {
            _piece = held ?? (Clock.Showing == HintReason.Refused && refused is not null && _game.IsWaiting(refused) ? refused : _game.FirstWaiting);
            if (Report is not null && _piece is not null)
                Report($"Hint: the place of {_piece.SceneObject.Name} glows ({(Clock.Showing == HintReason.Refused ? "refused twice" : "no progress")})");
        }
        if (Piece is not Transform piece || !_game.IsWaiting(piece) || !_game.TryPlacedPicture(piece, out var picture, out var window))
            return;
        // One soft swell over the hint's time: up from nothing and back, never a flash.
        float swell = MathF.Sin(MathF.PI * Clock.Progress(runtime.GameTime));
        var area = runtime.GameArea;
        var centre = new Vector2(window.X - area.X + (window.Width / 2f), window.Y - area.Y + (window.Height / 2f));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Image, Around(centre, window, HaloScale), new Color(1f, 1f, 1f, HaloAlpha * swell), Image: picture));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Image, Around(centre, window, 1f), new Color(1f, 1f, 1f, PictureAlpha * swell), Image: picture));
    }

    private static RectF Around(Vector2 centre, RectF size, float scale) =>
        new(centre.X - (size.Width * scale / 2f), centre.Y - (size.Height * scale / 2f), size.Width * scale, size.Height * scale);
}
