namespace SoundGen;

/// <summary>A mono mix buffer (or one channel of a stereo mix) that tones and soft noise are added into.</summary>
internal sealed class Track
{
    /// <summary>The rate of the effects; the music uses half of it, which its soft tones do not miss.</summary>
    public const int EffectRate = 44100;

    // Partials above this are dropped: they would only alias and sound shrill.
    private const double HighestPartial = 16000.0;

    private readonly double[] samples;
    private readonly double highestPartial;

    /// <summary>A silent track; partials above <paramref name="highest"/> hertz (at most 16 kHz) are left out of its tones.</summary>
    public Track(double seconds, int sampleRate = EffectRate, double highest = HighestPartial)
    {
        SampleRate = sampleRate;
        samples = new double[(int)Math.Round(seconds * SampleRate)];
        highestPartial = Math.Min(highest, HighestPartial);
    }

    public int SampleRate { get; }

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
        double attack = 0.004,
        double release = 0.03)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = Math.Min((int)Math.Round(length * SampleRate), samples.Length - first);
        if (count <= 0)
        {
            return;
        }

        double end = (double)count / SampleRate;
        release = Math.Min(release, end / 3.0);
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
                if (partialHertz < Math.Min(highestPartial, SampleRate * 0.45))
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
    /// Adds a soft room to the mix: four feedback delays in parallel, then two all-pass stages that smear their
    /// echoes, mixed in at <paramref name="wet"/>. The tail rings on past the notes, so leave room after them. The two
    /// channels of a stereo mix each take their own <paramref name="size"/> of the room (its delays scaled), so their
    /// echoes differ and the room sounds wide.
    /// </summary>
    public void Reverberate(double wet, double size = 1.0)
    {
        double[] combSeconds = [0.0297 * size, 0.0371 * size, 0.0411 * size, 0.0437 * size];
        const double feedback = 0.8;
        const double damping = 0.35;
        var room = new double[samples.Length];
        foreach (double delaySeconds in combSeconds)
        {
            int delay = (int)Math.Round(delaySeconds * SampleRate);
            var line = new double[delay];
            double low = 0.0;
            for (int i = 0; i < samples.Length; i++)
            {
                double echo = line[i % delay];
                low += damping * (echo - low);
                line[i % delay] = samples[i] + (feedback * low);
                room[i] += echo / combSeconds.Length;
            }
        }

        foreach (double delaySeconds in (double[])[0.005 * size, 0.0017 * size])
        {
            int delay = (int)Math.Round(delaySeconds * SampleRate);
            var line = new double[delay];
            const double gain = 0.7;
            for (int i = 0; i < room.Length; i++)
            {
                double held = line[i % delay];
                double input = room[i] + (gain * held);
                line[i % delay] = input;
                room[i] = held - (gain * input);
            }
        }

        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = ((1.0 - wet) * samples[i]) + (wet * room[i]);
        }
    }

    /// <summary>
    /// Makes the mix a loop of <paramref name="loopSeconds"/>: whatever sounds past the end (notes ringing out, the
    /// room's tail) is added onto the start, as it would sound when the loop comes round again, so the last sample
    /// runs on into the first with no jump.
    /// </summary>
    public Track Looped(double loopSeconds)
    {
        var loop = new Track(loopSeconds, SampleRate, highestPartial);
        int length = loop.samples.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            loop.samples[i % length] += samples[i];
        }

        return loop;
    }

    /// <summary>
    /// Scales the mix so that its loudest sample sits at <paramref name="peakDecibels"/>
    /// below full scale and converts it to 16-bit samples.
    /// </summary>
    public short[] ToPcm16(double peakDecibels) => ToPcm16([this], peakDecibels)[0];

    /// <summary>
    /// The channels of one mix as 16-bit samples, scaled together so that the loudest sample of any of them sits at
    /// <paramref name="peakDecibels"/> below full scale.
    /// </summary>
    public static short[][] ToPcm16(IReadOnlyList<Track> channels, double peakDecibels)
    {
        double peak = 0.0;
        foreach (Track channel in channels)
        {
            foreach (double sample in channel.samples)
            {
                peak = Math.Max(peak, Math.Abs(sample));
            }
        }

        double scale = peak > 0.0 ? Math.Pow(10.0, peakDecibels / 20.0) / peak : 0.0;
        var pcm = new short[channels.Count][];
        for (int c = 0; c < channels.Count; c++)
        {
            double[] samples = channels[c].samples;
            pcm[c] = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++)
            {
                pcm[c][i] = (short)Math.Round(samples[i] * scale * short.MaxValue);
            }
        }

        return pcm;
    }
}
