using Raylib_cs;

namespace Desktop.Assets;

/// <summary>
/// The window's texture behind a sprite (kept in <see cref="Engine.Rendering.Sprite.Handle"/>). It is uploaded the
/// first time it is drawn, so a start only waits for the art on its first screen.
/// </summary>
public sealed class SpriteTexture
{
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

    /// <summary>A texture that <paramref name="upload"/> puts in the renderer on first use.</summary>
    public SpriteTexture(int width, int height, bool opaque, Func<Texture2D> upload)
    {
        Width = width;
        Height = height;
        Opaque = opaque;
        _upload = upload;
    }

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
