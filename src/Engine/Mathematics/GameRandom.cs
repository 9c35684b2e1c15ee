namespace Engine.Mathematics;

/// <summary>The engine's seedable random numbers.</summary>
public static class GameRandom
{
#pragma warning disable RS0030 // with no runtime running (a tool's or a test's direct call) there is no run seed to follow
    private static Random Source => EngineRuntime.Current?.Random ?? Random.Shared;
#pragma warning restore RS0030

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        // min + (max - min) * 1 can round past max: the top draw is max itself, and nothing lands outside.
        float v = Value;
        if (v >= 1f)
            return max;
        float r = min + ((max - min) * v);
        return min <= max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => Source.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
