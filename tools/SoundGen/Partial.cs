namespace SoundGen;

/// <summary>
/// One partial of a struck or plucked tone: its frequency as a multiple of the fundamental,
/// its loudness and how fast it dies away (per second, exponential).
/// </summary>
internal readonly record struct Partial(double Ratio, double Amplitude, double Decay);
