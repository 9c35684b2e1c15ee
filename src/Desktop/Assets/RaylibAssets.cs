using System.Numerics;
using Desktop.Art;
using Desktop.Hosting;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Desktop.Assets;

/// <summary>
/// Sprites and sounds for the window. Each sprite is rasterised once, when first asked for, at (window height / 720)
/// pixels per SVG unit and kept as a texture with mipmaps; its world size is its SVG size / 360.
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
    private readonly List<Texture2D> _textures = [];
    private readonly ArtCache? _cache;

    public RaylibAssets(AssetPaths paths, float density, bool loadSounds, ArtCache? cache = null)
    {
        _paths = paths;
        _cache = cache;
        _density = density;
        _loadSounds = loadSounds;
        WhiteTexture = UploadWhite();
        _sprites[AssetNames.White] = new Sprite(AssetNames.White, Vector2.One, new SpriteTexture(WhiteTexture));
    }

    /// <summary>A 1x1 white texture (also the plain quad of untextured drawing).</summary>
    public Texture2D WhiteTexture { get; }

    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var known))
            return known;
        var parsed = AssetNames.ParseSprite(name);
        var path = _paths.SvgFile(parsed.Art);
        Sprite sprite = _cache?.TryLoad(path, name, _density) is { } cached
            ? FromCache(name, cached)
            : parsed.Variant switch
            {
                SpriteVariant.Piece => Piece(name, path, parsed.Piece),
                SpriteVariant.Silhouette => Silhouette(name, path),
                _ => Whole(name, path),
            };
        _sprites[name] = sprite;
        return sprite;
    }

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
            Raylib.UnloadTexture(texture);
        _textures.Clear();
        Raylib.UnloadTexture(WhiteTexture);
        _sprites.Clear();
    }

    private Sprite Whole(string name, string path)
    {
        using var drawing = SvgDrawing.FromFile(path);
        using var bitmap = drawing.Render(_density);
        return Make(name, path, bitmap, drawing.Width, drawing.Height);
    }

    private Sprite Piece(string name, string path, int piece)
    {
        var layout = ItemArt.Layout(path);
        if (piece >= layout.Boxes.Length)
            throw new AssetLoadException(path, layout.Boxes.Length == 0
                ? $"has no pieces (top-level groups \"p0\" …), so there is no sprite \"{name}\""
                : $"has pieces p0 to p{layout.Boxes.Length - 1}, so there is no sprite \"{name}\"");
        var box = layout.Boxes[piece];
        using var drawing = SvgDrawing.FromText(ItemArtFile.Load(path).PieceText(piece), path);
        using var bitmap = drawing.Render(box, SvgDrawing.PixelSize(box.Width, _density), SvgDrawing.PixelSize(box.Height, _density));
        return Make(name, path, bitmap, box.Width, box.Height);
    }

    private Sprite Silhouette(string name, string path)
    {
        using var drawing = SvgDrawing.FromFile(path);
        using var bitmap = drawing.Render(_density);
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
        return Make(name, path, bitmap, drawing.Width, drawing.Height);
    }

    private Sprite Make(string name, string path, SKBitmap bitmap, float svgWidth, float svgHeight)
    {
        _cache?.Store(path, name, _density, bitmap.Width, bitmap.Height, svgWidth, svgHeight, bitmap.GetPixelSpan());
        return Make(name, Upload(bitmap.GetPixels(), bitmap.Width, bitmap.Height), svgWidth, svgHeight);
    }

    private unsafe Sprite FromCache(string name, ArtCache.Entry entry)
    {
        fixed (byte* pixels = entry.Pixels.AsSpan())
            return Make(name, Upload((nint)pixels, entry.Width, entry.Height), entry.SvgWidth, entry.SvgHeight);
    }

    private Sprite Make(string name, Texture2D texture, float svgWidth, float svgHeight)
    {
        _textures.Add(texture);
        var size = new Vector2(svgWidth / ItemArt.SvgUnitsPerWorldUnit, svgHeight / ItemArt.SvgUnitsPerWorldUnit);
        return new Sprite(name, size, new SpriteTexture(texture));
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
