/*
 * Checks two pure functions, PingPong and MoveTowards, with tables of worked values and no running
 * engine. The rows include zero and negative arguments, where a division or a remainder could go
 * wrong.
 */
using System.Numerics;
using Engine.Mathematics;
using static Harness.Near;

namespace Engine.Tests.Mathematics;

public sealed class MathUtilTests
{
    /// <summary>
    /// The wave repeats after twice the length: 1.25 with length 1 gives 2 - 1.25 = 0.75, and 5
    /// with length 2 gives 5 - 4 = 1. Negative times mirror positive ones, and a length of zero or
    /// less gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1.25f, 1f, 0.75f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.25f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(1000.25f, 1f, 0.25f)]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0.3f, -1f, 0f)]
    public void PingPong_rises_to_the_length_and_falls_back(float t, float length, float expected)
    {
        float v = MathUtil.PingPong(t, length);
        Equal(expected, v);
        Assert.InRange(v, 0f, MathF.Max(0f, length));
    }

    /// <summary>
    /// The point (3, 4) is 5 away, so 2.5 goes halfway. A negative distance moves away from the
    /// target, from 2 to 3.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Moves => new()
    {
        // current, target, max distance -> result
        { V(0, 0), V(3, 4), 2.5f, V(1.5f, 2) },
        { V(0, 0), V(3, 4), 5f, V(3, 4) },
        { V(0, 0), V(3, 4), 100f, V(3, 4) },
        { V(0, 0), V(3, 4), 0f, V(0, 0) },
        { V(1, 1, 1), V(1, 1, 1), 0f, V(1, 1, 1) },
        { V(1, 1, 1), V(1, 1, 1), 1f, V(1, 1, 1) },
        { V(0, 0, 0), V(0, 0, -2), 1f, V(0, 0, -1) },
        { V(2, 0), V(0, 0), -1f, V(3, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveTowards_steps_at_most_the_distance_and_never_past_the_target(Vector3 current, Vector3 target, float max, Vector3 expected)
    {
        var v = MathUtil.MoveTowards(current, target, max);
        Equal(expected, v);
        // Rows with current equal to target have no direction, and normalising a zero vector would
        // yield NaN.
        Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z));
    }

    [Fact]
    public void MoveTowards_arrives_exactly_after_enough_steps()
    {
        var p = V(0, 0);
        var target = V(0.3f, 0.7f);
        // The distance is about 0.76, so eight steps suffice; the limit of 100 only keeps a
        // failure from looping forever.
        for (int i = 0; i < 100 && p != target; i++)
            p = MathUtil.MoveTowards(p, target, 0.1f);
        Assert.Equal(target, p);
    }
}
