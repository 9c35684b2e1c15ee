namespace SoundGen;

/// <summary>Smooth gain curves; raised-cosine edges keep every sound free of clicks.</summary>
internal static class Envelope
{
    /// <summary>Rises from 0 to 1 over <paramref name="attack"/> seconds.</summary>
    public static double FadeIn(double t, double attack) =>
        t >= attack ? 1.0 : 0.5 - (0.5 * Math.Cos(Math.PI * t / attack));

    /// <summary>Falls from 1 to 0 over the last <paramref name="release"/> seconds before <paramref name="end"/>.</summary>
    public static double FadeOut(double t, double end, double release)
    {
        double left = end - t;
        return left >= release ? 1.0 : left <= 0.0 ? 0.0 : 0.5 - (0.5 * Math.Cos(Math.PI * left / release));
    }
}
