using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Art;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Desktop.Assets;

/// <summary>
/// Sprites and sounds for the window. Each sprite is rasterised once, when first asked for, at (window height / 720)
/// pixels per SVG unit (or read from the art cache) and uploaded as a texture the first time it is drawn; its world
/// size is its SVG size / 360.
/// </summary>
public sealed class RaylibAssets : IAssetProvider, IDisposable
{
    // A dark blue-grey at 40 % opacity: the picture an item is rebuilt on.
    private static readonly Vector3 SilhouetteColor = new(0.17f, 0.21f, 0.30f);
    private const float SilhouetteOpacity = 0.4f;

    private readonly AssetPaths _paths;
    private readonly float _density;
    private readonly bool _loadSounds;
    private readonly Dictionary<string, Sprite> _sprites = [];
    private readonly Dictionary<string, AudioClip> _clips = [];
    private readonly List<SpriteTexture> _textures = [];
    private readonly ArtCache? _cache;

    public RaylibAssets(AssetPaths paths, float density, bool loadSounds, ArtCache? cache = null)
    {
        _paths = paths;
        _cache = cache;
        _density = density;
        _loadSounds = loadSounds;
        WhiteTexture = UploadWhite();
        _sprites[AssetNames.White] = new Sprite(AssetNames.White, Vector2.One, new SpriteTexture(WhiteTexture, opaque: true));
    }

    /// <summary>A 1x1 white texture (also the plain quad of untextured drawing).</summary>
    public Texture2D WhiteTexture { get; }

    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var known))
            return known;
        var parsed = AssetNames.ParseSprite(name);
        var path = _paths.SvgFile(parsed.Art);
        var sprite = _cache?.TryLoad(path, name, _density) is { } cached ? FromCache(name, path, parsed, cached) : Rasterised(name, path, parsed);
        _sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Bytes the heap grew by while textures were uploaded on first draw (first-time work, not drawing).</summary>
    public long UploadAllocatedBytes { get; private set; }

    public AudioClip GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var known))
            return known;
        var path = _paths.WavFile(AssetNames.CheckSound(name));
        var clip = _loadSounds ? SoundLoader.Load(name, path) : new AudioClip(name, WavInfo.Seconds(path));
        _clips[name] = clip;
        return clip;
    }

    public void Dispose()
    {
        foreach (var clip in _clips.Values)
        {
            if (clip.Handle is Audio.ClipVoices voices)
                voices.Unload();
        }
        _clips.Clear();
        foreach (var texture in _textures)
        {
            if (texture.TakeUploaded() is Texture2D uploaded)
                Raylib.UnloadTexture(uploaded);
        }
        _textures.Clear();
        Raylib.UnloadTexture(WhiteTexture);
        _sprites.Clear();
    }

    // A picture rasterised now; its pixels are read back from the cache on first draw, or kept until then when
    // there is no cache to write.
    private Sprite Rasterised(string name, string path, SpriteName parsed)
    {
        using var raster = Rasterise(name, path, parsed);
        var bitmap = raster.Bitmap;
        var pixels = bitmap.GetPixelSpan();
        bool opaque = ArtCache.IsOpaque(pixels);
        if (_cache?.Store(path, name, _density, bitmap.Width, bitmap.Height, raster.SvgWidth, raster.SvgHeight, opaque, pixels) is { } stored)
            return FromCache(name, path, parsed, stored);
        byte[]? kept = pixels.ToArray();
        int w = bitmap.Width;
        int h = bitmap.Height;
        return Make(name, raster.SvgWidth, raster.SvgHeight, new SpriteTexture(w, h, opaque, () =>
        {
            var texture = UploadCounted(kept!, w, h);
            kept = null;
            return texture;
        }, reloadable: false));
    }

    /// <summary>
    /// Lets go of the textures not drawn since <paramref name="drawnBefore"/> (a renderer frame number) that can be
    /// read again from the art cache, so the renderer holds the art of the screens in use rather than of all of them.
    /// </summary>
    public int EvictUnused(long drawnBefore)
    {
        int evicted = 0;
        foreach (var texture in _textures)
        {
            if (texture.DrawnAt < drawnBefore && texture.TryEvict())
                evicted++;
        }
        return evicted;
    }

    private Sprite FromCache(string name, string path, SpriteName parsed, ArtCache.Entry entry) =>
        Make(name, entry.SvgWidth, entry.SvgHeight, new SpriteTexture(entry.Width, entry.Height, entry.Opaque, () => UploadFromCache(name, path, parsed, entry), reloadable: true));

    // Reads the pixels into memory outside the heap, uploads them and frees them at once. An entry that went
    // missing since start is rasterised again.
    private unsafe Texture2D UploadFromCache(string name, string path, SpriteName parsed, ArtCache.Entry entry)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = entry.PixelBytes;
        byte* pixels = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            if (ArtCache.TryReadPixels(entry, new Span<byte>(pixels, length)))
                return Upload((nint)pixels, entry.Width, entry.Height);
        }
        finally
        {
            NativeMemory.Free(pixels);
            UploadAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        using var raster = Rasterise(name, path, parsed);
        if (raster.Bitmap.Width != entry.Width || raster.Bitmap.Height != entry.Height)
            throw new AssetLoadException(path, $"changed while the game ran, so the sprite \"{name}\" no longer fits its place");
        return Upload(raster.Bitmap.GetPixels(), entry.Width, entry.Height);
    }

    private unsafe Texture2D UploadCounted(byte[] pixels, int width, int height)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            fixed (byte* p = pixels)
                return Upload((nint)p, width, height);
        }
        finally
        {
            UploadAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class Raster(SKBitmap bitmap, float svgWidth, float svgHeight) : IDisposable
    {
        public SKBitmap Bitmap { get; } = bitmap;

        public float SvgWidth { get; } = svgWidth;

        public float SvgHeight { get; } = svgHeight;

        public void Dispose() => Bitmap.Dispose();
    }

    private Raster Rasterise(string name, string path, SpriteName parsed) => parsed.Variant switch
    {
        SpriteVariant.Piece => Piece(name, path, parsed.Piece),
        SpriteVariant.Silhouette => Silhouette(path),
        _ => Whole(path),
    };

    private Raster Whole(string path)
    {
        using var drawing = SvgDrawing.FromFile(path);
        return new Raster(drawing.Render(_density), drawing.Width, drawing.Height);
    }

    private Raster Piece(string name, string path, int piece)
    {
        var layout = ItemArt.Layout(path);
        if (piece >= layout.Boxes.Length)
            throw new AssetLoadException(path, layout.Boxes.Length == 0
                ? $"has no pieces (top-level groups \"p0\" …), so there is no sprite \"{name}\""
                : $"has pieces p0 to p{layout.Boxes.Length - 1}, so there is no sprite \"{name}\"");
        var box = layout.Boxes[piece];
        using var drawing = SvgDrawing.FromText(ItemArtFile.Load(path).PieceText(piece), path);
        return new Raster(drawing.Render(box, SvgDrawing.PixelSize(box.Width, _density), SvgDrawing.PixelSize(box.Height, _density)), box.Width, box.Height);
    }

    private Raster Silhouette(string path)
    {
        using var drawing = SvgDrawing.FromFile(path);
        var bitmap = drawing.Render(_density);
        var pixels = bitmap.GetPixelSpan();
        unsafe
        {
            // The premultiplied pixels are rewritten in place: colour from the silhouette, alpha kept and lowered.
            byte* p = (byte*)bitmap.GetPixels();
            for (int i = 0; i < pixels.Length; i += 4)
            {
                float a = p[i + 3] / 255f * SilhouetteOpacity;
                p[i] = (byte)MathF.Round(SilhouetteColor.X * a * 255f);
                p[i + 1] = (byte)MathF.Round(SilhouetteColor.Y * a * 255f);
                p[i + 2] = (byte)MathF.Round(SilhouetteColor.Z * a * 255f);
                p[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new Raster(bitmap, drawing.Width, drawing.Height);
    }

    private Sprite Make(string name, float svgWidth, float svgHeight, SpriteTexture texture)
    {
        _textures.Add(texture);
        var size = new Vector2(svgWidth / ItemArt.SvgUnitsPerWorldUnit, svgHeight / ItemArt.SvgUnitsPerWorldUnit);
        return new Sprite(name, size, texture);
    }

    private static unsafe Texture2D Upload(nint pixels, int width, int height)
    {
        var image = new Image
        {
            Data = (void*)pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
            throw new FatalException($"The graphics driver refused a {width}x{height} texture.");
        // Art is rasterised at the window's density and drawn near its own size, so bilinear sampling is enough:
        // no mipmaps to build at start, a quarter less texture memory and cheaper sampling every frame.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static unsafe Texture2D UploadWhite()
    {
        uint white = 0xffffffff;
        var image = new Image { Data = &white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
