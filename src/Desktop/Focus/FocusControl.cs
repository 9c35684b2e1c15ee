using System.Numerics;
using Engine.Core;

namespace Desktop.Focus;

public enum FocusControlKind
{
    /// <summary>A button, a location, an item card, an overlay's button.</summary>
    Button,

    /// <summary>A piece waiting on the assembly screen.</summary>
    Piece,

    /// <summary>An empty place on the picture, while a piece is held.</summary>
    Place,
}

/// <summary>One control the focus can stand on: where it is in window pixels, and what it is (its owner and number).</summary>
public readonly record struct FocusControl(RectF Rect, object Owner, int Index, FocusControlKind Kind)
{
    public Vector2 Centre => new(Rect.X + (Rect.Width / 2f), Rect.Y + (Rect.Height / 2f));

    public bool IsSame(in FocusControl other) => ReferenceEquals(Owner, other.Owner) && Index == other.Index;
}
