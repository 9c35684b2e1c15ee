using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Assets;

/// <summary>
/// Sprites and sounds for the window. The art comes rasterised by the build (assets/baked/) at a few densities; each
/// sprite takes the smallest one at least as dense as the game area (window height / 720 pixels per SVG unit, the
/// densest for larger screens), and its PNG is checked, decoded and uploaded the first time the sprite is drawn.
/// Its world size is its SVG size / 360.
/// </summary>
public sealed class RaylibAssets : IAssetProvider, IDisposable
{
    // A picture drawn at less than half its size is mipmapped. Down to half, bilinear sampling's two texels each way
    // still reach every texel, and it reads half of what trilinear sampling reads: at 2560x1440 (the 2160-line art at
    // two thirds) trilinear sampling made a frame cost more than the same frame at 3840x2160.
    private const float MipmapsBelow = 2f;

    private readonly AssetPaths _paths;
    private readonly BakedArt _art;
    private readonly float _density;
    private readonly bool _loadSounds;
    private readonly Dictionary<string, Sprite> _sprites = [];
    private readonly Dictionary<string, AudioClip> _clips = [];
    private readonly List<SpriteTexture> _textures = [];

    /// <summary>
    /// Assets for the window; made off the window's thread (while it draws), <paramref name="uploadWhite"/> is false
    /// and the window's thread calls <see cref="UploadWhite"/> before the first frame: nothing else here needs the window
    /// before a sprite is drawn.
    /// </summary>
    public RaylibAssets(AssetPaths paths, float density, bool loadSounds, StartPictures? startPictures = null, bool uploadWhite = true)
    {
        _paths = paths;
        StartPictures = startPictures ?? StartPictures.None;
        _art = BakedArt.For(paths);
        _density = density;
        _loadSounds = loadSounds;
        _white = new SpriteTexture(1, 1, opaque: true, upload: UploadPixelWhite, reloadable: false);
        _sprites[AssetNames.White] = new Sprite(AssetNames.White, Vector2.One, _white);
        if (uploadWhite)
            UploadWhite();
        OldArtCache.RemoveInBackground();
        BakedArt.WarmUpInBackground();
    }

    private readonly SpriteTexture _white;

    /// <summary>The pictures decoded while the window opened, taken by the first frame's uploads.</summary>
    public StartPictures StartPictures { get; }

    /// <summary>A 1x1 white texture (also the plain quad of untextured drawing), once uploaded.</summary>
    public Texture2D WhiteTexture => _white.Uploaded ? _white.Texture : default;

    /// <summary>Uploads the white texture (on the window's thread), once.</summary>
    public void UploadWhite() => _ = _white.Texture;

    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var known))
            return known;
        var baked = _art.Require(name, _paths);
        var pixels = baked.PixelsFor(_density) ?? throw new AssetLoadException(_paths.SvgFile(AssetNames.ParseSprite(name).Art), $"the baked art has no pictures of \"{name}\"");
        var upload = new PictureUpload(this, baked, pixels);
        var texture = new SpriteTexture(pixels.Width, pixels.Height, pixels.Opaque, upload.Upload, reloadable: true) { Prefetch = upload.Decode };
        _textures.Add(texture);
        var sprite = new Sprite(name, new Vector2(baked.SvgWidth, baked.SvgHeight) / ArtUnits.SvgUnitsPerWorldUnit, texture);
        _sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Bytes the heap grew by while textures were uploaded on first draw (first-time work, not drawing).</summary>
    public long UploadAllocatedBytes { get; private set; }

    public AudioClip GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var known))
            return known;
        var path = _paths.SoundFile(AssetNames.CheckSound(name));
        var clip = Audio.StreamedClip.IsStreamed(name) ? new AudioClip(name, QoaInfo.Seconds(path), _loadSounds ? new Audio.StreamedClip(path) : null)
            : _loadSounds ? SoundLoader.Load(name, path)
            : new AudioClip(name, WavInfo.Seconds(path));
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
        if (_white.TakeUploaded() is Texture2D white)
            Raylib.UnloadTexture(white);
        _sprites.Clear();
    }

    /// <summary>
    /// Lets go of the textures not drawn since <paramref name="drawnBefore"/> (a renderer frame number); they are
    /// decoded again when next drawn, so the renderer holds the art of the screens in use rather than of all of them.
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

    // One sprite's picture: decoded (on any thread) from the chosen PNG, or when that file is damaged from the nearest
    // other size of it, then uploaded on the window's thread. A sprite with no readable picture at all is drawn as
    // nothing rather than ending the game.
    private sealed class PictureUpload(RaylibAssets owner, BakedSprite sprite, BakedPixels chosen)
    {
        private readonly object _gate = new();
        private Image _decoded;
        private BakedPixels? _from;

        public void Decode()
        {
            lock (_gate)
            {
                if (_from is not null)
                    return;
                if (owner.StartPictures.TryTake(chosen, out var ahead))
                {
                    _decoded = ahead;
                    _from = chosen;
                    return;
                }
                foreach (var pixels in sprite.Pixels.OrderBy(p => p == chosen ? 0f : MathF.Abs(p.Density - chosen.Density)))
                {
                    if (DecodeChecked(owner._art, pixels) is Image image)
                    {
                        _decoded = image;
                        _from = pixels;
                        return;
                    }
                }
            }
        }

        public Texture2D Upload()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                Decode();
                lock (_gate)
                {
                    if (_from is null)
                        return UploadClear();
                    var texture = ToTexture(_decoded, _from.Density > owner._density * MipmapsBelow);
                    Raylib.UnloadImage(_decoded);
                    _decoded = default;
                    _from = null;
                    return texture;
                }
            }
            finally
            {
                owner.UploadAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
    }

    /// <summary>The picture of <paramref name="pixels"/>, read, checked and decoded (on any thread); null when it does not read or decode.</summary>
    internal static Image? DecodeChecked(BakedArt art, BakedPixels pixels)
    {
        if (art.ReadChecked(pixels) is not byte[] png)
            return null;
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (Raylib.IsImageValid(image))
            return image;
        Raylib.UnloadImage(image);
        return null;
    }

    private static Texture2D ToTexture(Image image, bool mipmaps)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
            throw new FatalException($"The graphics driver refused a {image.Width}x{image.Height} texture.");
        // Art drawn near the density it was rasterised at needs only bilinear sampling: no mipmaps to build, a quarter
        // less texture memory and cheaper sampling every frame. Art scaled well down (a game area between two of the
        // baked densities) gets mipmaps, so it does not shimmer.
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static unsafe Texture2D UploadPixelWhite() => UploadPixel(0xffffffff);

    private static unsafe Texture2D UploadClear() => UploadPixel(0);

    private static unsafe Texture2D UploadPixel(uint rgba)
    {
        var image = new Image { Data = &rgba, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
