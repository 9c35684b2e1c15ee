/*
 * Converts Euler angles to quaternions and back; ToEuler inverts the product FromEuler builds, so
 * a change of axis order must be made in both.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Euler angles in degrees, applied about z first, then x, then y, each reported in [0, 360).
/// </summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        // The rightmost factor turns first: z, then x, then y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        // Rounding can push the sine past 1, where Asin gives NaN. Asin stays within 90 degrees of
        // zero, so (100, 0, 0) comes back as (80, 180, 180).
        float x = MathF.Asin(Math.Clamp(sinX, -1f, 1f));
        float y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        float z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    /// <summary>Brings an angle into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        if (w < 0f)
            w += 360f;
        // A tiny negative such as -0.000001 plus 360 rounds to 360 itself, outside the range.
        return w >= 360f ? 0f : w;
    }
}
