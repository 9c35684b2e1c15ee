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

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // Canvas commands drawn over the sprites are kept apart by this many pixels each way (shadows, outlines, rings).
    private const int CanvasReach = 4;

    private readonly List<PixelRect> _dirty = new(MaxRectangles + 1);
    private Entry[] _entries = new Entry[64];
    private Entry[] _next = new Entry[64];
    private CanvasDraw[] _canvas = new CanvasDraw[64];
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

    /// <summary>What a sprite draws: its texture, where and in what colour; and the pixels it can touch.</summary>
    public readonly record struct Entry(SpriteTexture? Texture, uint TextureId, Matrix4x4 World, EngineColor Color, PixelRect Bounds)
    {
        public bool SameDrawing(in Entry other) =>
            ReferenceEquals(Texture, other.Texture) && TextureId == other.TextureId && World == other.World && Color == other.Color;
    }

    /// <summary>
    /// Takes this frame's sprites (<paramref name="count"/> entries filled in by <see cref="Set"/>) and says whether they
    /// go through the picture: true with <see cref="Dirty"/> the rectangles to draw again (none when nothing moved),
    /// false when the frame is to be drawn whole on the window.
    /// </summary>
    public bool Plan(in Scene scene, int count, ReadOnlySpan<CanvasDraw> canvas = default)
    {
        _dirty.Clear();
        bool sameScene = scene == _scene && count == _count && (!InWindow || (_holdsEntries && canvas.Length == _canvasCount));
        long changed = sameScene ? Changes(count, scene, canvas) : long.MaxValue;
        (_entries, _next) = (_next, _entries);
        _count = count;
        _scene = scene;
        if (InWindow)
            KeepCanvas(canvas);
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
    private long Changes(int count, in Scene scene, ReadOnlySpan<CanvasDraw> canvas)
    {
        var area = default(PixelRect);
        for (int i = 0; InWindow && i < canvas.Length; i++)
        {
            ref readonly var was = ref _canvas[i];
            ref readonly var now = ref canvas[i];
            if (was.Equals(now))
                continue;
            var rect = CanvasBounds(in was, scene.Width, scene.Height).Union(CanvasBounds(in now, scene.Width, scene.Height));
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
            Add(rect);
            area = area.Union(rect);
        }
        if (_dirty.Count > MaxRectangles)
        {
            _dirty.Clear();
            _dirty.Add(area);
        }
        long pixels = 0;
        foreach (var r in _dirty)
            pixels += r.Area;
        return Math.Min(pixels, scene.Width * (long)scene.Height);
    }

    // The pixels a canvas command can touch. Text may run past its rectangle (lines wrapped, one wide glyph), so a
    // command with text is taken as the whole window.
    private static PixelRect CanvasBounds(in CanvasDraw command, int width, int height)
    {
        if (command.Text is not null && command.Kind is CanvasKind.Text or CanvasKind.Button)
            return new PixelRect(0, 0, width, height);
        var r = command.Rect;
        return PixelRect.Around(r.X - CanvasReach, r.Y - CanvasReach, r.X + r.Width + CanvasReach, r.Y + r.Height + CanvasReach, width, height);
    }

    private void KeepCanvas(ReadOnlySpan<CanvasDraw> canvas)
    {
        if (_canvas.Length < canvas.Length)
            _canvas = new CanvasDraw[Math.Max(canvas.Length, _canvas.Length * 2)];
        canvas.CopyTo(_canvas);
        _canvasCount = canvas.Length;
    }

    // A rectangle inside one already listed adds nothing; rectangles that only overlap stay apart (their common part
    // is drawn twice, each time whole from the back, which costs less than the corners the rectangle around both adds).
    private void Add(PixelRect rect)
    {
        foreach (var r in _dirty)
        {
            if (r.Union(rect) == r)
                return;
        }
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
