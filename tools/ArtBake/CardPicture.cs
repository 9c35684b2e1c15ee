using System.Numerics;
using SkiaSharp;

namespace ArtBake;

/// <summary>
/// The card an item is rebuilt on (art/ui/card.svg), drawn at one SVG unit a pixel: the item's drawing and its
/// silhouette stand centred on it, so the card's colour under a piece's place can be read.
/// </summary>
public sealed class CardPicture
{
    private readonly Vector3[] _pixels;
    private readonly int _width;
    private readonly int _height;

    private CardPicture(Vector3[] pixels, int width, int height)
    {
        _pixels = pixels;
        _width = width;
        _height = height;
    }

    /// <summary>The card of an art folder (its ui/card.svg), or a plain white card where the folder has none.</summary>
    public static CardPicture For(string artFolder)
    {
        var path = Path.Combine(artFolder, "ui", "card.svg");
        return File.Exists(path) ? Load(path) : White;
    }

    /// <summary>A plain white card of no size: every place lies on white.</summary>
    public static CardPicture White { get; } = new([], 0, 0);

    public static CardPicture Load(string path)
    {
        using var drawing = SvgDrawing.FromText(File.ReadAllText(path), path);
        using var bitmap = drawing.Render(1f);
        var pixels = new Vector3[bitmap.Width * bitmap.Height];
        var span = bitmap.GetPixelSpan();
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                int at = (y * bitmap.RowBytes) + (x * 4);
                // Premultiplied over the white of an empty screen, which is what a see-through card edge shows at worst.
                float a = span[at + 3] / 255f;
                pixels[(y * bitmap.Width) + x] = (new Vector3(span[at], span[at + 1], span[at + 2]) / 255f) + new Vector3(1f - a);
            }
        }
        return new CardPicture(pixels, bitmap.Width, bitmap.Height);
    }

    /// <summary>
    /// The card's mean colour (plain sRGB, 0..1) under the drawn pixels of <paramref name="place"/>, a piece drawn
    /// alone over its whole item drawing at one pixel an SVG unit (premultiplied).
    /// </summary>
    public Vector3 ColourUnder(SKBitmap place)
    {
        if (_width == 0)
            return Vector3.One;
        int offsetX = (_width - place.Width) / 2;
        int offsetY = (_height - place.Height) / 2;
        var span = place.GetPixelSpan();
        var sum = Vector3.Zero;
        int count = 0;
        for (int y = 0; y < place.Height; y++)
        {
            int cy = y + offsetY;
            if (cy < 0 || cy >= _height)
                continue;
            for (int x = 0; x < place.Width; x++)
            {
                int cx = x + offsetX;
                if (cx < 0 || cx >= _width || span[(y * place.RowBytes) + (x * 4) + 3] < 128)
                    continue;
                sum += _pixels[(cy * _width) + cx];
                count++;
            }
        }
        return count > 0 ? sum / count : Vector3.One;
    }
}
