/*
 * Checks what the runtime lets through between SetPaused(true) and SetPaused(false): the pause
 * callback, the game clock, routines, delayed calls, sound and a close request. PauseListener
 * writes tagged lines to the Journal, and the tests step Host by hand and compare those lines in
 * order. Where frames are run before the pause, the Journal is cleared afterwards so that set-up
 * updates do not count.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.Fixtures;
using Engine.Timing;

namespace Engine.Tests.Hosting;

public sealed class PauseListener : Component
{
    public string Tag = "";

    protected internal override void Update() => Journal.Add($"{Tag} update");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Tag} pause {paused}");

    public IEnumerator WaitASecond()
    {
        yield return new WaitSeconds(1f);
        Journal.Add($"{Tag} woke at {Time.GameTimeExact:F2}");
    }

    public void Ping() => Journal.Add($"{Tag} ping at {Time.GameTimeExact:F2}");
}

/// <summary>The application going to the background and back, as the window host reports it when minimised.</summary>
[Collection("engine")]
public sealed class ApplicationPauseTests : EngineTest
{
    private static PauseListener Make(string tag)
    {
        var listener = SceneObject.Create(tag).AddComponent<PauseListener>();
        listener.Tag = tag;
        return listener;
    }

    [Fact]
    public void Pause_and_resume_reach_the_components_of_active_objects_in_creation_order_once()
    {
        Make("a");
        var hidden = Make("hidden");
        Make("b");
        // Hidden was created between the other two, so its absence below shows that inactive
        // objects are skipped without disturbing the order.
        hidden.SceneObject.SetActive(false);
        Host.Step();
        Journal.Clear();

        Host.Runtime.SetPaused(true);
        // Repeating the current state must not call the components again.
        Host.Runtime.SetPaused(true);
        Assert.Equal(["a pause True", "b pause True"], Journal.Take());

        Host.Runtime.SetPaused(false);
        Host.Runtime.SetPaused(false);
        Assert.Equal(["a pause False", "b pause False"], Journal.Take());
    }

    [Fact]
    public void Game_time_routines_and_delayed_calls_stand_still_while_paused_and_go_on_where_they_were()
    {
        Host.FrameSeconds = 0.25f;
        var listener = Make("a");
        listener.StartRoutine("WaitASecond");
        listener.Invoke("Ping", 0.75f);
        // Two frames of 0.25 bring the clock to 0.5, so Ping (due at 0.75) and the routine (due at
        // 1.00) are both pending when the pause begins.
        Host.Step(2);
        Journal.Clear();

        Host.Runtime.SetPaused(true);
        long frames = Host.Runtime.FrameCount;
        Host.Step(240);
        Assert.Equal(["a pause True"], Journal.Take());
        Assert.Equal(0.5, Host.Runtime.GameTime, 6);
        Assert.Equal(frames, Host.Runtime.FrameCount);

        Host.Runtime.SetPaused(false);
        Host.Step(2);
        // The first frame back reaches 0.75 and the second 1.00; in both, Update runs before the
        // delayed call or routine that falls due.
        Assert.Equal(["a pause False", "a update", "a ping at 0.75", "a update", "a woke at 1.00"], Journal.Take());
    }

    [Fact]
    public void Sounds_stop_on_the_way_out_and_go_on_on_the_way_back()
    {
        Make("a");
        Host.Step();

        Host.Runtime.SetPaused(true);
        Assert.True(Host.Audio.IsPaused);
        Host.Runtime.SetPaused(false);
        Assert.False(Host.Audio.IsPaused);
        Assert.Equal([true, false], Host.Audio.Pauses);
    }

    [Fact]
    public void A_close_request_while_paused_still_ends_the_run()
    {
        Host.Runtime.SetPaused(true);
        Host.Input.CloseRequested = true;
        // No game frame advances while paused, so the step itself has to notice the close request.
        Host.Step();
        Assert.True(Host.Runtime.QuitRequested);
    }
}
