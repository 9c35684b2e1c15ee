namespace Engine.Core;

/// <summary>A rectangle in screen pixels, origin at the top left, y growing downward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(System.Numerics.Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
