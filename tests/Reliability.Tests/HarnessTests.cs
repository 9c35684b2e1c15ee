namespace Reliability.Tests;

/// <summary>The short forms of the reliability harnesses: seeded, bounded, a few seconds each.</summary>
[Collection("process")]
public class HarnessTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheMonkeyBreaksNoRuleOnAnyScreenUnderAnyFillPlan(int seed)
    {
        var result = new Monkey(new MonkeyOptions { Seed = seed, Frames = 40_000 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void AnAdEventStormRunsEveryHandlerOnTheMainThreadAndAnswersEachRequestOnce()
    {
        var result = new Storm(new StormOptions { Seed = 3, Events = 20_000 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void DamagedSettingsRecordsAndScenesEndInAMessageAndAFallback()
    {
        var result = new Fuzzer(new FuzzOptions { Seed = 4, PerKind = 15 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void KillingThePlayingGameAtRandomMomentsNeverLosesOrTearsTheRecord()
    {
        var result = new KillHarness(new KillOptions { Seed = 5, Kills = 20 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void TenMinutesOfAutoplayKeepObjectsMemoryLogAndAnalyticsBounded()
    {
        var result = new Soak(new SoakOptions { Seed = 6, GameSeconds = 600, Runs = 2, SampleSeconds = 30, AnalyticsMaxBytes = 4096 }).Run();
        Assert.True(result.Passed, result.Describe());
    }
}

[CollectionDefinition("process", DisableParallelization = true)]
public sealed class ProcessCollection
{
}
