namespace Desktop.Tests.Support;

/// <summary>The contrast of two colours as accessibility guidelines measure it: relative luminances, (lighter + 0.05) / (darker + 0.05).</summary>
public static class Contrast
{
    /// <summary>The relative luminance of an sRGB colour of channels 0 to 1.</summary>
    public static double Luminance(double r, double g, double b) => (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));

    public static double Luminance(SkiaSharp.SKColor c) => Luminance(c.Red / 255.0, c.Green / 255.0, c.Blue / 255.0);

    public static double Ratio(double luminanceA, double luminanceB) =>
        (Math.Max(luminanceA, luminanceB) + 0.05) / (Math.Min(luminanceA, luminanceB) + 0.05);

    public static double Ratio(SkiaSharp.SKColor a, SkiaSharp.SKColor b) => Ratio(Luminance(a), Luminance(b));

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
