/*
 * Pairs each output file name with the recipe that renders its sound. Building the list makes no
 * sound: an entry holds a delegate, and its Track is mixed only when Render is called.
 * PeakDecibels suits Track.ToPcm16, where -3 puts the loudest sample at about 0.708 of full scale.
 */
namespace SoundGen;

/// <summary>Every effect the game plays, by the file name the game loads it from.</summary>
internal static class SoundCatalog
{
    /// <summary>Peak level of every file, in dB below full scale.</summary>
    public const double PeakDecibels = -3.0;

    /// <summary>
    /// Keep the names unique: WavWriter.Write replaces a file that exists, so of two entries
    /// written to one path only the later would remain.
    /// </summary>
    public static IReadOnlyList<SoundEffect> All { get; } =
    [
        new("but.wav", Effects.Button),
        new("play.wav", () => Effects.Arpeggio(72)),
        new("item.wav", () => Effects.Chime(88, 95)),

        new("take_0.wav", () => Effects.Bubble(74)),
        new("take_1.wav", () => Effects.Bubble(77)),
        new("take_2.wav", () => Effects.Bubble(81)),

        new("ok_0.wav", () => Effects.Ding(79, 84)),
        new("ok_1.wav", () => Effects.Ding(81, 86)),
        new("ok_2.wav", () => Effects.Ding(84, 88)),

        new("not_0.wav", () => Effects.Boing(62)),
        new("not_1.wav", () => Effects.Boing(60)),
        new("not_2.wav", () => Effects.Boing(64)),

        new("open_0.wav", () => Effects.Fanfare(72, 101)),
        new("open_1.wav", () => Effects.Fanfare(74, 202)),
        new("open_2.wav", () => Effects.Fanfare(77, 303)),

        new("lock_0.wav", () => Effects.Knock(67, [0.0, 0.09], 11)),
        new("lock_1.wav", () => Effects.Knock(62, [0.0], 22)),
        new("lock_2.wav", () => Effects.Knock(64, [0.0, 0.07, 0.14], 33)),
    ];
}
