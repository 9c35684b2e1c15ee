using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Assets;
using Engine.Core;
using Engine.Layout;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> in the window: the background, the sprites far to near as textured quads
/// through the main camera, then the canvas in order. Sprite textures hold premultiplied alpha (no dark fringes when
/// filtered); the canvas uses plain alpha. Nothing here allocates.
/// </summary>
public sealed class RaylibRenderer(TextDrawer text)
{
    private const float ButtonRadius = 12f;
    private const float FrameThickness = 2f;
    private const float PixelTolerance = 0.01f;

    // Frames swapped after the window's size changed, before its back buffer is kept again (half a second at 60 fps).
    private const int SizeSettlingFrames = 30;
    private static readonly EngineColor White = new(1f, 1f, 1f, 1f);

    // Draws a texture's shape in the quad's colour: every texel takes the colour, its alpha kept (premultiplied).
    private const string SilhouetteShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = fragColor * texture(texture0, fragTexCoord).a; }
        """;

    private readonly HashSet<string> _warnedSprites = [];
    private readonly StillLayer _still = new();
    // Where the software renderer draws for a GLX window: the back buffer is copied to the screen, never swapped,
    // so it keeps the last frame (null elsewhere: frames are swapped).
    private readonly WindowCopy? _copy = WindowCopy.Find();
    private (int Width, int Height) _shownSize;
    private bool _showByCopy;
    private long _sizeSettles;
    private PixelRect[] _canvasBounds = new PixelRect[64];
    private int _screenshots;
    // Sized for every sprite that turns, so learning one more allocates nothing while frames are drawn.
    private readonly Dictionary<SpriteTexture, Vector3?> _bodyColours = new(16, ReferenceEqualityComparer.Instance);

    // Compiled with the renderer (the window is open by then), not while frames are drawn.
    private readonly Shader? _silhouette = LoadSilhouette();
    private List<MarginShade>? _shades;
    // The margins' quads, planned into the same list every frame (its room grows once, for the widest window).
    private readonly List<MarginQuad> _marginQuads = new(16);
    private (GameArea Area, int Width, int Height) _shadesFor;
    private BlendMode _blend = BlendMode.Alpha;
    private bool _blending = true;

    public TextDrawer Text { get; } = text;

    /// <summary>
    /// Whether frames where most sprites stand still draw only what changed, into a picture kept of the last frame
    /// (<see cref="StillLayer"/>); off, every frame is drawn whole. The pixels are the same either way.
    /// </summary>
    public bool KeepsStillPicture
    {
        get => _still.Enabled;
        set => _still.Enabled = value;
    }

    /// <summary>Whether the still picture is the window's own back buffer, shown by a copy rather than a swap (see <see cref="WindowCopy"/>).</summary>
    public bool KeepsWindowFrame => _copy is not null && _still.Enabled;

    /// <summary>
    /// Something was drawn in the window that this renderer does not know of (the loading screen, which swaps; the
    /// monitor over the frame): the next frame is drawn whole.
    /// </summary>
    public void Overdrawn() => _still.Forget();

    /// <summary>
    /// Ends the frame drawn between <see cref="Raylib.BeginDrawing"/> and here, as <see cref="Raylib.EndDrawing"/> does:
    /// the queued quads drawn, the frame shown, the window's events read. Where the back buffer is kept it is copied
    /// to the screen instead of swapped, and F12 saves a screenshot as Raylib's own end of a frame does.
    /// </summary>
    public void EndFrame()
    {
        if (!_showByCopy)
        {
            Raylib.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _copy!.Show(_shownSize.Width, _shownSize.Height);
        Raylib.PollInputEvents();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            if (Raylib.IsKeyDown(KeyboardKey.LeftControl))
            {
                // Raylib's own recording of the window needs its own end of a frame: from the next press on it is used.
                _still.Enabled = false;
                _showByCopy = false;
            }
            else
            {
                Raylib.TakeScreenshot($"screenshot{_screenshots++:000}.png");
            }
        }
    }

    /// <summary>Frames drawn so far; each drawn texture remembers the frame (<see cref="SpriteTexture.DrawnAt"/>).</summary>
    public long Frame { get; private set; }

    /// <summary>Draws a frame that fills the whole window.</summary>
    public void Draw(DrawList list, Camera? camera, int screenWidth, int screenHeight) =>
        Draw(list, camera, new GameArea(0, 0, screenWidth, screenHeight), screenWidth, screenHeight);

    /// <summary>
    /// Draws a frame inside the game area of the window: the scene, the canvas (GUI, overlays, banner) offset to it and
    /// clipped to it; margins show the scene's back picture spread over the whole window, dimmed, or its background colour.
    /// </summary>
    public void Draw(DrawList list, Camera? camera, GameArea area, int windowWidth, int windowHeight)
    {
        Frame++;
        var sprites = camera is null ? default : CollectionsMarshal.AsSpan(list.Sprites);
        var view = camera is null ? default : new View(camera, area);
        // Under a sprite that hides the whole game area nothing further back shows, not even the background colour.
        int first = camera is null ? -1 : FirstShown(sprites, in view, area);
        bool margins = area.X > 0 || area.Y > 0 || area.Width < windowWidth || area.Height < windowHeight;
        var background = Straight(list.Background with { A = 1f });
        _blend = BlendMode.Alpha;
        if (margins)
        {
            Raylib.ClearBackground(background);
            // The back picture, and what covers the whole game area above it (the fader), reach into the margins.
            for (int i = Math.Max(first, 0); first >= 0 && i < sprites.Length; i++)
            {
                if (Covers(in sprites[i], in view, area))
                    DrawMargins(in sprites[i], in view, windowWidth, windowHeight);
            }
            DrawMarginShades(area, windowWidth, windowHeight);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        }
        // A window without margins shows its sprites through the still picture when most of them stand still (where
        // the window's pixels are its size: the picture is copied to them one for one).
        bool pixelsAsWindow = Raylib.GetRenderWidth() == windowWidth && Raylib.GetRenderHeight() == windowHeight;
        // The kept back buffer is shown by a copy while the window keeps its size. The software renderer gives the
        // back buffer a new size when it next looks at the window, a frame before or after the window reports it, so
        // for a while after the size last changed the frames are swapped (and drawn whole).
        if (_shownSize != (windowWidth, windowHeight) || !pixelsAsWindow)
            _sizeSettles = Frame + SizeSettlingFrames;
        _showByCopy = KeepsWindowFrame && Frame > _sizeSettles;
        _shownSize = (windowWidth, windowHeight);
        _still.InWindow = _copy is not null;
        if (_still.InWindow && (!_showByCopy || margins || camera is null))
            _still.Forget();
        bool inWindow = _showByCopy && !margins && camera is not null;
        if (inWindow && DrawInKeptWindow(list, sprites[Math.Max(first, 0)..], in view, first < 0, windowWidth, windowHeight))
        {
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            return;
        }
        bool still = !margins && camera is not null && !_still.InWindow && pixelsAsWindow
            && DrawThroughStill(sprites[Math.Max(first, 0)..], in view, list.Background, first < 0, windowWidth, windowHeight);
        if (!still && first < 0)
        {
            first = 0;
            if (margins)
                Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, background);
            else
                Raylib.ClearBackground(background);
        }
        if (camera is not null && !still)
            DrawSprites(sprites[Math.Max(first, 0)..], in view, null);
        var offset = new Vector2(area.X, area.Y);
        foreach (ref readonly var command in CollectionsMarshal.AsSpan(list.Canvas))
        {
            if (margins && command.Kind == CanvasKind.FillRect && MarginLayout.CoversArea(command.Rect, area.Width, area.Height))
                DrawOverWindow(in command, area, windowWidth, windowHeight);
            else
                DrawCanvas(in command, offset);
        }
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        if (margins)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    // A fill over the whole game area (a full-screen ad, the shade behind a dialog) covers the margins too, so they
    // never show the place beside an ad or stay bright beside a dimmed game.
    private void DrawOverWindow(in CanvasDraw command, GameArea area, int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        SetBlend(BlendMode.Alpha);
        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, Straight(command.Color));
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
    }

    // The back picture of the game area carried on into the margins (see MarginLayout), so a wide or tall window
    // shows more of the same place rather than bars.
    private void DrawMargins(in SpriteDraw back, in View view, int windowWidth, int windowHeight)
    {
        if (back.Sprite.Handle is not SpriteTexture texture)
            return;
        var m = back.World;
        float left = view.Cx + ((m.M41 - (0.5f * m.M11)) * view.Ppu);
        float right = view.Cx + ((m.M41 + (0.5f * m.M11)) * view.Ppu);
        float top = view.Cy - ((m.M42 + (0.5f * m.M22)) * view.Ppu);
        float bottom = view.Cy - ((m.M42 - (0.5f * m.M22)) * view.Ppu);
        SetBlend(BlendMode.AlphaPremultiply);
        texture.DrawnAt = Frame;
        var tint = Premultiplied(back.Color);
        MarginLayout.Plan(_marginQuads, left, top, right, bottom, windowWidth, windowHeight, texture.Height);
        foreach (var q in _marginQuads)
        {
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.Normal3f(0f, 0f, 1f);
            Rlgl.TexCoord2f(q.U0, q.V0);
            Rlgl.Vertex2f(q.X0, q.Y0);
            Rlgl.TexCoord2f(q.U0, q.V1);
            Rlgl.Vertex2f(q.X0, q.Y1);
            Rlgl.TexCoord2f(q.U1, q.V1);
            Rlgl.Vertex2f(q.X1, q.Y1);
            Rlgl.TexCoord2f(q.U1, q.V0);
            Rlgl.Vertex2f(q.X1, q.Y0);
            Rlgl.End();
        }
    }

    // The margins darken gently away from the game area, from nothing at its edge (see MarginLayout); planned again
    // only when the window or its game area changes, so a frame allocates nothing for them.
    private void DrawMarginShades(GameArea area, int windowWidth, int windowHeight)
    {
        var key = (area, windowWidth, windowHeight);
        if (_shades is null || _shadesFor != key)
        {
            _shades = MarginLayout.Shades(area.X, area.Y, area.Width, area.Height, windowWidth, windowHeight);
            _shadesFor = key;
        }
        SetBlend(BlendMode.AlphaPremultiply);
        foreach (var s in _shades)
        {
            // Black, premultiplied: only its opacity darkens what is under it.
            byte first = Byte(s.InnerFirst ? s.Inner : s.Outer);
            byte second = Byte(s.InnerFirst ? s.Outer : s.Inner);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Normal3f(0f, 0f, 1f);
            // Corners top left, bottom left, bottom right, top right; across, the first colour is the left edge's,
            // up and down the top edge's.
            Rlgl.Color4ub(0, 0, 0, first);
            Rlgl.Vertex2f(s.X0, s.Y0);
            Rlgl.Color4ub(0, 0, 0, s.Across ? first : second);
            Rlgl.Vertex2f(s.X0, s.Y1);
            Rlgl.Color4ub(0, 0, 0, second);
            Rlgl.Vertex2f(s.X1, s.Y1);
            Rlgl.Color4ub(0, 0, 0, s.Across ? second : first);
            Rlgl.Vertex2f(s.X1, s.Y0);
            Rlgl.End();
        }
    }

    // The screen position of a camera in the window: pixels per world unit and the pixel under world (0, 0).
    private readonly struct View(Camera camera, GameArea area)
    {
        public readonly float Ppu = area.Height / (2f * camera.HalfHeight);
        public readonly float Cx = area.X + (area.Width / 2f) - (camera.Transform.Position.X * (area.Height / (2f * camera.HalfHeight)));
        public readonly float Cy = area.Y + (area.Height / 2f) + (camera.Transform.Position.Y * (area.Height / (2f * camera.HalfHeight)));
    }

    // The nearest sprite that covers the screen with opaque pixels, or -1 when none does.
    private static int FirstShown(ReadOnlySpan<SpriteDraw> sprites, in View view, GameArea area)
    {
        for (int i = sprites.Length - 1; i >= 0; i--)
        {
            if (DrawsOpaque(in sprites[i]) && Covers(in sprites[i], in view, area))
                return i;
        }
        return -1;
    }

    // Whether an upright sprite spans the whole game area; a turned one never counts.
    private static bool Covers(in SpriteDraw sprite, in View view, GameArea area)
    {
        var m = sprite.World;
        if (m.M12 != 0f || m.M21 != 0f || m.M11 <= 0f || m.M22 <= 0f)
            return false;
        float left = view.Cx + ((m.M41 - (0.5f * m.M11)) * view.Ppu);
        float right = view.Cx + ((m.M41 + (0.5f * m.M11)) * view.Ppu);
        float top = view.Cy - ((m.M42 + (0.5f * m.M22)) * view.Ppu);
        float bottom = view.Cy - ((m.M42 - (0.5f * m.M22)) * view.Ppu);
        return left <= area.X && top <= area.Y && right >= area.X + area.Width && bottom >= area.Y + area.Height;
    }

    // Opaque pixels at full colour replace what is under them, so blending would change nothing.
    private static bool DrawsOpaque(in SpriteDraw sprite) =>
        sprite.Sprite.Handle is SpriteTexture { Opaque: true } && sprite.Color.A >= 1f;

    // The sprites far to near; with a clip, only those that can touch it.
    private void DrawSprites(ReadOnlySpan<SpriteDraw> sprites, in View view, PixelRect? clip)
    {
        SetBlend(BlendMode.AlphaPremultiply);
        foreach (ref readonly var sprite in sprites)
        {
            if (sprite.Sprite.Handle is not SpriteTexture texture)
            {
                WarnUntextured(sprite.Sprite);
                continue;
            }
            Corners(in sprite, in view, out var tl, out var bl, out var br, out var tr);
            bool nearest = PixelForTexel(texture, tl, br, sprite.World);
            bool rim = SpriteSlab.Shape(sprite.World, view.Ppu, ref tl, ref bl, ref br, ref tr, out var step, out int layers);
            if (clip is PixelRect c && !Bounds(tl, bl, br, tr, step, c.X + c.Width, c.Y + c.Height).Intersects(in c))
                continue;
            SetBlending(!DrawsOpaque(in sprite));
            SetSampling(texture, nearest);
            texture.DrawnAt = Frame;
            if (rim)
                DrawRim(texture, in sprite, tl, bl, br, tr, step, layers);
            Quad(texture.Id, Premultiplied(sprite.Color), tl, bl, br, tr);
        }
        SetBlending(true);
    }

    // The window corners of a sprite's quad.
    private static void Corners(in SpriteDraw sprite, in View view, out Vector2 tl, out Vector2 bl, out Vector2 br, out Vector2 tr)
    {
        float ppu = view.Ppu;
        float cx = view.Cx;
        float cy = view.Cy;
        var m = sprite.World;
        // The world matrix maps the unit square centred on 0; world y goes up, pixels go down.
        tl = new Vector2(cx + (((-0.5f * m.M11) + (0.5f * m.M21) + m.M41) * ppu), cy - (((-0.5f * m.M12) + (0.5f * m.M22) + m.M42) * ppu));
        bl = new Vector2(cx + (((-0.5f * m.M11) - (0.5f * m.M21) + m.M41) * ppu), cy - (((-0.5f * m.M12) - (0.5f * m.M22) + m.M42) * ppu));
        br = new Vector2(cx + (((0.5f * m.M11) - (0.5f * m.M21) + m.M41) * ppu), cy - (((0.5f * m.M12) - (0.5f * m.M22) + m.M42) * ppu));
        tr = new Vector2(cx + (((0.5f * m.M11) + (0.5f * m.M21) + m.M41) * ppu), cy - (((0.5f * m.M12) + (0.5f * m.M22) + m.M42) * ppu));
    }

    // The window pixels a sprite's quad (its face as drawn) and its rim can touch.
    private static PixelRect Bounds(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 step, int windowWidth, int windowHeight)
    {
        var min = Vector2.Min(Vector2.Min(tl, bl), Vector2.Min(br, tr));
        var max = Vector2.Max(Vector2.Max(tl, bl), Vector2.Max(br, tr));
        min = Vector2.Min(min, min + step);
        max = Vector2.Max(max, max + step);
        return PixelRect.Around(min.X, min.Y, max.X, max.Y, windowWidth, windowHeight);
    }

    // The frame's sprites through the still picture: what changed since it was drawn is drawn again into it, and the
    // picture goes to the window. False when the frame is to be drawn whole instead (most of it changed).
    private bool DrawThroughStill(ReadOnlySpan<SpriteDraw> sprites, in View view, EngineColor background, bool cleared, int windowWidth, int windowHeight)
    {
        if (!_still.Enabled)
            return false;
        SetEntries(sprites, in view, windowWidth, windowHeight);
        var scene = new StillLayer.Scene(view.Ppu, view.Cx, view.Cy, background, cleared, windowWidth, windowHeight);
        if (!_still.Plan(in scene, sprites.Length))
            return false;
        var dirty = _still.Dirty;
        if (dirty.Count > 0)
        {
            _still.Begin();
            // By index: a foreach over the list's interface would allocate its enumerator every frame.
            for (int d = 0; d < dirty.Count; d++)
            {
                var rect = dirty[d];
                StillLayer.Clip(in rect);
                if (cleared)
                    Raylib.ClearBackground(Straight(background with { A = 1f }));
                DrawSprites(sprites, in view, rect);
            }
            StillLayer.End();
        }
        // The textures the picture shows but this frame did not draw again are in use all the same: the presenter marks
        // every texture the frame's list names (LoadingScreen.Collect).
        _still.CopyToWindow();
        return true;
    }

    // What each sprite draws, for the still picture to compare with the frame it holds.
    private void SetEntries(ReadOnlySpan<SpriteDraw> sprites, in View view, int windowWidth, int windowHeight)
    {
        _still.Prepare(sprites.Length);
        for (int i = 0; i < sprites.Length; i++)
        {
            ref readonly var sprite = ref sprites[i];
            if (sprite.Sprite.Handle is not SpriteTexture texture)
            {
                _still.Set(i, default);
                continue;
            }
            Corners(in sprite, in view, out var tl, out var bl, out var br, out var tr);
            bool rim = SpriteSlab.Shape(sprite.World, view.Ppu, ref tl, ref bl, ref br, ref tr, out var step, out _);
            var shape = new StillLayer.Quad(tl, bl, br, tr, !rim && step == Vector2.Zero);
            _still.Set(i, new StillLayer.Entry(texture, texture.Id, sprite.World, sprite.Color, Bounds(tl, bl, br, tr, step, windowWidth, windowHeight), shape));
        }
    }

    // The frame drawn in the window's kept back buffer, which holds the last frame whole (sprites and canvas): only
    // the rectangles where a sprite or a canvas command changed are drawn again (they never overlap). What lies
    // under them all is drawn into them first; then each sprite and command that meets them, in order: once and
    // unclipped when all it can touch is inside them, else clipped to each it meets. False when the frame is to be
    // drawn whole instead (then the back buffer holds it after).
    private bool DrawInKeptWindow(DrawList list, ReadOnlySpan<SpriteDraw> sprites, in View view, bool cleared, int windowWidth, int windowHeight)
    {
        SetEntries(sprites, in view, windowWidth, windowHeight);
        var canvas = CollectionsMarshal.AsSpan(list.Canvas);
        if (_canvasBounds.Length < canvas.Length)
            _canvasBounds = new PixelRect[Math.Max(canvas.Length, _canvasBounds.Length * 2)];
        for (int c = 0; c < canvas.Length; c++)
            _canvasBounds[c] = CanvasBounds(in canvas[c], windowWidth, windowHeight);
        var bounds = _canvasBounds.AsSpan(0, canvas.Length);
        var scene = new StillLayer.Scene(view.Ppu, view.Cx, view.Cy, list.Background, cleared, windowWidth, windowHeight);
        if (!_still.Plan(in scene, sprites.Length, canvas, bounds))
            return false;
        var dirty = _still.Dirty;
        if (dirty.Count > 0)
        {
            int from = 0;
            if (cleared)
            {
                // By index: a foreach over the list's interface would allocate its enumerator every frame.
                for (int d = 0; d < dirty.Count; d++)
                {
                    ClipTo(dirty[d], windowHeight);
                    Raylib.ClearBackground(Straight(list.Background with { A = 1f }));
                }
                Unclip();
            }
            else if (sprites.Length > 0 && DrawPiecesOf(in sprites[0], in view, dirty))
            {
                from = 1;
            }
            for (int i = from; i < sprites.Length; i++)
            {
                ref readonly var entry = ref _still.Current(i);
                if (!_still.Touches(entry.Bounds))
                    continue;
                if (_still.Holds(in entry))
                {
                    DrawSprites(sprites.Slice(i, 1), in view, null);
                    continue;
                }
                for (int d = 0; d < dirty.Count; d++)
                {
                    var rect = dirty[d];
                    if (!rect.Intersects(entry.Bounds))
                        continue;
                    ClipTo(rect, windowHeight);
                    DrawSprites(sprites.Slice(i, 1), in view, rect);
                }
                Unclip();
            }
            for (int c = 0; c < canvas.Length; c++)
            {
                if (!_still.Touches(bounds[c]))
                    continue;
                if (_still.Inside(bounds[c]))
                {
                    DrawCanvas(in canvas[c], Vector2.Zero);
                    continue;
                }
                for (int d = 0; d < dirty.Count; d++)
                {
                    if (!dirty[d].Intersects(bounds[c]))
                        continue;
                    ClipTo(dirty[d], windowHeight);
                    DrawCanvas(in canvas[c], Vector2.Zero);
                }
                Unclip();
            }
        }
        // The textures the frame shows but did not draw again are in use all the same: the presenter marks every
        // texture the frame's list names (LoadingScreen.Collect).
        return true;
    }

    // What a canvas command can touch: its rectangle and a little round it, and its text as laid out.
    private PixelRect CanvasBounds(in CanvasDraw command, int windowWidth, int windowHeight)
    {
        var rect = StillLayer.CanvasBounds(in command, windowWidth, windowHeight);
        if (command.Text is not string text || command.Kind is not (CanvasKind.Text or CanvasKind.Button))
            return rect;
        var r = command.Rect;
        // A button's label sits inside it, a little in from each side (and a little lower while held).
        var box = command.Kind == CanvasKind.Button ? new RectF(r.X + 6f, r.Y, r.Width - 12f, r.Height + 2f) : r;
        var reach = Text.Reach(text, box, command.FontSize);
        return rect.Union(PixelRect.Around(reach.X, reach.Y, reach.X + reach.Width, reach.Y + reach.Height, windowWidth, windowHeight));
    }

    // The sprite under all others (one that covers the window, opaque, drawn pixel for texel at full colour) drawn
    // only in the rectangles, as one quad each cut from it: sampled at the nearest texel, each pixel shows the very
    // texel the whole quad shows there. False for any other sprite, which is then drawn as the others are.
    private bool DrawPiecesOf(in SpriteDraw sprite, in View view, IReadOnlyList<PixelRect> dirty)
    {
        if (sprite.Sprite.Handle is not SpriteTexture texture || !DrawsOpaque(in sprite) || sprite.Color != White)
            return false;
        Corners(in sprite, in view, out var tl, out var bl, out var br, out var tr);
        if (!PixelForTexel(texture, tl, br, sprite.World) || SpriteSlab.Shape(sprite.World, view.Ppu, ref tl, ref bl, ref br, ref tr, out _, out _))
            return false;
        SetBlend(BlendMode.AlphaPremultiply);
        SetBlending(false);
        SetSampling(texture, nearest: true);
        texture.DrawnAt = Frame;
        float w = br.X - tl.X;
        float h = br.Y - tl.Y;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int d = 0; d < dirty.Count; d++)
        {
            var r = dirty[d];
            float u0 = (r.X - tl.X) / w, u1 = (r.X + r.Width - tl.X) / w;
            float v0 = (r.Y - tl.Y) / h, v1 = (r.Y + r.Height - tl.Y) / h;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(r.X, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(r.X + r.Width, r.Y);
        }
        Rlgl.End();
        SetBlending(true);
        return true;
    }

    // Drawing from here on only in rect (window rows counted from the top); the queued quads are drawn first.
    private static void ClipTo(in PixelRect rect, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The window's rows are counted from the bottom.
        Rlgl.Scissor(rect.X, windowHeight - rect.Y - rect.Height, rect.Width, rect.Height);
    }

    private static void Unclip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    // A sprite turned out of the screen's plane is drawn as a slab (see SpriteSlab): its face widened in place, and
    // behind it the rim: at the back the sprite itself shaded darker (its outline once), in front of that its
    // silhouette in its body colour. Without the silhouette shader every layer is the darker sprite. The corners are
    // those SpriteSlab.Shape gave, with the step and number of the rim's layers.
    private void DrawRim(SpriteTexture texture, in SpriteDraw sprite, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 step, int layers)
    {
        var c = sprite.Color;
        var edge = Premultiplied(new EngineColor(c.R * SpriteSlab.RimShade, c.G * SpriteSlab.RimShade, c.B * SpriteSlab.RimShade, c.A));
        Quad(texture.Id, edge, tl + step, bl + step, br + step, tr + step);
        if (layers < 2)
            return;
        var band = edge;
        var shader = _silhouette;
        var body = shader is null ? null : BodyColour(texture);
        if (body is Vector3 b)
        {
            b *= SpriteSlab.BandShade;
            band = Premultiplied(new EngineColor(c.R * b.X, c.G * b.Y, c.B * b.Z, c.A));
            Raylib.BeginShaderMode(shader!.Value);
        }
        for (int k = layers - 1; k >= 1; k--)
        {
            var o = step * (k / (float)layers);
            Quad(texture.Id, band, tl + o, bl + o, br + o, tr + o);
        }
        if (body is not null)
            Raylib.EndShaderMode();
    }

    // Null where the window's GL cannot compile the shader (raylib logs why); the rims then go without body colour.
    private static Shader? LoadSilhouette()
    {
        WarmReadBack();
        var shader = Raylib.LoadShaderFromMemory(null!, SilhouetteShader);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
            return shader;
        Log.Warning("The stars' rims are drawn without their body colour: the window's GL did not compile the shader.");
        return null;
    }

    // The first call into each native function of a read-back allocates: made once here on the renderer's own 1x1
    // texture, it leaves the first star's read-back, while frames are drawn, allocating nothing.
    private static unsafe void WarmReadBack()
    {
        var blank = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var probe = Raylib.LoadImageFromTexture(blank);
        var pixels = Raylib.LoadImageColors(probe);
        SpriteSlab.BodyColour(new ReadOnlySpan<byte>(pixels, probe.Width * probe.Height * 4));
        Raylib.UnloadImageColors(pixels);
        Raylib.UnloadImage(probe);
    }

    // A sprite's body colour (SpriteSlab.BodyColour), read back from its texture once.
    private unsafe Vector3? BodyColour(SpriteTexture texture)
    {
        if (_bodyColours.TryGetValue(texture, out var known))
            return known;
        var image = Raylib.LoadImageFromTexture(texture.Texture);
        Vector3? colour = null;
        if (image.Width > 0 && image.Height > 0)
        {
            var pixels = Raylib.LoadImageColors(image);
            colour = SpriteSlab.BodyColour(new ReadOnlySpan<byte>(pixels, image.Width * image.Height * 4));
            Raylib.UnloadImageColors(pixels);
        }
        Raylib.UnloadImage(image);
        _bodyColours[texture] = colour;
        return colour;
    }

    // An upright quad exactly the texture's size on whole pixels samples every texel at its centre, where bilinear
    // filtering returns the texel itself; the nearest texel gives the same picture for a quarter of the reads.
    private static bool PixelForTexel(SpriteTexture texture, Vector2 tl, Vector2 br, in Matrix4x4 m) =>
        m.M12 == 0f && m.M21 == 0f
        && MathF.Abs(br.X - tl.X - texture.Width) < PixelTolerance && MathF.Abs(br.Y - tl.Y - texture.Height) < PixelTolerance
        && MathF.Abs(tl.X - MathF.Round(tl.X)) < PixelTolerance && MathF.Abs(tl.Y - MathF.Round(tl.Y)) < PixelTolerance;

    private static void SetSampling(SpriteTexture texture, bool nearest)
    {
        if (nearest == texture.Nearest)
            return;
        // The filter is read when the queued quads are drawn, so they are drawn first.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(texture.Texture, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        texture.Nearest = nearest;
    }

    // Turning blending off or on takes effect at once in the renderer, so the quads queued so far are drawn first.
    private void SetBlending(bool on)
    {
        if (_blending == on)
            return;
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        _blending = on;
    }

    private void DrawCanvas(in CanvasDraw command, Vector2 offset)
    {
        var r = new RectF(command.Rect.X + offset.X, command.Rect.Y + offset.Y, command.Rect.Width, command.Rect.Height);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (command.Kind)
        {
            case CanvasKind.FillRect:
                SetBlend(BlendMode.Alpha);
                Raylib.DrawRectangleRec(rect, Straight(command.Color));
                break;
            case CanvasKind.FrameRect:
                SetBlend(BlendMode.Alpha);
                Raylib.DrawRectangleLinesEx(rect, FrameThickness, Straight(command.Color));
                break;
            case CanvasKind.Text:
                if (command.Text is string label)
                {
                    SetBlend(BlendMode.Alpha);
                    Text.Draw(label, r, command.FontSize, Straight(command.Color));
                }
                break;
            case CanvasKind.Button:
                DrawButton(in command, rect);
                break;
            case CanvasKind.RoundRect:
                SetBlend(BlendMode.Alpha);
                Raylib.DrawRectangleRounded(rect, Roundness(rect, command.Radius), 16, Straight(command.Color));
                break;
            case CanvasKind.Glow:
                DrawGlow(in command, rect);
                break;
            case CanvasKind.Pointer:
                SetBlend(BlendMode.Alpha);
                var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
                float radius = rect.Width / 2f;
                Raylib.DrawCircleV(centre + new Vector2(0f, 2f), radius, new RlColor(0, 0, 0, 70));
                Raylib.DrawCircleV(centre, radius, Straight(command.Color));
                Raylib.DrawRing(centre, radius * 0.72f, radius, 0f, 360f, 32, new RlColor(60, 50, 110, 255));
                break;
            case CanvasKind.Image:
                if (command.Image?.Handle is SpriteTexture texture)
                {
                    SetBlend(BlendMode.AlphaPremultiply);
                    texture.DrawnAt = Frame;
                    Quad(texture.Id, Premultiplied(command.Color), new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y));
                }
                else if (command.Image is Sprite untextured)
                {
                    WarnUntextured(untextured);
                }
                break;
        }
    }

    // A rounded button with a soft shadow; while held ("hot") it is lighter, outlined and pressed down a little. An
    // icon stands before the label, the two centred together.
    private void DrawButton(in CanvasDraw command, Rectangle rect)
    {
        SetBlend(BlendMode.Alpha);
        float roundness = Roundness(rect, command.Radius > 0f ? command.Radius : ButtonRadius);
        var fill = command.Color;
        if (command.Hot)
        {
            rect.Y += 2f;
            fill = new EngineColor(Lighter(fill.R), Lighter(fill.G), Lighter(fill.B), MathF.Max(fill.A, 0.95f));
        }
        else
        {
            var shadow = rect;
            shadow.Y += 3f;
            Raylib.DrawRectangleRounded(shadow, roundness, 8, new RlColor(0, 0, 0, (int)(70 * fill.A)));
        }
        Raylib.DrawRectangleRounded(rect, roundness, 8, Straight(fill));
        if (command.Hot)
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, FrameThickness, new RlColor(255, 255, 255, 220));
        var white = new RlColor(255, 255, 255, 255);
        var label = new RectF(rect.X + 6f, rect.Y, rect.Width - 12f, rect.Height);
        float size = command.FontSize;
        if (command.Icon != CanvasIcon.None)
        {
            float icon = rect.Height * 0.46f;
            float gap = icon * 0.45f;
            float text = -gap;
            if (command.Text is string t)
            {
                // Beside an icon the label keeps to one line, smaller where a long word would not fit.
                float room = label.Width - icon - gap - (rect.Height * 0.3f);
                float width = Text.Width(t, size);
                if (width > room && width > 0f)
                    (size, width) = (size * room / width, room);
                text = width;
            }
            float x = rect.X + ((rect.Width - (icon + gap + text)) / 2f);
            DrawIcon(command.Icon, new RectF(x, rect.Y + ((rect.Height - icon) / 2f), icon, icon), white, Straight(fill));
            // A little wider than the line itself, so rounding never breaks it.
            label = new RectF(x + icon + gap - 2f, rect.Y, text + 4f, rect.Height);
        }
        if (command.Text is string words)
            Text.Draw(words, label, size, white);
    }

    // Corner roundness as raylib takes it: the radius over half the shorter side, at most 1.
    private static float Roundness(Rectangle r, float radius) =>
        MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));

    // The icons, drawn in code in a square: a play triangle, and an open door (the knob in the button's colour).
    private static void DrawIcon(CanvasIcon icon, RectF box, RlColor ink, RlColor under)
    {
        float s = box.Width;
        switch (icon)
        {
            case CanvasIcon.Play:
                // Its weight sits a little right of the box's middle, as a play sign's does.
                Raylib.DrawTriangle(
                    new Vector2(box.X + (s * 0.16f), box.Y + (s * 0.06f)),
                    new Vector2(box.X + (s * 0.16f), box.Y + (s * 0.94f)),
                    new Vector2(box.X + (s * 0.94f), box.Y + (s * 0.5f)),
                    ink);
                break;
            case CanvasIcon.Door:
                // The frame, and in it the leaf swung open towards the player (hinged on the left, its free edge nearer
                // and so taller), the knob on it.
                var frame = new Rectangle(box.X + (s * 0.14f), box.Y + (s * 0.08f), s * 0.62f, s * 0.86f);
                Raylib.DrawRectangleLinesEx(frame, s * 0.08f, ink);
                var hingeTop = new Vector2(frame.X, frame.Y);
                var hingeFoot = new Vector2(frame.X, frame.Y + frame.Height);
                var edgeTop = new Vector2(box.X + (s * 0.62f), box.Y);
                var edgeFoot = new Vector2(box.X + (s * 0.62f), box.Y + s);
                Raylib.DrawTriangle(hingeTop, hingeFoot, edgeFoot, ink);
                Raylib.DrawTriangle(hingeTop, edgeFoot, edgeTop, ink);
                Raylib.DrawCircleV(new Vector2(box.X + (s * 0.52f), box.Y + (s * 0.55f)), s * 0.065f, under);
                break;
        }
    }

    // A band along the inside of the rectangle's edge, its outer corners rounded by the radius and its inner ones by
    // what is left of it: four sides and four quarter rings that meet without overlapping, so a translucent band is
    // even all round, and bands drawn one inside another with radii smaller by the inset stay concentric.
    private void DrawGlow(in CanvasDraw command, Rectangle rect)
    {
        SetBlend(BlendMode.Alpha);
        float t = MathF.Min(command.FontSize, MathF.Min(rect.Width, rect.Height) / 2f);
        if (t <= 0f)
            return;
        float radius = Math.Clamp(command.Radius, t, MathF.Min(rect.Width, rect.Height) / 2f);
        var colour = Straight(command.Color);
        float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
        Raylib.DrawRectangleRec(new Rectangle(x0 + radius, y0, rect.Width - (2f * radius), t), colour);
        Raylib.DrawRectangleRec(new Rectangle(x0 + radius, y1 - t, rect.Width - (2f * radius), t), colour);
        Raylib.DrawRectangleRec(new Rectangle(x0, y0 + radius, t, rect.Height - (2f * radius)), colour);
        Raylib.DrawRectangleRec(new Rectangle(x1 - t, y0 + radius, t, rect.Height - (2f * radius)), colour);
        float inner = radius - t;
        int segments = Math.Clamp((int)radius, 4, 16);
        Raylib.DrawRing(new Vector2(x0 + radius, y0 + radius), inner, radius, 180f, 270f, segments, colour);
        Raylib.DrawRing(new Vector2(x1 - radius, y0 + radius), inner, radius, 270f, 360f, segments, colour);
        Raylib.DrawRing(new Vector2(x1 - radius, y1 - radius), inner, radius, 0f, 90f, segments, colour);
        Raylib.DrawRing(new Vector2(x0 + radius, y1 - radius), inner, radius, 90f, 180f, segments, colour);
    }

    private static void Quad(uint texture, RlColor color, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    private void SetBlend(BlendMode mode)
    {
        if (_blend == mode)
            return;
        Raylib.BeginBlendMode(mode);
        _blend = mode;
    }

    private void WarnUntextured(Sprite sprite)
    {
        if (_warnedSprites.Add(sprite.Name))
            Log.Warning($"The sprite \"{sprite.Name}\" has no picture; it is not drawn.");
    }

    private static float Lighter(float channel) => channel + ((1f - channel) * 0.25f);

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static RlColor Straight(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }
}
