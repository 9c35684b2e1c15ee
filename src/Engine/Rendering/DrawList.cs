using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One sprite to draw: its world matrix maps the unit square centred on 0 to the world.</summary>
public readonly record struct SpriteDraw(Sprite Sprite, Matrix4x4 World, Color Color, float Depth, long Order);

public enum CanvasKind
{
    FillRect,
    FrameRect,
    Text,
    Image,
    Button,
}

/// <summary>One thing drawn over the scene in screen pixels (GUI, toasts, ads, dialogs).</summary>
public readonly record struct CanvasDraw(CanvasKind Kind, RectF Rect, Color Color, string? Text = null, float FontSize = 20f, Sprite? Image = null, bool Hot = false);

/// <summary>What one frame draws: the scene's sprites far to near, then the canvas in order.</summary>
public sealed class DrawList
{
    // A cached comparison: sorting with it allocates nothing.
    private static readonly Comparison<SpriteDraw> FarToNear = CompareDepth;

    public List<SpriteDraw> Sprites { get; } = new(1024);

    public List<CanvasDraw> Canvas { get; } = new(64);

    public Color Background { get; set; } = Color.Black;

    public void Clear()
    {
        Sprites.Clear();
        Canvas.Clear();
    }

    internal void SortSprites() => Sprites.Sort(FarToNear);

    // Far (larger z) first; equal depths keep their order.
    private static int CompareDepth(SpriteDraw a, SpriteDraw b)
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
