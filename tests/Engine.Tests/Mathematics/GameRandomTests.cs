/*
 * Checks the random helpers against the runtime's generator: repeatable sequences for a seed,
 * empty ranges, and float ranges that include both ends. Sequences are compared by restarting the
 * host with a given seed. For the ends, UseGenerator swaps in an EdgeRandom that returns chosen
 * extremes, since ordinary draws would hardly ever hit them.
 */
using System.Reflection;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Mathematics;

[Collection("engine")]
public sealed class GameRandomTests : EngineTest
{
    /// <summary>
    /// The three kinds of draw are interleaved, so a kind that ignored the seed would make the
    /// sequences differ.
    /// </summary>
    private List<float> Draw()
    {
        var values = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            values.Add(GameRandom.Range(0, 1000));
            values.Add(GameRandom.Range(-3f, 3f));
            values.Add(GameRandom.Value);
        }
        return values;
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        Restart(new HeadlessOptions { Seed = 42 });
        var first = Draw();
        Restart(new HeadlessOptions { Seed = 42 });
        var second = Draw();
        Restart(new HeadlessOptions { Seed = 43 });
        var other = Draw();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// A maximum at or below the minimum makes the range empty, and the minimum comes back:
    /// Range(5, 2) gives 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 2, 5)]
    [InlineData(-1, 0, -1)]
    public void An_empty_integer_range_gives_its_start(int min, int max, int expected) =>
        Assert.Equal(expected, GameRandom.Range(min, max));

    /// <summary>Stands for the runtime's generator: always its lowest number, or the one so many below the top.</summary>
    private sealed class EdgeRandom(int belowTop) : Random
    {
        /// <summary>
        /// The upper bound of Next is exclusive, so belowTop = 0 gives maxValue - 1, the highest
        /// possible draw, and 1 gives the draw just under it. A negative value selects the minimum.
        /// </summary>
        public override int Next(int minValue, int maxValue) => belowTop < 0 ? minValue : maxValue - 1 - belowTop;
    }

    private void UseGenerator(Random random)
    {
        // The name is that of the backing field of the auto-property Random. Renaming the property
        // or giving it an explicit field makes the lookup return null, and the exception then says
        // why.
        var field = typeof(EngineRuntime).GetField("<Random>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("The runtime keeps its generator elsewhere now.");
        field.SetValue(Host.Runtime, random);
        Assert.Same(random, Host.Runtime.Random);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(3.3f, 7.9f)]
    [InlineData(-5.5f, -0.3f)]
    [InlineData(0.001f, 1000000f)]
    [InlineData(-123.456f, 0.789f)]
    [InlineData(2f, 2f)]
    [InlineData(1f, -1f)]
    public void A_float_range_reaches_both_of_its_ends(float min, float max)
    {
        UseGenerator(new EdgeRandom(belowTop: -1));
        Assert.Equal(0f, GameRandom.Value);
        Assert.Equal(min, GameRandom.Range(min, max));

        UseGenerator(new EdgeRandom(belowTop: 0));
        Assert.Equal(1f, GameRandom.Value);
        // The comparison is exact: scaling by 1 must land on max itself, without a rounding error.
        // For the reversed row 1 to -1, max is the lower end.
        Assert.Equal(max, GameRandom.Range(min, max));

        // Just below the top stays inside the range.
        UseGenerator(new EdgeRandom(belowTop: 1));
        Assert.True(GameRandom.Value < 1f);
        // InRange needs its bounds in ascending order, which the reversed row would not supply.
        Assert.InRange(GameRandom.Range(min, max), MathF.Min(min, max), MathF.Max(min, max));
    }

    [Fact]
    public void Float_draws_stay_inside_the_range()
    {
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.Value, 0f, 1f);
            Assert.InRange(GameRandom.Range(0.1f, 0.7f), 0.1f, 0.7f);
        }
    }
}
