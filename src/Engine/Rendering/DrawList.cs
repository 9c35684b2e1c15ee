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
    // A frame's sprites are collected straight into the places they had in last frame's sorted list, so that a
    // scene whose order did not change is sorted already: the keys are checked in one insertion pass and no draw
    // is moved. Draws whose place changed are moved along the cycles of the new order, with no second array of
    // draws (at thousands of sprites a copy of them no longer fits the processor's cache), and the list is never
    // cleared between frames, only written over.
    private SortKey[] _keys = new SortKey[1024];
    // For the k-th sprite collected, its place in last frame's sorted list; valid for the first _lastCount.
    private int[] _placeOf = [];
    // This frame's: where the k-th sprite collected was written.
    private int[] _writtenAt = [];
    private int[] _order = [];
    private bool[] _written = [];
    private int _lastCount = -1;
    private int _collected;

    public List<SpriteDraw> Sprites { get; } = new(1024);

    public List<CanvasDraw> Canvas { get; } = new(64);

    public Color Background { get; set; } = Color.Black;

    public void Clear()
    {
        Sprites.Clear();
        Canvas.Clear();
    }

    /// <summary>Starts a frame: the canvas is emptied and the sprites are written over.</summary>
    internal void BeginFrame()
    {
        Canvas.Clear();
        _collected = 0;
        // Room for every place of last frame's list, so each sprite can go where it was; more are added at the end.
        CollectionsMarshal.SetCount(Sprites, Math.Max(_lastCount, 0));
    }

    /// <summary>Adds the next sprite of the frame, in the order the scene's renderers are walked; <see cref="SortSprites"/> then puts them far to near.</summary>
    internal void AddSprite(in SpriteDraw draw)
    {
        int k = _collected++;
        if (k >= _lastCount)
        {
            AddAtEnd(k, draw);
            return;
        }
        int at = _placeOf[k];
        var sprites = CollectionsMarshal.AsSpan(Sprites);
        int ahead = k + 8 < _lastCount ? _placeOf[k + 8] : -1;
        if (ahead >= 0)
        {
            Prefetch.Element(ref sprites[ahead], 2);
            Prefetch.Element(ref _keys[ahead]);
        }
        sprites[at] = draw;
        _keys[at] = new SortKey(draw.Depth, draw.Order, k);
        _writtenAt[k] = at;
    }

    // A sprite beyond last frame's count goes after all of last frame's places.
    private void AddAtEnd(int k, in SpriteDraw draw)
    {
        if (_keys.Length <= k)
            Array.Resize(ref _keys, _keys.Length * 2);
        if (_writtenAt.Length < _keys.Length)
        {
            Array.Resize(ref _placeOf, _keys.Length);
            Array.Resize(ref _writtenAt, _keys.Length);
            _order = new int[_keys.Length];
        }
        Sprites.Add(draw);
        _keys[k] = new SortKey(draw.Depth, draw.Order, k);
        _writtenAt[k] = k;
    }

    /// <summary>Far (larger z) first; equal depths by their order value, which is different for every sprite.</summary>
    internal void SortSprites()
    {
        int n = _collected;
        if (n < _lastCount)
            Compact(n);
        // Every place below n holds a draw now; the rest of the room is let go.
        CollectionsMarshal.SetCount(Sprites, n);
        var sprites = CollectionsMarshal.AsSpan(Sprites);
        var keys = _keys.AsSpan(0, n);
        if (!InsertionSort(keys, maxMoves: 8 * n + 64))
            keys.Sort(static (a, b) => Compare(a, b));
        var order = _order.AsSpan(0, n);
        var placeOf = _placeOf.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            int k = keys[i].Sprite;
            order[i] = _writtenAt[k];
            placeOf[k] = i;
        }
        Permute(sprites, order);
        _lastCount = n;
    }

    // Fewer sprites than last frame: some of last frame's places were not written. The written ones move down to
    // the front, in the order of their places, which keeps them nearly sorted.
    private void Compact(int n)
    {
        if (_written.Length < _lastCount)
            _written = new bool[_keys.Length];
        var written = _written.AsSpan(0, _lastCount);
        written.Clear();
        for (int k = 0; k < n; k++)
            written[_writtenAt[k]] = true;
        var sprites = CollectionsMarshal.AsSpan(Sprites);
        int to = 0;
        for (int at = 0; at < written.Length; at++)
        {
            if (!written[at])
                continue;
            sprites[to] = sprites[at];
            _keys[to] = _keys[at];
            _writtenAt[_keys[to].Sprite] = to;
            to++;
        }
    }

    // Puts sprites[order[i]] at i for every i, each draw moved once; a place is marked done by pointing it at itself.
    private static void Permute(Span<SpriteDraw> sprites, Span<int> order)
    {
        for (int start = 0; start < sprites.Length; start++)
        {
            if (order[start] == start)
                continue;
            var first = sprites[start];
            int at = start;
            while (true)
            {
                int from = order[at];
                order[at] = at;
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

    // Sprite: which sprite of the frame, in the order collected.
    private readonly record struct SortKey(float Depth, long Order, int Sprite);
}
