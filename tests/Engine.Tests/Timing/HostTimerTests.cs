/*
 * Checks the timers that a host sets on the scheduler. AddHostTimers makes an owner with its own
 * pending timers, an optional hook for every frame and a switch to hold it; After sets an action
 * to run once after some seconds of frame time. The tests choose the frame length, step the host
 * and compare what ran with the frame number it ran in. Due timers run before the hook, and the
 * hook before component updates.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Tests.Fixtures;
using Engine.Timing;

namespace Engine.Tests.Timing;

[Collection("engine")]
public sealed class HostTimerTests : EngineTest
{
    private readonly List<string> _ran = [];

    /// <summary>
    /// Adds the frame number to the entry, so one comparison checks both the order and the frame.
    /// </summary>
    private void Note(string what) => _ran.Add($"{what}@{Time.FrameCount}");

    [Fact]
    public void Due_timers_run_earliest_first_and_ties_in_the_order_they_were_set_across_owners()
    {
        var a = Host.Runtime.Scheduler.AddHostTimers();
        var b = Host.Runtime.Scheduler.AddHostTimers();
        a.After(0.05, () => Note("a-late"));
        b.After(0.02, () => Note("b-tie1"));
        a.After(0.02, () => Note("a-tie2"));
        b.After(0.01, () => Note("b-first"));
        // One frame of 0.1 seconds makes all four timers due together, so only the sorting decides
        // their order. In the tie at 0.02, b goes first because its timer was set first, although
        // a was added before it.
        Host.FrameSeconds = 0.1f;
        Host.Step();
        Assert.Equal(["b-first@1", "b-tie1@1", "a-tie2@1", "a-late@1"], _ran);
        Assert.Equal(0, a.PendingCount + b.PendingCount);
    }

    /// <summary>
    /// Time advances in whole frames: with frames of 0.1 seconds, a timer for 0.25 is not due at
    /// 0.2 and runs at 0.3, in frame 3. A delay of zero still waits for the first frame. The 40
    /// steps go past the latest case and show that a timer runs just once.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5, 30)]
    [InlineData(0.1f, 0.25, 3)]
    [InlineData(0.1f, 0.0, 1)]
    public void A_timer_runs_on_the_first_frame_at_or_after_its_time(float frameSeconds, double seconds, long frame)
    {
        Host.FrameSeconds = frameSeconds;
        Host.Runtime.Scheduler.AddHostTimers().After(seconds, () => Note("due"));
        Host.Step(40);
        Assert.Equal([$"due@{frame}"], _ran);
    }

    [Fact]
    public void The_frame_hook_runs_every_frame_after_the_due_timers_and_before_components_update()
    {
        var timers = Host.Runtime.Scheduler.AddHostTimers(() => Journal.Add($"hook@{Time.FrameCount}"));
        timers.After(0.0, () => Journal.Add($"timer@{Time.FrameCount}"));
        Engine.Core.SceneObject.Create("probe").AddComponent<Recorder>();
        // Clears what creating the recorder wrote, so the list below starts with frame 1.
        Journal.Clear();
        Host.Step(2);
        Assert.Equal(["timer@1", "hook@1", "probe.Start", "probe.Update", "hook@2", "probe.Update"], Journal.Take());
    }

    [Fact]
    public void Held_timers_wait_in_their_order_and_run_once_let_go_while_other_owners_go_on()
    {
        var paused = Host.Runtime.Scheduler.AddHostTimers();
        var other = Host.Runtime.Scheduler.AddHostTimers();
        paused.After(0.0, () => Note("p1"));
        paused.After(0.0, () => Note("p2"));
        other.After(0.0, () => Note("other"));
        // Both timers fall due in frame 1 while their owner is held. They stay pending, not lost,
        // and run in frame 4, the first one after the hold ends.
        paused.IsHeld = true;
        Host.Step(3);
        Assert.Equal(["other@1"], _ran);
        Assert.Equal(2, paused.PendingCount);
        paused.IsHeld = false;
        Host.Step();
        Assert.Equal(["other@1", "p1@4", "p2@4"], _ran);
    }

    [Fact]
    public void A_timer_that_throws_is_logged_and_the_others_and_the_hook_still_run()
    {
        var timers = Host.Runtime.Scheduler.AddHostTimers(() => Note("hook"));
        timers.After(0.0, () => throw new InvalidOperationException("broken timer"));
        timers.After(0.0, () => Note("next"));
        Host.Step();
        Assert.Equal(["next@1", "hook@1"], _ran);
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken timer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timer_that_sets_itself_again_at_once_runs_once_a_frame()
    {
        var timers = Host.Runtime.Scheduler.AddHostTimers();
        void Again()
        {
            Note("again");
            // Set while due timers are running, with no delay. It must wait for the next frame, or
            // this action would keep the first frame from ever ending.
            timers.After(0.0, Again);
        }
        timers.After(0.0, Again);
        Host.Step(2);
        Assert.Equal(["again@1", "again@2"], _ran);
    }

    [Fact]
    public void Timers_belong_to_their_runtime_and_end_with_it()
    {
        Host.Runtime.Scheduler.AddHostTimers(() => Note("old hook")).After(0.0, () => Note("old timer"));
        // The list belongs to the test, not to the runtime, so an old timer or hook that outlived
        // the restart would still show up in it.
        Restart(new HeadlessOptions());
        Host.Step(2);
        Assert.Empty(_ran);
    }
}
