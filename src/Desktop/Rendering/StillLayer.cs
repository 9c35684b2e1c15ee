using System.Numerics;
using Desktop.Assets;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;

namespace Desktop.Rendering;

/// <summary>A rectangle of whole window pixels, y down.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public long Area => (long)Width * Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Intersects(in PixelRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;

    public PixelRect Union(in PixelRect other)
    {
        if (IsEmpty)
            return other;
        if (other.IsEmpty)
            return this;
        int x0 = Math.Min(X, other.X);
        int y0 = Math.Min(Y, other.Y);
        return new PixelRect(x0, y0, Math.Max(X + Width, other.X + other.Width) - x0, Math.Max(Y + Height, other.Y + other.Height) - y0);
    }

    /// <summary>The whole pixels a quad with these corners can touch, one pixel more each way, inside the window.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY, int windowWidth, int windowHeight)
    {
        if (!(minX <= maxX) || !(minY <= maxY))
            return default;
        int x0 = Math.Max(0, (int)Math.Clamp(MathF.Floor(minX) - 1f, -1f, windowWidth));
        int y0 = Math.Max(0, (int)Math.Clamp(MathF.Floor(minY) - 1f, -1f, windowHeight));
        int x1 = Math.Min(windowWidth, (int)Math.Clamp(MathF.Ceiling(maxX) + 1f, 0f, windowWidth));
        int y1 = Math.Min(windowHeight, (int)Math.Clamp(MathF.Ceiling(maxY) + 1f, 0f, windowHeight));
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

/// <summary>
/// The sprites of the last frame kept as a picture of the window's size (a render texture), so a frame where most of
/// the screen stands still (the menu with its turning glow, a location, an assembly waiting for a touch) draws again
/// only the rectangles where a sprite moved, changed or went, into that picture, and then copies the picture to the
/// window (a copy of whole pixels, which the software renderer does as cheaply as a clear). What is drawn over the
/// sprites (the GUI, the overlays) is drawn on the window every frame. The picture is the very pixels drawing the
/// whole frame would give: every sprite touching a rectangle is drawn again into it, in order, from the back.
/// When most of the window changes (a new screen, a fade), the frame is drawn on the window as a whole instead.
/// </summary>
internal sealed partial class StillLayer : IDisposable
{
    // Past this share of the window to draw again, the frame is drawn whole.
    private const double MostOfTheWindow = 0.75;

    // More separate rectangles than this are drawn as the one rectangle around them all.
    private const int MaxRectangles = 8;

    // In the window, a quad that changed is drawn again in bands this many rows high, each only as wide as the quads
    // (where it was and where it is) are in it: a turning quad covers about half of the rectangle around it.
    private const int BandRows = 32;
    private const int MaxBands = 64;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // Canvas commands drawn over the sprites are kept apart by this many pixels each way (shadows, outlines, rings).
    private const int CanvasReach = 4;

    private readonly List<PixelRect> _dirty = new(MaxBands + 1);
    private Entry[] _entries = new Entry[64];
    private Entry[] _next = new Entry[64];
    private CanvasDraw[] _canvas = new CanvasDraw[64];
    private PixelRect[] _canvasBounds = new PixelRect[64];
    private int _canvasCount = -1;
    private int _count = -1;
    private Scene _scene;
    private RenderTexture2D _target;
    private bool _holdsEntries;
    private bool _failed;

    /// <summary>Off, every frame is drawn whole on the window (to compare the two, or where render textures fail).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The picture is the window's own back buffer (never swapped, see <see cref="WindowCopy"/>) rather than a render
    /// texture: it holds the canvas too, so changed canvas commands make rectangles as well, and a frame drawn whole
    /// leaves the picture holding it.
    /// </summary>
    public bool InWindow { get; set; }

    /// <summary>The rectangles to draw again into <see cref="Target"/> this frame (after <see cref="Plan"/> said yes).</summary>
    public IReadOnlyList<PixelRect> Dirty => _dirty;

    public RenderTexture2D Target => _target;

    /// <summary>What the sprites' picture depends on besides the sprites: the view, what is under them, the window's size.</summary>
    public readonly record struct Scene(float Ppu, float Cx, float Cy, EngineColor Background, bool Cleared, int Width, int Height);

    /// <summary>The window corners of a sprite's quad, in order round it; <see cref="Valid"/> false where the quad alone does not say what the sprite touches (a slab's rim).</summary>
    public readonly record struct Quad(Vector2 A, Vector2 B, Vector2 C, Vector2 D, bool Valid)
    {
        public float Top => MathF.Min(MathF.Min(A.Y, B.Y), MathF.Min(C.Y, D.Y));

        public float Bottom => MathF.Max(MathF.Max(A.Y, B.Y), MathF.Max(C.Y, D.Y));

        /// <summary>Widens [minX, maxX] to the x the quad reaches between rows y0 and y1 (the quad is convex, so its edges' ends in the band say it all).</summary>
        public void Span(float y0, float y1, ref float minX, ref float maxX)
        {
            Edge(A, B, y0, y1, ref minX, ref maxX);
            Edge(B, C, y0, y1, ref minX, ref maxX);
            Edge(C, D, y0, y1, ref minX, ref maxX);
            Edge(D, A, y0, y1, ref minX, ref maxX);
        }

        private static void Edge(Vector2 p, Vector2 q, float y0, float y1, ref float minX, ref float maxX)
        {
            float lo = MathF.Min(p.Y, q.Y);
            float hi = MathF.Max(p.Y, q.Y);
            if (hi < y0 || lo > y1)
                return;
            float xa = p.X, xb = q.X;
            if (hi > lo)
            {
                float ta = (Math.Clamp(y0, lo, hi) - p.Y) / (q.Y - p.Y);
                float tb = (Math.Clamp(y1, lo, hi) - p.Y) / (q.Y - p.Y);
                xa = p.X + (ta * (q.X - p.X));
                xb = p.X + (tb * (q.X - p.X));
            }
            minX = MathF.Min(minX, MathF.Min(xa, xb));
            maxX = MathF.Max(maxX, MathF.Max(xa, xb));
        }
    }

    /// <summary>What a sprite draws: its texture, where and in what colour; and the pixels it can touch.</summary>
    public readonly record struct Entry(SpriteTexture? Texture, uint TextureId, Matrix4x4 World, EngineColor Color, PixelRect Bounds, Quad Shape = default)
    {
        public bool SameDrawing(in Entry other) =>
            ReferenceEquals(Texture, other.Texture) && TextureId == other.TextureId && World == other.World && Color == other.Color;
    }

    /// <summary>
    /// Takes this frame's sprites (<paramref name="count"/> entries filled in by <see cref="Set"/>) and says whether they
    /// go through the picture: true with <see cref="Dirty"/> the rectangles to draw again (none when nothing moved),
    /// false when the frame is to be drawn whole on the window.
    /// </summary>
    public bool Plan(in Scene scene, int count, ReadOnlySpan<CanvasDraw> canvas = default, ReadOnlySpan<PixelRect> canvasBounds = default)
    {
        _dirty.Clear();
        bool sameScene = scene == _scene && count == _count && (!InWindow || (_holdsEntries && canvas.Length == _canvasCount));
        long changed = sameScene ? Changes(count, scene, canvas, canvasBounds) : long.MaxValue;
        (_entries, _next) = (_next, _entries);
        _count = count;
        _scene = scene;
        if (InWindow)
            KeepCanvas(canvas, canvasBounds);
        if (!Enabled || _failed || changed > scene.Width * (long)scene.Height * MostOfTheWindow)
        {
            // Drawn whole: a texture no longer holds these sprites, and the next frame compares with these; the
            // window's back buffer holds the whole frame once it is drawn.
            _holdsEntries = InWindow && Enabled;
            return false;
        }
        if (InWindow)
        {
            _holdsEntries = true;
            return true;
        }
        if (!_holdsEntries || _target.Texture.Width != scene.Width || _target.Texture.Height != scene.Height)
        {
            if (!Reserve(scene.Width, scene.Height))
                return false;
            _dirty.Clear();
            _dirty.Add(new PixelRect(0, 0, scene.Width, scene.Height));
        }
        _holdsEntries = true;
        return true;
    }

    /// <summary>Room for this frame's <paramref name="count"/> sprites, before each is <see cref="Set"/>.</summary>
    public void Prepare(int count)
    {
        if (_next.Length < count)
            _next = new Entry[Math.Max(count, _next.Length * 2)];
    }

    public void Set(int index, in Entry entry) => _next[index] = entry;

    /// <summary>The picture no longer holds the last frame (something else was drawn over it, or it was swapped away).</summary>
    public void Forget() => _holdsEntries = false;

    /// <summary>
    /// Draws into the picture from here on, with the window's rows top first. The renderer keeps the window's own
    /// pixels top row first and a texture's bottom row first; drawn the window's way up, every quad meets the pixel
    /// grid exactly as it would in the window, so the two give the same pixels to the last bit.
    /// </summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _target.Texture.Width, 0, _target.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Back to drawing in the window.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the picture to the window, pixel for pixel (turned back the window's way up); the GUI is then drawn over it.</summary>
    public void CopyToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int w = _target.Texture.Width;
        int h = _target.Texture.Height;
        BlitFramebuffer(0, 0, w, h, 0, h, w, 0, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Limits drawing to <paramref name="rect"/> of the picture (drawn after <see cref="Begin"/>, rows as in the window).</summary>
    public static void Clip(in PixelRect rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
    }

    public void Dispose()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
        _holdsEntries = false;
    }

    // The pixels of the rectangles where this frame's sprites differ from those the picture holds (or the last frame's,
    // when the picture holds none), each rectangle around where a sprite was and where it is now.
    private long Changes(int count, in Scene scene, ReadOnlySpan<CanvasDraw> canvas, ReadOnlySpan<PixelRect> canvasBounds)
    {
        var area = default(PixelRect);
        for (int i = 0; InWindow && i < canvas.Length; i++)
        {
            ref readonly var was = ref _canvas[i];
            ref readonly var now = ref canvas[i];
            if (was.Equals(now))
                continue;
            var rect = _canvasBounds[i].Union(canvasBounds[i]);
            if (rect.IsEmpty)
                continue;
            Add(rect);
            area = area.Union(rect);
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var was = ref _entries[i];
            ref readonly var now = ref _next[i];
            if (was.SameDrawing(in now))
                continue;
            var rect = was.Bounds.Union(now.Bounds);
            if (rect.IsEmpty)
                continue;
            if (InWindow && was.Shape.Valid && now.Shape.Valid)
                AddBands(was.Shape, now.Shape, rect);
            else
                Add(rect);
            area = area.Union(rect);
        }
        if (_dirty.Count > (InWindow ? MaxBands : MaxRectangles))
        {
            _dirty.Clear();
            _dirty.Add(area);
        }
        long pixels = 0;
        foreach (var r in _dirty)
            pixels += r.Area;
        return Math.Min(pixels, scene.Width * (long)scene.Height);
    }

    /// <summary>
    /// The pixels a canvas command can touch besides its text: its rectangle and a few pixels round it (shadows,
    /// outlines, rings). What its text reaches is added by the renderer, which lays the text out.
    /// </summary>
    public static PixelRect CanvasBounds(in CanvasDraw command, int width, int height)
    {
        var r = command.Rect;
        return PixelRect.Around(r.X - CanvasReach, r.Y - CanvasReach, r.X + r.Width + CanvasReach, r.Y + r.Height + CanvasReach, width, height);
    }

    /// <summary>This frame's sprite <paramref name="index"/> as <see cref="Plan"/> took it.</summary>
    public ref readonly Entry Current(int index) => ref _entries[index];

    /// <summary>Whether any rectangle to draw again meets <paramref name="rect"/>.</summary>
    public bool Touches(in PixelRect rect)
    {
        for (int d = 0; d < _dirty.Count; d++)
        {
            if (_dirty[d].Intersects(in rect))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether every pixel the sprite can touch is in a rectangle drawn again (then it is drawn once, unclipped; a
    /// sprite that reaches out of them is drawn clipped to each rectangle it meets).
    /// </summary>
    public bool Holds(in Entry entry)
    {
        if (!entry.Shape.Valid)
            return Inside(entry.Bounds);
        var around = entry.Bounds;
        int bottom = around.Y + around.Height;
        for (int y0 = around.Y / BandRows * BandRows; y0 < bottom; y0 += BandRows)
        {
            if (Band(entry.Shape, entry.Shape, around, y0) is PixelRect band && !Inside(band))
                return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="rect"/> lies in one rectangle drawn again.</summary>
    public bool Inside(in PixelRect rect)
    {
        for (int d = 0; d < _dirty.Count; d++)
        {
            if (_dirty[d].Union(rect) == _dirty[d])
                return true;
        }
        return rect.IsEmpty;
    }

    private void KeepCanvas(ReadOnlySpan<CanvasDraw> canvas, ReadOnlySpan<PixelRect> bounds)
    {
        if (_canvas.Length < canvas.Length)
        {
            _canvas = new CanvasDraw[Math.Max(canvas.Length, _canvas.Length * 2)];
            _canvasBounds = new PixelRect[_canvas.Length];
        }
        canvas.CopyTo(_canvas);
        bounds.CopyTo(_canvasBounds);
        _canvasCount = canvas.Length;
    }

    // Where a quad was and where it is, band by band inside the rectangle around both: each band as wide as the two
    // quads reach in it (and a row more above and below), a pixel more each side.
    private void AddBands(in Quad was, in Quad now, in PixelRect around)
    {
        int bottom = around.Y + around.Height;
        for (int y0 = around.Y / BandRows * BandRows; y0 < bottom; y0 += BandRows)
        {
            if (Band(was, now, around, y0) is PixelRect band)
                Add(band);
        }
    }

    // The part of the band of rows from y0 that the two quads can touch, inside the rectangle around them.
    private static PixelRect? Band(in Quad was, in Quad now, in PixelRect around, int y0)
    {
        int top = Math.Max(y0, around.Y);
        int end = Math.Min(y0 + BandRows, around.Y + around.Height);
        float minX = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        was.Span(top - 1f, end + 1f, ref minX, ref maxX);
        now.Span(top - 1f, end + 1f, ref minX, ref maxX);
        if (!(minX <= maxX))
            return null;
        int x0 = Math.Max(around.X, (int)MathF.Floor(minX) - 1);
        int x1 = Math.Min(around.X + around.Width, (int)MathF.Ceiling(maxX) + 1);
        return x1 > x0 && end > top ? new PixelRect(x0, top, x1 - x0, end - top) : null;
    }

    // A rectangle inside one already listed adds nothing, and one in the same band as another it meets joins it;
    // rectangles that only overlap stay apart (their common part is drawn twice, each time whole from the back, which
    // costs less than the corners the rectangle around both adds).
    // In the window the rectangles never overlap: a sprite that reaches out of them is drawn once into each it meets,
    // so two that overlap become the one around both.
    private void Add(PixelRect rect)
    {
        for (int k = 0; k < _dirty.Count; k++)
        {
            var r = _dirty[k];
            if (r.Union(rect) == r)
                return;
            if ((r.Y == rect.Y && r.Height == rect.Height && rect.X <= r.X + r.Width && r.X <= rect.X + rect.Width) || (InWindow && r.Intersects(in rect)))
            {
                _dirty.RemoveAt(k);
                Add(r.Union(rect));
                return;
            }
        }
        // Past the most, the frame's rectangles become the one around them all; the list never grows.
        if (_dirty.Count <= MaxBands)
            _dirty.Add(rect);
    }

    // A picture of the window's size: colour only, no depth buffer (nothing drawn in 2D reads one), which at
    // 3840x2160 would be another 33 MB.
    private unsafe bool Reserve(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
            return true;
        Dispose();
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint texture = framebuffer == 0 ? 0 : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            _target = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
            if (Rlgl.FramebufferComplete(framebuffer))
                return true;
        }
        else if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }
        Dispose();
        _failed = true;
        return false;
    }

    // Raylib-cs binds this one without its arguments.
    [System.Runtime.InteropServices.LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
