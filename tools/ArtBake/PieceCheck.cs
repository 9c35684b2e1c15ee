using System.Globalization;
using System.Numerics;
using Desktop.Assets;
using SkiaSharp;

namespace ArtBake;

/// <summary>
/// Two pieces of one item that a child cannot tell apart turn the puzzle into trial and error, because each piece
/// fits only its own place. This check draws every piece as it waits in its panel slot (scaled to fit the slot
/// circle, centred on it) and compares every pair: at the best alignment (the one piece shifted over the other, and
/// mirrored left to right or top to bottom),
/// the share of their joint area where both are drawn in the same colour. Two pieces pass when that share stays
/// below <see cref="AlikeBound"/>: their outlines differ, or they differ in colour over a good part of their area
/// (the item's silhouette shows the pieces' colours, so a colour tells the place too). And since the silhouette shows
/// each piece's place in that piece's own colour (the mean of its pixels), two pieces whose outlines overlap from
/// <see cref="ShapeBound"/> on must differ in that colour by at least <see cref="PlaceColourDistance"/>.
/// </summary>
public static class PieceCheck
{
    /// <summary>Pieces whose alike share reaches this are reported as look-alikes.</summary>
    public const float AlikeBound = 0.6f;

    /// <summary>Two pixels are "the same colour" when their RGB distance (0..441) is below this.</summary>
    public const float SameColourDistance = 64f;

    /// <summary>Pieces whose outlines overlap this much (at the best alignment) must show clearly different colours on the silhouette.</summary>
    public const float ShapeBound = 0.85f;

    /// <summary>The least RGB distance (0..441) between two such pieces' own colours (their mean colours).</summary>
    public const float PlaceColourDistance = 80f;

    /// <summary>How much of a piece's own colour the silhouette shows over its place.</summary>
    public const float SilhouetteTint = 0.8f;

    // A piece waits in a slot circle of this radius (world units) and is scaled to fill 0.95 of its diameter, to at
    // most 0.9 of its full size: the scene's layout (tools/SceneGen) sets the pieces' panel scales by the same rule.
    private const float SlotRadius = 75f / 360f * 0.9f;
    private const float SlotFill = 0.95f;
    private const float MaxSlotScale = 0.9f;

    // The slot's diameter in grid cells, and how far (cells) one piece is shifted over the other in search of the best alignment.
    private const int Grid = 64;
    private const int Shift = 6;

    /// <summary>The scale a piece of this largest side (world units) waits at in its slot.</summary>
    public static float SlotScale(float largestSide) => MathF.Min(MaxSlotScale, 2f * SlotRadius * SlotFill / largestSide);

    /// <summary>Every pair of the item's pieces with its figures, in order p0-p1, p0-p2, …</summary>
    public static IReadOnlyList<PiecePair> Compare(ItemArtFile file)
    {
        var layout = ItemMeasure.Layout(file);
        var masks = new PieceMask[file.PieceCount];
        for (int k = 0; k < masks.Length; k++)
            masks[k] = Draw(file, layout, k);
        var pairs = new List<PiecePair>();
        for (int a = 0; a < masks.Length; a++)
        {
            for (int b = a + 1; b < masks.Length; b++)
            {
                float alike = 0f;
                float overlap = 0f;
                foreach (var (flipX, flipY) in Flips)
                {
                    var (al, ov) = BestAlignment(masks[a], Flip(masks[b], flipX, flipY));
                    alike = MathF.Max(alike, al);
                    overlap = MathF.Max(overlap, ov);
                }
                pairs.Add(new PiecePair(a, b, alike, overlap, Vector3.Distance(masks[a].Mean, masks[b].Mean) * 255f));
            }
        }
        return pairs;
    }

    /// <summary>The look-alike pairs of an item drawing (none for a drawing without pieces).</summary>
    public static IReadOnlyList<PiecePair> LookAlikes(ItemArtFile file) => [.. Compare(file).Where(p => p.LookAlike)];

    /// <summary>
    /// A piece's own colour (plain RGB, 0..1): the mean of its pixels weighted by their coverage, leaving out the dark
    /// outline every piece has (and what is drawn in it), which would grey every colour alike.
    /// </summary>
    public static Vector3 MeanColour(SKBitmap premultiplied)
    {
        var pixels = premultiplied.GetPixelSpan();
        double r = 0, g = 0, b = 0, a = 0;
        for (int y = 0; y < premultiplied.Height; y++)
        {
            var row = pixels.Slice(y * premultiplied.RowBytes, premultiplied.Width * 4);
            for (int x = 0; x < row.Length; x += 4)
            {
                byte alpha = row[x + 3];
                if (alpha == 0)
                    continue;
                var plain = new Vector3(row[x], row[x + 1], row[x + 2]) * (255f / alpha);
                if (Vector3.Distance(plain, Outline) < OutlineDistance)
                    continue;
                r += row[x];
                g += row[x + 1];
                b += row[x + 2];
                a += alpha;
            }
        }
        return a > 0 ? new Vector3((float)(r / a), (float)(g / a), (float)(b / a)) : Vector3.Zero;
    }

    // The art's outline colour and how near to it a pixel counts as outline.
    private static readonly Vector3 Outline = new(0x3b, 0x2a, 0x50);
    private const float OutlineDistance = 56f;

    /// <summary>Throws, naming the item and the first two pieces that look alike, when any do.</summary>
    public static void Require(ItemArtFile file, string item)
    {
        var clashes = LookAlikes(file);
        if (clashes.Count == 0)
            return;
        var c = clashes[0];
        throw new AssetLoadException(file.Path, Describe(item, c) + (clashes.Count > 1
            ? string.Create(CultureInfo.InvariantCulture, $" (and {clashes.Count - 1} more pairs)")
            : ""));
    }

    public static string Describe(string item, PiecePair pair) => pair.Alike >= AlikeBound
        ? string.Create(CultureInfo.InvariantCulture, $"{item}: pieces p{pair.First} and p{pair.Second} look alike in their slots ({pair.Alike:0.00} of their area matches in shape and colour, the bound is {AlikeBound:0.00}; shape alone {pair.Overlap:0.00})")
        : string.Create(CultureInfo.InvariantCulture, $"{item}: pieces p{pair.First} and p{pair.Second} have alike places on the silhouette (their outlines overlap {pair.Overlap:0.00}; from {ShapeBound:0.00} on, their own colours must differ by {PlaceColourDistance:0}, these by {pair.ColourDistance:0})");

    // A piece drawn at its slot scale on a square grid the size of the slot's diameter, centred as in its slot.
    private static PieceMask Draw(ItemArtFile file, ItemLayout layout, int k)
    {
        var box = layout.Boxes[k];
        float largest = MathF.Max(box.Width, box.Height) / PieceMeasureUnits;
        float scale = SlotScale(largest);
        // The grid spans the slot's diameter in world units, which is this many SVG units of the unscaled piece.
        float side = 2f * SlotRadius * PieceMeasureUnits / scale;
        var region = SKRect.Create(box.MidX - (side / 2f), box.MidY - (side / 2f), side, side);
        using var drawing = SvgDrawing.FromText(file.PieceText(k), file.Path);
        using var bitmap = drawing.Render(region, Grid, Grid);
        var pixels = bitmap.GetPixelSpan();
        var mask = new PieceMask(new bool[Grid * Grid], new (byte R, byte G, byte B)[Grid * Grid], MeanColour(bitmap));
        for (int y = 0; y < Grid; y++)
        {
            for (int x = 0; x < Grid; x++)
            {
                int at = (y * bitmap.RowBytes) + (x * 4);
                byte alpha = pixels[at + 3];
                if (alpha < 128)
                    continue;
                int i = (y * Grid) + x;
                mask.Drawn[i] = true;
                // Premultiplied to plain colour.
                mask.Colour[i] = ((byte)(pixels[at] * 255 / alpha), (byte)(pixels[at + 1] * 255 / alpha), (byte)(pixels[at + 2] * 255 / alpha));
            }
        }
        return mask;
    }

    private const float PieceMeasureUnits = 360f;

    // A small child takes a piece and its mirror image for the same ("/" and "\"), so mirrored pieces count as alike.
    private static readonly (bool X, bool Y)[] Flips = [(false, false), (true, false), (false, true), (true, true)];

    private static PieceMask Flip(PieceMask mask, bool flipX, bool flipY)
    {
        if (!flipX && !flipY)
            return mask;
        var flipped = new PieceMask(new bool[Grid * Grid], new (byte R, byte G, byte B)[Grid * Grid], mask.Mean);
        for (int y = 0; y < Grid; y++)
        {
            for (int x = 0; x < Grid; x++)
            {
                int from = ((flipY ? Grid - 1 - y : y) * Grid) + (flipX ? Grid - 1 - x : x);
                flipped.Drawn[(y * Grid) + x] = mask.Drawn[from];
                flipped.Colour[(y * Grid) + x] = mask.Colour[from];
            }
        }
        return flipped;
    }

    // The highest alike share over every shift of b against a, and the highest shape overlap (intersection over union).
    private static (float Alike, float Overlap) BestAlignment(PieceMask a, PieceMask b)
    {
        int areaA = a.Drawn.Count(d => d);
        int areaB = b.Drawn.Count(d => d);
        float bestAlike = 0f;
        float bestOverlap = 0f;
        const float SameSquared = SameColourDistance * SameColourDistance;
        for (int dy = -Shift; dy <= Shift; dy++)
        {
            for (int dx = -Shift; dx <= Shift; dx++)
            {
                int both = 0;
                int same = 0;
                for (int y = Math.Max(0, -dy); y < Math.Min(Grid, Grid - dy); y++)
                {
                    for (int x = Math.Max(0, -dx); x < Math.Min(Grid, Grid - dx); x++)
                    {
                        int i = (y * Grid) + x;
                        int j = ((y + dy) * Grid) + x + dx;
                        if (!a.Drawn[i] || !b.Drawn[j])
                            continue;
                        both++;
                        var (r1, g1, b1) = a.Colour[i];
                        var (r2, g2, b2) = b.Colour[j];
                        float dr = r1 - r2;
                        float dg = g1 - g2;
                        float db = b1 - b2;
                        if ((dr * dr) + (dg * dg) + (db * db) < SameSquared)
                            same++;
                    }
                }
                int union = areaA + areaB - both;
                if (union == 0)
                    continue;
                bestAlike = MathF.Max(bestAlike, same / (float)union);
                bestOverlap = MathF.Max(bestOverlap, both / (float)union);
            }
        }
        return (bestAlike, bestOverlap);
    }

    private sealed record PieceMask(bool[] Drawn, (byte R, byte G, byte B)[] Colour, Vector3 Mean);
}

/// <summary>
/// Two pieces of an item compared in their slots: the alike share (shape and colour) and the shape overlap alone, both
/// 0..1, and the RGB distance of their own colours (0..441), which is what tells their places apart on the silhouette.
/// </summary>
public sealed record PiecePair(int First, int Second, float Alike, float Overlap, float ColourDistance)
{
    /// <summary>Alike in their slots, or alike shapes whose places the silhouette shows in much the same colour.</summary>
    public bool LookAlike => Alike >= PieceCheck.AlikeBound || (Overlap >= PieceCheck.ShapeBound && ColourDistance < PieceCheck.PlaceColourDistance);
}
