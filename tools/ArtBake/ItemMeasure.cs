using System.Numerics;
using Desktop.Art;
using Desktop.Assets;
using SkiaSharp;

namespace ArtBake;

/// <summary>
/// Where the pieces of an item drawing lie. An item drawing ("assets/art/items/locL_itemI.svg") holds its pieces as
/// top-level groups "p0" … "pN-1". Bounds come from the rendered alpha at a fixed density, so they do not depend on
/// the window; the sprites "NAME#pK" are cropped to exactly these bounds.
/// </summary>
public static class ItemMeasure
{
    /// <summary>Pixels per SVG unit at which pieces are measured.</summary>
    public const float MeasureDensity = 2f;

    /// <summary>SVG units added around a piece's opaque bounds so smoothed edges are never cut off.</summary>
    public const float Padding = 1f;

    /// <summary>The pieces p0, p1, … of the drawing, in order.</summary>
    public static IReadOnlyList<ItemPiece> Measure(string svgPath) => [.. Layout(ItemArtFile.Load(svgPath)).Pieces];

    /// <summary>The drawing's size and each piece's bounds (SVG units, y down) and placement.</summary>
    public static ItemLayout Layout(ItemArtFile file)
    {
        float width = 0f;
        float height = 0f;
        var boxes = new SKRect[file.PieceCount];
        var drawn = new SKRect[file.PieceCount];
        var pieces = new ItemPiece[file.PieceCount];
        if (file.PieceCount == 0)
        {
            using var whole = SvgDrawing.FromText(file.Text, file.Path);
            return new ItemLayout(whole.Width, whole.Height, boxes, pieces, drawn);
        }
        for (int k = 0; k < file.PieceCount; k++)
        {
            using var drawing = SvgDrawing.FromText(file.PieceText(k), file.Path);
            width = drawing.Width;
            height = drawing.Height;
            SvgGuard.CheckSize(width, height, MeasureDensity, file.Path);
            using var bitmap = drawing.Render(MeasureDensity);
            var (box, exact) = OpaqueBounds(bitmap, file.Path, k, width, height);
            boxes[k] = box;
            drawn[k] = exact;
            var center = new Vector2((box.MidX - (width / 2f)) / ArtUnits.SvgUnitsPerWorldUnit, ((height / 2f) - box.MidY) / ArtUnits.SvgUnitsPerWorldUnit);
            pieces[k] = new ItemPiece(k, center, new Vector2(box.Width / ArtUnits.SvgUnitsPerWorldUnit, box.Height / ArtUnits.SvgUnitsPerWorldUnit));
        }
        return new ItemLayout(width, height, boxes, pieces, drawn);
    }

    // The rectangle in SVG units, on whole units, around every pixel with any coverage, padded and kept in the frame;
    // and the same pixels' own rectangle (to the measuring pixel, unpadded), which is the size the scene's layout reads.
    private static (SKRect Box, SKRect Drawn) OpaqueBounds(SKBitmap bitmap, string file, int piece, float width, float height)
    {
        var pixels = bitmap.GetPixelSpan();
        int w = bitmap.Width;
        int h = bitmap.Height;
        int minX = w;
        int minY = h;
        int maxX = -1;
        int maxY = -1;
        for (int y = 0; y < h; y++)
        {
            var row = pixels.Slice(y * bitmap.RowBytes, w * 4);
            for (int x = 0; x < w; x++)
            {
                if (row[(x * 4) + 3] == 0)
                    continue;
                if (x < minX)
                    minX = x;
                if (x > maxX)
                    maxX = x;
                if (y < minY)
                    minY = y;
                maxY = y;
            }
        }
        if (maxX < 0)
            throw new AssetLoadException(file, $"piece p{piece} draws nothing");
        float sx = w / width;
        float sy = h / height;
        float left = MathF.Max(0f, MathF.Floor(minX / sx) - Padding);
        float top = MathF.Max(0f, MathF.Floor(minY / sy) - Padding);
        float right = MathF.Min(width, MathF.Ceiling((maxX + 1) / sx) + Padding);
        float bottom = MathF.Min(height, MathF.Ceiling((maxY + 1) / sy) + Padding);
        return (new SKRect(left, top, right, bottom), new SKRect(minX / sx, minY / sy, (maxX + 1) / sx, (maxY + 1) / sy));
    }
}

/// <summary>
/// An item drawing's size in SVG units and its pieces' bounds (SVG units, y down: padded <see cref="Boxes"/>, to which
/// the sprites are cropped, and the <see cref="Drawn"/> pixels' own bounds) and placements.
/// </summary>
public sealed record ItemLayout(float Width, float Height, SKRect[] Boxes, ItemPiece[] Pieces, SKRect[] Drawn);
