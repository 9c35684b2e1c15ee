using Desktop.Assets;
using SkiaSharp;
using Svg.Skia;

namespace ArtBake;

/// <summary>An SVG drawing read once, ready to be rasterised: its size in SVG units and its picture.</summary>
public sealed class SvgDrawing : IDisposable
{
    private readonly SKSvg _svg;
    private readonly SKPicture _picture;

    private SvgDrawing(SKSvg svg, SKPicture picture, string file)
    {
        _svg = svg;
        _picture = picture;
        File = file;
        Width = picture.CullRect.Width;
        Height = picture.CullRect.Height;
    }

    /// <summary>The file the drawing came from, for messages.</summary>
    public string File { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Reads SVG text; <paramref name="file"/> names it in messages.</summary>
    public static SvgDrawing FromText(string text, string file)
    {
        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(text);
        }
        catch (Exception ex)
        {
            svg.Dispose();
            throw new AssetLoadException(file, $"not a readable SVG drawing: {FirstLine(ex.Message)}");
        }
        if (picture is null || !(picture.CullRect.Width > 0f) || !(picture.CullRect.Height > 0f))
        {
            svg.Dispose();
            throw new AssetLoadException(file, "not a readable SVG drawing (no picture of a positive width and height)");
        }
        return new SvgDrawing(svg, picture, file);
    }

    /// <summary>The whole drawing at <paramref name="density"/> pixels per SVG unit, premultiplied RGBA.</summary>
    public SKBitmap Render(float density) =>
        Render(SKRect.Create(0f, 0f, Width, Height), PixelSize(Width, density), PixelSize(Height, density));

    /// <summary>A region of the drawing (SVG units) stretched exactly over a bitmap of the given size, premultiplied RGBA.</summary>
    public SKBitmap Render(SKRect region, int pixelWidth, int pixelHeight) => Render(region, pixelWidth, pixelHeight, 0f, default);

    /// <summary>As <see cref="Render(SKRect, int, int)"/>, with the drawing first turned by <paramref name="degrees"/> (clockwise on the screen) about <paramref name="pivot"/> (SVG units).</summary>
    public SKBitmap Render(SKRect region, int pixelWidth, int pixelHeight, float degrees, SKPoint pivot)
    {
        var bitmap = new SKBitmap(new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixelWidth / region.Width, pixelHeight / region.Height);
        canvas.Translate(-region.Left, -region.Top);
        if (degrees != 0f)
            canvas.RotateDegrees(degrees, pivot.X, pivot.Y);
        canvas.DrawPicture(_picture);
        canvas.Flush();
        return bitmap;
    }

    public static int PixelSize(float svgUnits, float density) => Math.Max(1, (int)MathF.Round(svgUnits * density));

    public void Dispose() => _svg.Dispose();

    private static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n', StringComparison.Ordinal);
        return (nl < 0 ? message : message[..nl]).Trim();
    }
}
