/*
 * Finds where each numbered piece of an SVG picture lies and how large it is. Measure makes one
 * copy of the document per piece, with the other pieces removed, and OpaqueBounds renders that
 * copy and scans its pixels. The pixel bounds come back in SVG units with y down, and Measure
 * turns them into world units around the picture's centre with y up.
 */
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace SceneGen;

/// <summary>A piece of an item picture: its centre relative to the picture's centre (y up) and its size, in world units.</summary>
internal readonly record struct PieceInfo(int Index, float CenterX, float CenterY, float Width, float Height);

/// <summary>Measures the pieces of an item picture by drawing each piece alone and finding its opaque bounds.</summary>
internal static class PieceMeasure
{
    // One SVG unit is one pixel at 720 lines, and the screen is two world units high.
    public const float SvgUnitsPerWorldUnit = 360f;
    /// <summary>
    /// Pixels per SVG unit in the test drawing, so bounds are found to half a unit.
    /// </summary>
    private const int Density = 2;

    public static List<PieceInfo> Measure(string svgPath)
    {
        var doc = XDocument.Load(svgPath);
        var root = doc.Root ?? throw new InvalidDataException($"{svgPath}: empty document");
        // A missing size counts as 480, and "480px" is read as 480; any other unit makes the parse
        // throw.
        float width = float.Parse(((string?)root.Attribute("width") ?? "480").Replace("px", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
        float height = float.Parse(((string?)root.Attribute("height") ?? "480").Replace("px", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
        var groups = root.Elements().Where(e => e.Name.LocalName == "g" && ((string?)e.Attribute("id"))?.StartsWith('p') == true).ToList();
        var result = new List<PieceInfo>();
        for (int k = 0; ; k++)
        {
            // Pieces must be numbered from p0 without a gap, because the first missing number ends
            // the search.
            if (!groups.Any(g => (string?)g.Attribute("id") == $"p{k}"))
                break;
            // Works on a deep copy, so the source document keeps all its pieces for the next turn.
            var copy = new XDocument(doc);
            // Listed before removal, since removing elements while the query still walks them
            // would break the walk. Top-level elements that aren't pieces stay, so anything
            // visible among them counts towards the bounds.
            foreach (var g in copy.Root!.Elements().Where(e => e.Name.LocalName == "g" && ((string?)e.Attribute("id"))?.StartsWith('p') == true && (string?)e.Attribute("id") != $"p{k}").ToList())
                g.Remove();
            var (minX, minY, maxX, maxY) = OpaqueBounds(copy.ToString(), (int)width, (int)height);
            float cx = ((minX + maxX) / 2f) - (width / 2f);
            // Subtracted the other way round from cx, because SVG's y grows downwards. In a 480 by
            // 480 picture, bounds of x 120 to 240 and y 60 to 180 give cx -60 and cy 120, or
            // -0.1667 and 0.3333 in world units.
            float cy = (height / 2f) - ((minY + maxY) / 2f);
            result.Add(new PieceInfo(k, cx / SvgUnitsPerWorldUnit, cy / SvgUnitsPerWorldUnit, (maxX - minX) / SvgUnitsPerWorldUnit, (maxY - minY) / SvgUnitsPerWorldUnit));
        }
        if (result.Count == 0)
            throw new InvalidDataException($"{svgPath}: no pieces (groups p0, p1, ...)");
        return result;
    }

    private static (float, float, float, float) OpaqueBounds(string svgText, int width, int height)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
        var picture = svg.Load(stream) ?? throw new InvalidDataException("the picture does not load");
        using var bitmap = new SKBitmap(width * Density, height * Density, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(Density);
            canvas.DrawPicture(picture);
        }
        // Starting values that any pixel replaces; a maxX still at -1 after the scan means nothing
        // was drawn.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                // Any trace of colour counts, including the faint pixels of a smoothed edge.
                if (bitmap.GetPixel(x, y).Alpha == 0)
                    continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        if (maxX < 0)
            throw new InvalidDataException("a piece draws nothing");
        // Adds 1 to reach the far edge of the last pixel: columns 10 to 19 span 5 to 10 SVG units.
        return (minX / (float)Density, minY / (float)Density, (maxX + 1) / (float)Density, (maxY + 1) / (float)Density);
    }
}
