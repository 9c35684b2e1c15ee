namespace SoundGen;

/// <summary>
/// The game's background music: a calm loop in F major at 75 beats a minute, twenty bars of four beats (64 s).
/// A soft pad holds each bar's chord over a round bass note, a music-box tune walks the major pentatonic above
/// it and, in some phrases, a quiet broken chord ticks along in eighths. Everything that rings past the last bar
/// is folded onto the first, so the loop comes round without a seam.
/// </summary>
internal static class Music
{
    // Its soft tones have little above 5 kHz: a third of the effects' rate keeps the shipped file small.
    public const int SampleRate = 16000;

    private const double Beat = 60.0 / 75.0;
    private const int BeatsPerBar = 4;
    private const double Bar = Beat * BeatsPerBar;

    // Room after the last bar for the notes and the room to ring out before they are folded onto the start.
    private const double Tail = 4.0;

    // Chords by name: the bass note, then the pad's three notes (MIDI note numbers).
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["F"] = [41, 60, 65, 69],
        ["Dm"] = [38, 62, 65, 69],
        ["Bb"] = [46, 58, 62, 65],
        ["C"] = [36, 60, 64, 67],
        ["Am"] = [45, 60, 64, 69],
        ["Gm"] = [43, 58, 62, 67],
    };

    // Five phrases of four bars; the last bar settles on F, which leads back to the first.
    private static readonly string[] Progression =
    [
        "F", "Dm", "Bb", "C",
        "F", "Am", "Bb", "C",
        "Dm", "Bb", "F", "C",
        "Bb", "C", "Am", "Dm",
        "Gm", "C", "F", "F",
    ];

    // Phrases with the broken chord ticking along.
    private static readonly bool[] Ticking = [false, true, true, false, true];

    // F major pentatonic over the tune's range (F4 to F6).
    private static readonly int[] TuneNotes = [65, 67, 69, 72, 74, 77, 79, 81, 84, 86, 89];

    // Rhythms of one bar of the tune: note starts and lengths in beats.
    private static readonly (double Start, double Length)[][] Rhythms =
    [
        [(0, 1), (1, 1), (2, 2)],
        [(0, 1.5), (1.5, 0.5), (2, 1), (3, 1)],
        [(0, 2), (2, 1), (3, 1)],
        [(0, 3)],
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 2)],
        [(0, 1), (2, 1), (3, 1)],
    ];

    /// <summary>A warm sustained tone: two slightly detuned sines with a little octave above.</summary>
    private static readonly Partial[] Pad =
    [
        new(1.0, 1.0, 0.0),
        new(1.0015, 0.8, 0.0),
        new(2.0, 0.18, 0.4),
        new(3.0, 0.05, 0.8),
    ];

    /// <summary>A round, soft bass that fades over the bar.</summary>
    private static readonly Partial[] Bass =
    [
        new(1.0, 1.0, 0.9),
        new(2.0, 0.3, 1.6),
        new(3.0, 0.08, 3.0),
    ];

    /// <summary>A music-box tine: a clear fundamental, a quick sparkle above it.</summary>
    private static readonly Partial[] MusicBox =
    [
        new(1.0, 1.0, 2.2),
        new(2.0, 0.22, 4.5),
        new(3.0, 0.08, 7.0),
        new(5.4, 0.04, 14.0),
    ];

    public static double LoopSeconds => Bar * Progression.Length;

    public static Track Render()
    {
        var random = new Prng(0x4D55534943UL);
        var mix = new Track(LoopSeconds + Tail, SampleRate);
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            int[] chord = Chords[Progression[bar]];
            double start = bar * Bar;
            AddPad(mix, start, chord);
            mix.AddTone(start, Bar * 1.2, Pitch.Fixed(Pitch.Note(chord[0])), Bass, 0.5, attack: 0.02, release: 0.6);
            mix.AddTone(start + (2 * Beat), Bar * 0.7, Pitch.Fixed(Pitch.Note(chord[0] + 12)), Bass, 0.18, attack: 0.02, release: 0.5);
            if (Ticking[bar / 4])
                AddTicks(mix, start, chord, random);
        }

        AddTune(mix, random);
        mix.Reverberate(0.3);
        return mix.Looped(LoopSeconds);
    }

    private static void AddPad(Track mix, double start, int[] chord)
    {
        // Each chord swells in and overlaps the next one, so no bar begins from silence.
        for (int k = 1; k < chord.Length; k++)
            mix.AddTone(start, Bar + 1.0, Pitch.Fixed(Pitch.Note(chord[k])), Pad, 0.055, attack: 0.7, release: 1.2);
    }

    private static void AddTicks(Track mix, double start, int[] chord, Prng random)
    {
        int[] order = [1, 2, 3, 2, 1, 2, 3, 2];
        for (int i = 0; i < order.Length; i++)
        {
            double gain = 0.05 + (0.015 * random.NextDouble()) + (i % 2 == 0 ? 0.015 : 0.0);
            mix.AddTone(start + (i * Beat / 2), 1.2, Pitch.Fixed(Pitch.Note(chord[order[i]] + 12)), Timbre.Marimba, gain, attack: 0.006, release: 0.3);
        }
    }

    private static void AddTune(Track mix, Prng random)
    {
        int note = 5;
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            int[] chord = Chords[Progression[bar]];
            bool last = bar == Progression.Length - 1;
            // The phrase's closing bar breathes on one long note; the very last rests on F.
            var rhythm = last ? [(0.0, 3.0)] : bar % 4 == 3 ? Rhythms[3] : Rhythms[(int)(random.NextDouble() * Rhythms.Length)];
            foreach (var (beatStart, beats) in rhythm)
            {
                bool strong = beatStart % 2 == 0;
                note = last ? Array.IndexOf(TuneNotes, 77) : strong ? NearestChordNote(note, chord) : Step(note, random);
                double start = (bar * Bar) + (beatStart * Beat);
                double gain = (strong ? 0.3 : 0.24) + (0.04 * random.NextDouble());
                mix.AddTone(start, (beats * Beat) + 1.4, Pitch.Fixed(Pitch.Note(TuneNotes[note])), MusicBox, gain, attack: 0.005, release: 0.5);
            }
        }
    }

    // The tune's note nearest to the one before that belongs to the chord (in any octave).
    private static int NearestChordNote(int from, int[] chord)
    {
        int best = from;
        int bestDistance = int.MaxValue;
        for (int i = 0; i < TuneNotes.Length; i++)
        {
            bool inChord = chord.Skip(1).Any(c => (TuneNotes[i] - c) % 12 == 0);
            int distance = Math.Abs(i - from);
            // Keep the tune in its middle: the top two notes only when already near them.
            if (inChord && TuneNotes[i] <= 84 && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    // A step of one or two notes up or down the pentatonic, turned back at the ends of the range.
    private static int Step(int from, Prng random)
    {
        int size = random.NextDouble() < 0.7 ? 1 : 2;
        int direction = random.NextDouble() < 0.5 ? -1 : 1;
        int to = from + (direction * size);
        if (to < 0 || to > TuneNotes.Length - 3)
            to = from - (direction * size);
        return Math.Clamp(to, 0, TuneNotes.Length - 1);
    }
}
