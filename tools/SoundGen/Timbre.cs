namespace SoundGen;

/// <summary>The partial sets the effects are played with.</summary>
internal static class Timbre
{
    /// <summary>A small glockenspiel-like bell; the inharmonic partials give the sparkle.</summary>
    public static readonly Partial[] Bell =
    [
        new(1.0, 1.0, 6.0),
        new(2.0, 0.3, 10.0),
        new(2.76, 0.18, 16.0),
        new(5.4, 0.07, 26.0),
    ];

    /// <summary>A bell that stops soon, for fast runs of notes.</summary>
    public static readonly Partial[] ShortBell =
    [
        new(1.0, 1.0, 14.0),
        new(2.0, 0.25, 22.0),
        new(2.76, 0.12, 30.0),
    ];

    /// <summary>Marimba bar: the strong fourth-harmonic overtone fades first and leaves a round tone.</summary>
    public static readonly Partial[] Marimba =
    [
        new(1.0, 1.0, 9.0),
        new(3.93, 0.3, 38.0),
        new(9.2, 0.05, 70.0),
    ];

    /// <summary>A hollow wooden block, dying away within a tenth of a second.</summary>
    public static readonly Partial[] Wood =
    [
        new(1.0, 1.0, 38.0),
        new(2.57, 0.45, 65.0),
        new(4.3, 0.15, 110.0),
    ];

    /// <summary>A plain round tone for bubbles and pops.</summary>
    public static readonly Partial[] Round =
    [
        new(1.0, 1.0, 24.0),
        new(2.0, 0.12, 45.0),
    ];

    /// <summary>A soft tone that rings long enough for a boing.</summary>
    public static readonly Partial[] Spring =
    [
        new(1.0, 1.0, 7.0),
        new(2.0, 0.15, 12.0),
        new(3.0, 0.04, 20.0),
    ];
}
