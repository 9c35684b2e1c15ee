namespace SoundGen;

/// <summary>Note frequencies and pitch curves for <see cref="Track.AddTone"/>.</summary>
internal static class Pitch
{
    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static Func<double, double> Fixed(double hertz) => _ => hertz;

    /// <summary>Slides from one frequency to another over a time, evenly in musical steps.</summary>
    public static Func<double, double> Glide(double from, double to, double seconds) =>
        t => from * Math.Pow(to / from, Math.Min(t / seconds, 1.0));

    /// <summary>A glide with a wobble that fades out, the springy part of a boing.</summary>
    public static Func<double, double> Wobble(double from, double to, double seconds, double rate, double depth)
    {
        Func<double, double> glide = Glide(from, to, seconds);
        return t => glide(t) * (1.0 + (depth * Math.Exp(-6.0 * t) * Math.Sin(2.0 * Math.PI * rate * t)));
    }
}
