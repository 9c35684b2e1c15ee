/*
 * Gives the tests assertions that accept small rounding errors: a difference or distance up to and
 * including the tolerance passes, a larger one fails with both values in the message.
 */
using System.Numerics;
using Xunit;

namespace Harness;

/// <summary>Equality within a tolerance, for positions, sizes and angles computed in floating point.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, found {actual}");

    /// <summary>Angles in degrees are equal modulo 360.</summary>
    public static void Angle(float expected, float actual, float tolerance = 1e-2f)
    {
        // Brings the difference into -180 to 180 before taking its size. For 1 and 359: -358 + 540
        // = 182, less 180 is 2 degrees. The 540 keeps the sum positive, as % keeps the sign of its
        // left side.
        float d = MathF.Abs(((expected - actual) % 360f + 540f) % 360f - 180f);
        Assert.True(d <= tolerance, $"expected {expected} degrees, found {actual}");
    }

    public static Vector3 V(float x, float y, float z = 0f) => new(x, y, z);
}
