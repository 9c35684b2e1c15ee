/*
 * Runs each reliability harness with a fixed seed and small limits, so a failure can be repeated
 * with the same options. Each test builds the options, calls Run and asserts Passed, with Describe
 * supplying the failure message.
 */
namespace Reliability.Tests;

/// <summary>The short forms of the reliability harnesses: seeded, bounded, a few seconds each.</summary>
[Collection("process")]
public class HarnessTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_monkey_breaks_no_rule_on_any_screen_under_any_fill_plan(int seed)
    {
        var result = new Monkey(new MonkeyOptions { Seed = seed, Frames = 40_000 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void An_ad_event_storm_runs_every_handler_on_the_main_thread_and_answers_each_request_once()
    {
        var result = new Storm(new StormOptions { Seed = 3, Events = 20_000 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void Damaged_settings_records_and_scenes_end_in_a_message_and_a_fallback()
    {
        var result = new Fuzzer(new FuzzOptions { Seed = 4, PerKind = 15 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void Killing_the_playing_game_at_random_moments_never_loses_or_tears_the_record()
    {
        var result = new KillHarness(new KillOptions { Seed = 5, Kills = 20, RecordKillRounds = 4, StopRounds = 2 }).Run();
        Assert.True(result.Passed, result.Describe());
    }

    [Fact]
    public void Ten_minutes_of_autoplay_keep_objects_memory_log_and_analytics_bounded()
    {
        var result = new Soak(new SoakOptions { Seed = 6, GameSeconds = 600, Runs = 2, SampleSeconds = 30, AnalyticsMaxBytes = 4096 }).Run();
        Assert.True(result.Passed, result.Describe());
    }
}

/// <summary>
/// xUnit finds this definition by the name "process", so the class needs no body. Test classes that
/// carry the same name run one after another, and disabling parallelization keeps them from running
/// beside other collections too.
/// </summary>
[CollectionDefinition("process", DisableParallelization = true)]
public sealed class ProcessCollection
{
}
