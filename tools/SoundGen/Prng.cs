namespace SoundGen;

/// <summary>
/// A small seeded generator (xorshift64*), ours so that the same seed gives the same sounds
/// on every runtime version.
/// </summary>
internal sealed class Prng(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return ((state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>A number in [min, max).</summary>
    public double Range(double min, double max) => min + ((max - min) * NextDouble());
}
