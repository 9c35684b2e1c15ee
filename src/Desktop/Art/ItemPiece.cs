using System.Numerics;

namespace Desktop.Art;

/// <summary>
/// Where piece <see cref="Index"/> ("pK") of an item drawing lies: <see cref="Center"/> in world units relative to the
/// drawing's centre with y up, and <see cref="Size"/> in world units (the piece's opaque bounds, a little padded).
/// </summary>
public readonly record struct ItemPiece(int Index, Vector2 Center, Vector2 Size);
