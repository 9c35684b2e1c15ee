namespace SoundGen;

/// <summary>Recipes for each kind of effect; pitches are MIDI note numbers.</summary>
internal static class Effects
{
    // Major pentatonic steps: any two of them sound well together.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    /// <summary>A soft pop that drops a fifth, like a bubble bursting.</summary>
    public static Track Button()
    {
        var track = new Track(0.12);
        track.AddTone(0.0, 0.12, Pitch.Glide(Pitch.Note(79), Pitch.Note(72), 0.05), Timbre.Round, 1.0, 0.003);
        return track;
    }

    /// <summary>A rising major arpeggio that ends an octave up.</summary>
    public static Track Arpeggio(int root)
    {
        var track = new Track(0.62);
        int[] steps = [0, 4, 7, 12];
        for (int i = 0; i < steps.Length; i++)
        {
            double start = i * 0.075;
            track.AddTone(start, track.Seconds - start, Pitch.Fixed(Pitch.Note(root + steps[i])), Timbre.Bell, 0.8 + (0.1 * i));
        }

        return track;
    }

    /// <summary>Two bell notes, the second higher, as a sparkling chime.</summary>
    public static Track Chime(int first, int second)
    {
        var track = new Track(0.7);
        track.AddTone(0.0, 0.7, Pitch.Fixed(Pitch.Note(first)), Timbre.Bell, 1.0);
        track.AddTone(0.11, 0.59, Pitch.Fixed(Pitch.Note(second)), Timbre.Bell, 0.9);
        return track;
    }

    /// <summary>A bubble: a round tone whose pitch rises quickly.</summary>
    public static Track Bubble(int note)
    {
        var track = new Track(0.16);
        track.AddTone(0.0, 0.16, Pitch.Glide(Pitch.Note(note), Pitch.Note(note + 7), 0.07), Timbre.Round, 1.0, 0.005);
        return track;
    }

    /// <summary>A marimba grace note followed by the main, higher note.</summary>
    public static Track Ding(int grace, int main)
    {
        var track = new Track(0.5);
        track.AddTone(0.0, 0.5, Pitch.Fixed(Pitch.Note(grace)), Timbre.Marimba, 0.6);
        track.AddTone(0.07, 0.43, Pitch.Fixed(Pitch.Note(main)), Timbre.Marimba, 1.0);
        return track;
    }

    /// <summary>A springy tone that wobbles and sinks a fifth: "not there", said kindly.</summary>
    public static Track Boing(int note)
    {
        var track = new Track(0.42);
        track.AddTone(0.0, 0.42, Pitch.Wobble(Pitch.Note(note), Pitch.Note(note - 7), 0.32, 11.0, 0.05), Timbre.Spring, 1.0, 0.012);
        return track;
    }

    /// <summary>
    /// A quick pentatonic run up to a major chord, with a few bell tinkles on top at
    /// seeded random times and pitches.
    /// </summary>
    public static Track Fanfare(int root, ulong seed)
    {
        var track = new Track(0.9);
        const int RunLength = 8;
        const double Step = 0.045;
        for (int i = 0; i < RunLength; i++)
        {
            double start = i * Step;
            track.AddTone(start, 0.35, Pitch.Fixed(Pitch.Note(root + Pentatonic[i])), Timbre.ShortBell, 0.55);
        }

        double chordStart = RunLength * Step;
        foreach (int step in (int[])[12, 16, 19])
        {
            track.AddTone(chordStart, track.Seconds - chordStart, Pitch.Fixed(Pitch.Note(root + step)), Timbre.Bell, 0.5);
        }

        var random = new Prng(seed);
        for (int i = 0; i < 6; i++)
        {
            double start = random.Range(chordStart + 0.04, 0.72);
            int note = root + 24 + Pentatonic[(int)random.Range(0, 6)];
            track.AddTone(start, track.Seconds - start, Pitch.Fixed(Pitch.Note(note)), Timbre.ShortBell, 0.18);
        }

        return track;
    }

    /// <summary>
    /// Wooden knocks, each a little softer than the one before, with a seeded slight
    /// detune so that they rattle rather than repeat.
    /// </summary>
    public static Track Knock(int note, double[] times, ulong seed)
    {
        var random = new Prng(seed);
        var track = new Track(times[^1] + 0.13);
        for (int i = 0; i < times.Length; i++)
        {
            double gain = Math.Pow(0.75, i);
            double hertz = Pitch.Note(note + random.Range(-0.4, 0.4));
            track.AddTone(times[i], 0.13, Pitch.Glide(hertz * 1.04, hertz, 0.01), Timbre.Wood, gain, 0.002);
            track.AddThump(times[i], 0.015, 900.0, 3.0 * gain, random);
        }

        return track;
    }
}
