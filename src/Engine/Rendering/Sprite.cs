using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture that sprite renderers draw: its size in world units at scale 1, centred on its object.
/// <see cref="Handle"/> is the host's texture; the engine never looks inside it.
/// </summary>
public sealed class Sprite(string name, Vector2 size, object? handle = null)
{
    public string Name { get; } = name;

    public Vector2 Size { get; } = size;

    public object? Handle { get; set; } = handle;

    public override string ToString() => Name;
}
