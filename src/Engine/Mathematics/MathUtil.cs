using System.Numerics;

namespace Engine.Mathematics;

public static class MathUtil
{
    /// <summary>The triangle wave that rises from 0 to <paramref name="length"/> and falls back, period twice the length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f)
            return 0f;
        float period = length * 2f;
        float m = t - (MathF.Floor(t / period) * period);
        return length - MathF.Abs(m - length);
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f)
            return target;
        return current + (delta / distance * maxDistance);
    }
}
