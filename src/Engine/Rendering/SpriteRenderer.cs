using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's placement with a colour; scene objects are drawn far to near.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Draw order among sprites at the same depth (lower first).</summary>
    public int Order { get; set; }
}
