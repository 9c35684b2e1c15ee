/*
 * Asserts that two vectors lie no further apart than a tolerance, the limit itself included, so
 * float rounding alone does not fail a test.
 */
using System.Numerics;

namespace Game.Tests.Fixtures;

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");
}
