using Raylib_cs;

namespace Desktop.Assets;

/// <summary>The window's texture behind a sprite (kept in <see cref="Engine.Rendering.Sprite.Handle"/>).</summary>
public sealed class SpriteTexture(Texture2D texture)
{
    public Texture2D Texture { get; } = texture;

    public uint Id => Texture.Id;
}
