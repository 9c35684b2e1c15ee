using Raylib_cs;

namespace Desktop.Assets;

/// <summary>
/// The window's texture behind a sprite (kept in <see cref="Engine.Rendering.Sprite.Handle"/>). It is uploaded the
/// first time it is drawn, so a start only waits for the art on its first screen.
/// </summary>
public sealed class SpriteTexture
{
    private readonly Func<Texture2D>? _reload;
    private Func<Texture2D>? _upload;
    private Texture2D _texture;

    /// <summary>A texture already in the renderer.</summary>
    public SpriteTexture(Texture2D texture, bool opaque)
    {
        _texture = texture;
        Width = texture.Width;
        Height = texture.Height;
        Opaque = opaque;
    }

    /// <summary>
    /// A texture that <paramref name="upload"/> puts in the renderer on first use. When it can be called again
    /// (<paramref name="reloadable"/>), the texture may be let go while unused and is uploaded again when next drawn.
    /// </summary>
    public SpriteTexture(int width, int height, bool opaque, Func<Texture2D> upload, bool reloadable)
    {
        Width = width;
        Height = height;
        Opaque = opaque;
        _upload = upload;
        _reload = reloadable ? upload : null;
    }

    /// <summary>
    /// Work that can be done ahead of the upload on any thread (reading and decoding the picture), so several
    /// pictures are decoded at once; the upload itself stays on the window's thread. Null when there is none.
    /// </summary>
    public Action? Prefetch { get; init; }

    /// <summary>
    /// The renderer's frame number when this was last in use: drawn, or named by the frame's draw list though hidden
    /// under something that covers the screen (a fade, a full-screen ad), so it is not let go while it will show again.
    /// </summary>
    public long DrawnAt { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every pixel has full alpha: drawn at full colour, it hides what is under it and needs no blending.</summary>
    public bool Opaque { get; }

    public bool Uploaded => _upload is null;

    /// <summary>Sampled at the nearest texel rather than bilinearly (the renderer's choice, per draw).</summary>
    public bool Nearest { get; set; }

    public Texture2D Texture
    {
        get
        {
            if (_upload is { } upload)
            {
                _texture = upload();
                _upload = null;
            }
            return _texture;
        }
    }

    public uint Id => Texture.Id;

    /// <summary>Lets go of the uploaded texture if it can be uploaded again; true when it was let go.</summary>
    internal bool TryEvict()
    {
        if (_reload is null || _upload is not null || _texture.Id == 0)
            return false;
        Raylib.UnloadTexture(_texture);
        _texture = default;
        _upload = _reload;
        Nearest = false;
        return true;
    }

    /// <summary>The uploaded texture, if any, for unloading; the sprite is not drawable afterwards.</summary>
    internal Texture2D? TakeUploaded()
    {
        if (_upload is not null || _texture.Id == 0)
            return null;
        var texture = _texture;
        _texture = default;
        return texture;
    }
}
