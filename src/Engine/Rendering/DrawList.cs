using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// A rounded band along the inside of the rectangle's edge, <see cref="CanvasDraw.FontSize"/> thick, its outer corners
    /// rounded by <see cref="CanvasDraw.Radius"/> (the bands of the focus ring, a hint's glow).
    /// </summary>
    Glow,

    /// <summary>A round pointer centred in the rectangle (the pad's free pointer).</summary>
    Pointer,

    /// <summary>A filled rectangle with rounded corners, <see cref="CanvasDraw.Radius"/> pixels round.</summary>
    RoundRect,
}

/// <summary>A small picture a button shows before its label, drawn by the host in the label's colour.</summary>
public enum CanvasIcon
{
    None,

    /// <summary>A triangle pointing right: go on.</summary>
    Play,

    /// <summary>A door in its frame: leave.</summary>
    Door,
}

/// <summary>
/// One thing drawn over the scene in screen pixels (GUI, toasts, ads, dialogs). <paramref name="Radius"/> rounds the
/// corners of a round rectangle, a button (0: a button's own rounding) or the outer edge of a glow's band; a button
/// may carry an <paramref name="Icon"/>.
/// </summary>
public readonly record struct CanvasDraw(CanvasKind Kind, RectF Rect, Color Color, string? Text = null, float FontSize = 20f, Sprite? Image = null, bool Hot = false, float Radius = 0f, CanvasIcon Icon = CanvasIcon.None);

/// <summary>What one frame draws: the scene's sprites far to near, then the canvas in order.</summary>
public sealed class DrawList
{
    // Sorting works on small keys, starting from last frame's order: a scene that barely changes between frames
    // is nearly sorted already, and an insertion pass sorts it in time proportional to the number of sprites.
    // The draws are then moved into place along the cycles of the order, with no second array of draws: at
    // thousands of sprites a copy of them no longer fits the processor's cache.
    private SortKey[] _keys = new SortKey[1024];
    private int[] _lastOrder = [];
    private int _lastCount = -1;

    public List<SpriteDraw> Sprites { get; } = new(1024);

    public List<CanvasDraw> Canvas { get; } = new(64);

    public Color Background { get; set; } = Color.Black;

    public void Clear()
    {
        Sprites.Clear();
        Canvas.Clear();
    }

    /// <summary>Far (larger z) first; equal depths by their order value, which is different for every sprite.</summary>
    internal void SortSprites()
    {
        var sprites = CollectionsMarshal.AsSpan(Sprites);
        int n = sprites.Length;
        if (_keys.Length < n)
            _keys = new SortKey[Math.Max(n, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, n);
        // Last frame's order is a good first guess when the same number of sprites is drawn.
        bool reuse = n == _lastCount;
        for (int i = 0; i < n; i++)
        {
            int index = reuse ? _lastOrder[i] : i;
            keys[i] = new SortKey(sprites[index].Depth, sprites[index].Order, index);
        }
        if (!InsertionSort(keys, maxMoves: 8 * n + 64))
            keys.Sort(static (a, b) => Compare(a, b));
        if (_lastOrder.Length < n)
            _lastOrder = new int[_keys.Length];
        var order = _lastOrder.AsSpan(0, n);
        for (int i = 0; i < n; i++)
            order[i] = keys[i].Index;
        Permute(sprites, order, keys);
        _lastCount = n;
    }

    // Puts sprites[order[i]] at i for every i, each draw moved once; a key's index is set to -1 once its place is filled.
    private static void Permute(Span<SpriteDraw> sprites, ReadOnlySpan<int> order, Span<SortKey> done)
    {
        for (int start = 0; start < sprites.Length; start++)
        {
            if (done[start].Index < 0 || order[start] == start)
                continue;
            var first = sprites[start];
            int at = start;
            while (true)
            {
                done[at] = done[at] with { Index = -1 };
                int from = order[at];
                if (from == start)
                {
                    sprites[at] = first;
                    break;
                }
                sprites[at] = sprites[from];
                at = from;
            }
        }
    }

    // False when the keys are too far from sorted for this to pay (the caller then sorts them outright).
    private static bool InsertionSort(Span<SortKey> keys, int maxMoves)
    {
        int moves = 0;
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && Compare(keys[j], key) > 0)
            {
                keys[j + 1] = keys[j];
                j--;
                if (++moves > maxMoves)
                {
                    keys[j + 1] = key;
                    return false;
                }
            }
            keys[j + 1] = key;
        }
        return true;
    }

    private static int Compare(in SortKey a, in SortKey b)
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private readonly record struct SortKey(float Depth, long Order, int Index);
}
