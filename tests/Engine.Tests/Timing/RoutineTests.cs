/*
 * Tests how named coroutines behave under the engine's scheduler: when their steps run, how waits
 * count and what ends them. Stepper holds the routines, which write short lines to Journal as they
 * go. The tests start them by name, move frames on with Host.Step and compare what Journal.Take
 * hands back, so the order of lines is the order of execution. Within a frame the update line
 * comes before the lines of resumed routines.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Tests.Fixtures;
using Engine.Timing;

namespace Engine.Tests.Timing;

public sealed class Stepper : Component
{
    private int _runs;

    public float Wait = 1f;

    public bool StartInUpdate;

    private IEnumerator Frames()
    {
        // The local copy fixes the run's number at its first step, so a later start raises _runs
        // without changing the labels of a run in progress. The first run of a component is 1, and
        // its lines read 1.0, 1.1, 1.2 and 1.end.
        int run = ++_runs;
        for (int i = 0; i < 3; i++)
        {
            Journal.Add($"{run}.{i}");
            yield return null;
        }
        Journal.Add($"{run}.end");
    }

    private IEnumerator Waits()
    {
        Journal.Add($"wait@{Time.FrameCount}");
        // Wait is read during the first step, so a test must set it before it calls StartRoutine.
        yield return new WaitSeconds(Wait);
        Journal.Add($"woke@{Time.FrameCount}");
        yield return new WaitSeconds(0f);
        Journal.Add($"zero@{Time.FrameCount}");
    }

    private IEnumerator Other()
    {
        while (true)
        {
            Journal.Add("other");
            yield return null;
        }
    }

    private IEnumerator Fails()
    {
        Journal.Add("fails");
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    private IEnumerator Guarded()
    {
        try
        {
            Journal.Add("guarded.0");
            yield return null;
            Journal.Add("guarded.1");
            yield return null;
            Journal.Add("guarded.2");
        }
        finally
        {
            Journal.Add("guarded.finally");
        }
    }

    private IEnumerator StopsItself()
    {
        try
        {
            Journal.Add("stopping");
            StopRoutine("StopsItself");
            // Still runs, because a stop requested from inside a step does not cut that step
            // short; the routine ends at the yield below, and the finally block runs then.
            Journal.Add("after stop");
            yield return null;
            Journal.Add("never");
        }
        finally
        {
            Journal.Add("stops.finally");
        }
    }

    protected internal override void Update()
    {
        Journal.Add($"update@{Time.FrameCount}");
        if (StartInUpdate)
        {
            StartInUpdate = false;
            StartRoutine("Frames");
        }
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because Stepper and
/// the tests meet through the static Journal and Time.
/// </summary>
[Collection("engine")]
public sealed class RoutineTests : EngineTest
{
    private static Stepper Make()
    {
        var s = SceneObject.Create("stepper").AddComponent<Stepper>();
        return s;
    }

    [Fact]
    public void The_first_step_runs_at_once_and_each_null_waits_one_frame()
    {
        var s = Make();
        // Uses up frame 1, so the first frame after the start is 2 in the expected lines.
        Host.Step();
        Journal.Clear();

        s.StartRoutine("Frames");
        Assert.Equal(["1.0"], Journal.Take());

        Host.Step();
        Assert.Equal(["update@2", "1.1"], Journal.Take());
        Host.Step();
        Assert.Equal(["update@3", "1.2"], Journal.Take());
        Host.Step();
        Assert.Equal(["update@4", "1.end"], Journal.Take());
        Assert.Equal(0, Host.Runtime.Scheduler.RoutineCount);
    }

    [Fact]
    public void A_routine_started_in_an_update_next_resumes_on_the_following_frame()
    {
        var s = Make();
        s.StartInUpdate = true;

        Host.Step();
        // The routine's first step runs inside Update, and the same frame does not resume it, or
        // 1.1 would already be here.
        Assert.Equal(["update@1", "1.0"], Journal.Take());
        Host.Step();
        Assert.Equal(["update@2", "1.1"], Journal.Take());
    }

    /// <summary>
    /// The frame count is wait divided by frame length, rounded up, and at least 1: 1 / 0.25 gives
    /// 4, 0.25 / 1 gives 1 and a zero wait gives 1. The values are binary fractions, so adding them
    /// up in floats leaves no rounding error to shift the waking frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 4)]
    [InlineData(0.5f, 1f, 2)]
    [InlineData(0.125f, 0.5f, 4)]
    [InlineData(1f, 0.25f, 1)]
    [InlineData(0.25f, 0f, 1)]
    public void WaitSeconds_counts_game_time_not_frames(float frameSeconds, float wait, int frames)
    {
        Host.FrameSeconds = frameSeconds;
        var s = Make();
        s.Wait = wait;
        s.StartRoutine("Waits");
        Assert.Equal(["wait@0"], Journal.Take());

        Host.Step(frames - 1);
        Assert.DoesNotContain(Journal.Take(), l => l.StartsWith("woke", StringComparison.Ordinal));
        Host.Step();
        Assert.Contains($"woke@{frames}", Journal.Take());
        Host.Step();
        Assert.Contains($"zero@{frames + 1}", Journal.Take());
    }

    [Fact]
    public void StopRoutine_by_name_stops_every_run_of_that_name_and_no_other()
    {
        var s = Make();
        var t = Make();
        s.StartRoutine("Frames");
        s.StartRoutine("Frames");
        s.StartRoutine("Other");
        t.StartRoutine("Frames");
        Host.Step();
        Journal.Clear();

        s.StopRoutine("Frames");
        Host.Step(4);

        var lines = Journal.Take().Where(l => !l.StartsWith("update", StringComparison.Ordinal)).ToList();
        // s and t number their runs separately, so the 1.x lines left here come from t. Its run
        // had reached 1.1, so it adds 1.2 and 1.end over two frames, while Other on s writes in
        // all four.
        Assert.Equal(["other", "1.2", "other", "1.end", "other", "other"], lines);
    }

    [Fact]
    public void StopAllRoutines_stops_every_routine_of_the_component()
    {
        var s = Make();
        s.StartRoutine("Frames");
        s.StartRoutine("Other");
        s.StopAllRoutines();
        Journal.Clear();
        Host.Step(2);
        Assert.Equal(["update@1", "update@2"], Journal.Take());
    }

    [Fact]
    public void Two_runs_of_the_same_name_keep_their_own_place()
    {
        var s = Make();
        s.StartRoutine("Frames");
        Host.Step();
        s.StartRoutine("Frames");
        Host.Step(3);

        var lines = Journal.Take().Where(l => !l.StartsWith("update", StringComparison.Ordinal)).ToList();
        // Run 2 starts after 1.1 and stays one frame behind: 1.2 pairs with 2.1, 1.end with 2.2,
        // and 2.end comes alone.
        Assert.Equal(["1.0", "1.1", "2.0", "1.2", "2.1", "1.end", "2.2", "2.end"], lines);
    }

    // Deactivating the object itself or a parent ends the routine: it does not resume when the object returns.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_ends_when_its_object_is_deactivated(bool viaParent)
    {
        var parent = SceneObject.Create("parent");
        var s = Make();
        s.Transform.SetParent(parent.Transform);
        s.StartRoutine("Frames");
        Journal.Clear();

        var off = viaParent ? parent : s.SceneObject;
        off.SetActive(false);
        off.SetActive(true);
        Host.Step(5);

        Assert.DoesNotContain(Journal.Take(), l => !l.StartsWith("update", StringComparison.Ordinal));
        Assert.Equal(0, Host.Runtime.Scheduler.RoutineCount);
    }

    [Fact]
    public void A_routine_cut_short_runs_its_finally_block_once()
    {
        var s = Make();
        s.StartRoutine("Guarded");
        Host.Step();
        Assert.Equal(["guarded.0", "update@1", "guarded.1"], Journal.Take());

        // The routine is suspended inside its try block here, and the finally line appears before
        // another frame runs, so the routine is ended within SetActive.
        s.SceneObject.SetActive(false);
        Assert.Equal(["guarded.finally"], Journal.Take());
        s.SceneObject.SetActive(true);
        Host.Step(3);
        Assert.Equal(["update@2", "update@3", "update@4"], Journal.Take());
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_its_finally_block_after_its_step()
    {
        var s = Make();
        s.StartRoutine("StopsItself");
        Assert.Equal(["stopping", "after stop", "stops.finally"], Journal.Take());
        Host.Step(2);
        Assert.Equal(["update@1", "update@2"], Journal.Take());
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_go_on()
    {
        var s = Make();
        s.SceneObject.SetActive(false);
        s.StartRoutine("Frames");
        Host.Step();
        s.SceneObject.SetActive(true);
        Host.Step(2);
        // 1.0 shows that the first step runs even on an inactive object. Frame 1 leaves no update
        // line because the object is inactive, and no 1.1 follows once it returns.
        Assert.Equal(["1.0", "update@2", "update@3"], Journal.Take());
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        var s = Make();
        s.StartRoutine("Frames");
        s.StartRoutine("Other");
        Objects.Destroy(s.SceneObject);
        Journal.Clear();

        Host.Step(4);

        Assert.Empty(Journal.Take());
        Assert.Equal(0, Host.Runtime.Scheduler.RoutineCount);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended_and_the_frame_goes_on()
    {
        var s = Make();
        s.StartRoutine("Fails");
        // Started after Fails, so its line in the same frame shows that the exception did not stop
        // the routine behind it.
        s.StartRoutine("Other");
        Journal.Clear();

        Host.Step();

        Assert.Equal(["update@1", "other"], Journal.Take());
        var error = Assert.Single(Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("broken routine", error.Text, StringComparison.Ordinal);
        Assert.Equal(1, Host.Runtime.Scheduler.RoutineCount);
    }
}
