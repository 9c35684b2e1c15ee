namespace SoundGen;

/// <summary>A mono mix buffer that tones and soft noise are added into.</summary>
internal sealed class Track
{
    public const int SampleRate = 44100;

    // Partials above this are dropped: they would only alias and sound shrill.
    private const double HighestPartial = 16000.0;

    private readonly double[] samples;

    public Track(double seconds)
    {
        samples = new double[(int)Math.Round(seconds * SampleRate)];
    }

    public double Seconds => (double)samples.Length / SampleRate;

    /// <summary>
    /// Adds a tone made of partials that start together at <paramref name="start"/> and
    /// each decay at their own rate, with a soft attack and a fade at the end.
    /// </summary>
    public void AddTone(
        double start,
        double length,
        Func<double, double> frequency,
        IReadOnlyList<Partial> partials,
        double gain,
        double attack = 0.004)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = Math.Min((int)Math.Round(length * SampleRate), samples.Length - first);
        if (count <= 0)
        {
            return;
        }

        double end = (double)count / SampleRate;
        double release = Math.Min(0.03, end / 3.0);
        var phases = new double[partials.Count];
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double hertz = frequency(t);
            double value = 0.0;
            for (int k = 0; k < partials.Count; k++)
            {
                Partial partial = partials[k];
                double partialHertz = hertz * partial.Ratio;
                phases[k] += 2.0 * Math.PI * partialHertz / SampleRate;
                if (partialHertz < HighestPartial)
                {
                    value += partial.Amplitude * Math.Exp(-partial.Decay * t) * Math.Sin(phases[k]);
                }
            }

            double envelope = Envelope.FadeIn(t, attack) * Envelope.FadeOut(t, end, release);
            samples[first + i] += gain * envelope * value;
        }
    }

    /// <summary>
    /// Adds a short burst of noise, low-pass filtered three times so that only a soft,
    /// woody thump is left of it.
    /// </summary>
    public void AddThump(double start, double length, double cutoff, double gain, Prng random)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = Math.Min((int)Math.Round(length * SampleRate), samples.Length - first);
        double smoothing = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / SampleRate);
        double end = (double)count / SampleRate;
        double once = 0.0;
        double twice = 0.0;
        double thrice = 0.0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            once += smoothing * (random.Range(-1.0, 1.0) - once);
            twice += smoothing * (once - twice);
            thrice += smoothing * (twice - thrice);
            double envelope = Envelope.FadeIn(t, 0.002) * Envelope.FadeOut(t, end, end * 0.8);
            samples[first + i] += gain * envelope * thrice;
        }
    }

    /// <summary>
    /// Scales the mix so that its loudest sample sits at <paramref name="peakDecibels"/>
    /// below full scale and converts it to 16-bit samples.
    /// </summary>
    public short[] ToPcm16(double peakDecibels)
    {
        double peak = 0.0;
        foreach (double sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        double scale = peak > 0.0 ? Math.Pow(10.0, peakDecibels / 20.0) / peak : 0.0;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Round(samples[i] * scale * short.MaxValue);
        }

        return pcm;
    }
}
