namespace SoundGen;

/// <summary>
/// The game's background music: a calm loop in F major at 75 beats a minute, twenty bars of four beats (64 s), in
/// gentle stereo. A music-box tune carries it, in the octave above middle C's where a small speaker sounds best; a
/// harp-like broken chord ripples under it, a soft pad holds each bar's chord and a light bass gives it a floor
/// that a large speaker adds and a small one can do without. Nothing is struck: no drums, no ticks. Everything that
/// rings past the last bar is folded onto the first, so the loop comes round without a seam.
/// </summary>
internal static class Music
{
    // Its soft tones have nothing above 3.6 kHz, so 8 kHz (under a fifth of the effects' rate) carries them; it keeps
    // the shipped file, stereo, as small as the mono one at 16 kHz was (the published folders have a budget).
    public const int SampleRate = 8000;

    // Partials above this are left out: a music box's sparkle without anything shrill, and nothing the rate cannot hold.
    private const double Highest = 3600.0;

    private const double Beat = 60.0 / 75.0;
    private const int BeatsPerBar = 4;
    private const double Bar = Beat * BeatsPerBar;

    // Room after the last bar for the notes and the room to ring out before they are folded onto the start.
    private const double Tail = 4.0;

    // Where each voice stands, from -1 (left) to 1 (right): the tune a little right of the middle, the broken chord a
    // little left, the pad and the bass in the middle (the room's two sides make them wide).
    private const double TunePan = 0.18;
    private const double RipplePan = -0.3;

    // Chords by name: the bass note, then the chord's three notes in the pad's octave (MIDI note numbers).
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["F"] = [41, 57, 60, 65],
        ["Dm"] = [38, 57, 62, 65],
        ["Bb"] = [46, 58, 62, 65],
        ["C"] = [36, 55, 60, 64],
        ["Am"] = [45, 57, 60, 64],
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

    // The tune, bar by bar: each note's start and length in beats and its MIDI note (C5 = 72 to F6 = 89). It sings
    // its first phrase, answers it higher, wanders, climbs to its top and comes home to F.
    private static readonly (double Start, double Length, int Note)[][] Tune =
    [
        [(0, 1, 81), (1, 1, 84), (2, 1.5, 81), (3.5, 0.5, 79)],
        [(0, 1, 77), (1, 1, 81), (2, 2, 86)],
        [(0, 1, 86), (1, 0.5, 84), (1.5, 0.5, 82), (2, 1, 81), (3, 1, 77)],
        [(0, 2.5, 79), (2.5, 0.5, 76), (3, 1, 79)],

        [(0, 1, 81), (1, 1, 84), (2, 1.5, 89), (3.5, 0.5, 88)],
        [(0, 1, 84), (1, 1, 88), (2, 2, 81)],
        [(0, 1, 82), (1, 1, 86), (2, 1, 84), (3, 1, 82)],
        [(0, 1, 81), (1, 1, 79), (2, 1, 76), (3, 1, 79)],

        [(0, 1.5, 77), (1.5, 0.5, 81), (2, 1, 86), (3, 1, 84)],
        [(0, 1, 86), (1, 1, 89), (2, 1.5, 86), (3.5, 0.5, 84)],
        [(0, 1, 81), (1, 1, 84), (2, 1, 81), (3, 1, 77)],
        [(0, 1, 79), (1, 0.5, 81), (1.5, 0.5, 79), (2, 2, 76)],

        [(0, 1, 77), (1, 1, 86), (2, 1, 84), (3, 1, 82)],
        [(0, 1, 84), (1, 1, 88), (2, 2, 84)],
        [(0, 1, 88), (1, 1, 84), (2, 1.5, 81), (3.5, 0.5, 79)],
        [(0, 1, 77), (1, 1, 81), (2, 2, 86)],

        [(0, 1, 86), (1, 1, 82), (2, 1, 79), (3, 1, 82)],
        [(0, 1, 84), (1, 0.5, 88), (1.5, 0.5, 86), (2, 1, 84), (3, 1, 82)],
        [(0, 1, 81), (1, 1, 84), (2, 2, 89)],
        [(0, 1, 84), (1, 1, 81), (2, 2, 77)],
    ];

    /// <summary>A music-box tine: a clear fundamental that rings, an octave and a twelfth above it that fade sooner.</summary>
    private static readonly Partial[] MusicBox =
    [
        new(1.0, 1.0, 1.5),
        new(2.0, 0.32, 3.2),
        new(3.0, 0.12, 5.5),
        new(4.2, 0.05, 9.0),
    ];

    /// <summary>A soft harp string for the broken chord: round, a little of the octave, dying over a bar.</summary>
    private static readonly Partial[] Harp =
    [
        new(1.0, 1.0, 2.0),
        new(2.0, 0.35, 3.5),
        new(3.0, 0.1, 6.0),
    ];

    /// <summary>A warm sustained tone: two slightly detuned sines with a little of the octave and the twelfth.</summary>
    private static readonly Partial[] Pad =
    [
        new(1.0, 1.0, 0.0),
        new(1.0015, 0.8, 0.0),
        new(2.0, 0.3, 0.4),
        new(3.0, 0.1, 0.8),
    ];

    /// <summary>A round, soft bass that fades over the bar; its octave and twelfth let a small speaker hint at it.</summary>
    private static readonly Partial[] Bass =
    [
        new(1.0, 1.0, 0.9),
        new(2.0, 0.5, 1.6),
        new(3.0, 0.2, 3.0),
    ];

    public static double LoopSeconds => Bar * Progression.Length;

    /// <summary>The loop's left and right channels.</summary>
    public static Track[] Render()
    {
        var random = new Prng(0x4D55534943UL);
        var mix = new Stereo(LoopSeconds + Tail);
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            int[] chord = Chords[Progression[bar]];
            double start = bar * Bar;
            AddPad(mix, start, chord);
            mix.AddTone(start, Bar * 1.2, Pitch.Note(chord[0]), Bass, 0.24, 0.0, attack: 0.02, release: 0.6);
            mix.AddTone(start + (2 * Beat), Bar * 0.7, Pitch.Note(chord[0] + 12), Bass, 0.11, 0.0, attack: 0.02, release: 0.5);
            AddRipple(mix, start, chord, random);
            AddTune(mix, start, Tune[bar], random);
        }

        mix.Left.Reverberate(0.3, size: 1.0);
        mix.Right.Reverberate(0.3, size: 1.09);
        return [mix.Left.Looped(LoopSeconds), mix.Right.Looped(LoopSeconds)];
    }

    private static void AddPad(Stereo mix, double start, int[] chord)
    {
        // Each chord swells in and overlaps the next one, so no bar begins from silence; its notes lean a little to
        // either side.
        for (int k = 1; k < chord.Length; k++)
            mix.AddTone(start, Bar + 1.0, Pitch.Note(chord[k]), Pad, 0.05, (k - 2) * 0.35, attack: 0.7, release: 1.2);
    }

    // The chord broken upwards and back in eighths, an octave above the pad, softly, the first of each bar leaning in.
    private static void AddRipple(Stereo mix, double start, int[] chord, Prng random)
    {
        int[] order = [1, 2, 3, 2, 1, 2, 3, 2];
        for (int i = 0; i < order.Length; i++)
        {
            double gain = 0.06 + (0.012 * random.NextDouble()) + (i == 0 ? 0.02 : 0.0);
            mix.AddTone(start + (i * Beat / 2), 1.8, Pitch.Note(chord[order[i]] + 12), Harp, gain, RipplePan, attack: 0.012, release: 0.5);
        }
    }

    private static void AddTune(Stereo mix, double barStart, (double Start, double Length, int Note)[] notes, Prng random)
    {
        foreach (var (beat, beats, note) in notes)
        {
            bool strong = beat % 2 == 0;
            double gain = (strong ? 0.3 : 0.25) + (0.03 * random.NextDouble());
            mix.AddTone(barStart + (beat * Beat), (beats * Beat) + 1.6, Pitch.Note(note), MusicBox, gain, TunePan, attack: 0.004, release: 0.6);
        }
    }

    /// <summary>Two channels that each tone goes into, at the gains of its place between them (equal power).</summary>
    private sealed class Stereo(double seconds)
    {
        public Track Left { get; } = new(seconds, SampleRate, Highest);

        public Track Right { get; } = new(seconds, SampleRate, Highest);

        public void AddTone(double start, double length, double hertz, IReadOnlyList<Partial> partials, double gain, double pan, double attack, double release)
        {
            double angle = (pan + 1.0) * Math.PI / 4.0;
            // Equal power, and the middle at the gain given on each side.
            double left = Math.Cos(angle) * Math.Sqrt(2.0);
            double right = Math.Sin(angle) * Math.Sqrt(2.0);
            Left.AddTone(start, length, Pitch.Fixed(hertz), partials, gain * left, attack, release);
            Right.AddTone(start, length, Pitch.Fixed(hertz), partials, gain * right, attack, release);
        }
    }
}
