/*
 * Checks the order and number of lifecycle calls that components get as a headless host is stepped
 * frame by frame. A test builds objects carrying `Recorder` components, steps `Host`, and compares
 * the lines they wrote to the shared `Journal`. `Journal.Take` also empties the journal, so each
 * comparison covers only what happened since the last `Take` or `Clear`. The base class gives each
 * test a new host and an empty journal. Scene tests must add their documents to the host before
 * loading them by name.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

[Collection("engine")]
public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The object is made inactive before its `Recorder` is added, because `Awake` comes during
    /// `AddComponent` on an active object. Deactivating afterwards would leave an `Awake` line in
    /// the journal.
    /// </summary>
    private static Recorder Make(string name, bool active = true, bool updates = true)
    {
        var obj = SceneObject.Create(name);
        if (!active)
            obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        // Set after `Awake` has run, which is early enough because only `Update` reads it.
        r.RecordUpdates = updates;
        return r;
    }

    [Fact]
    public void Awake_comes_at_once_then_every_start_before_the_first_update_in_creation_order()
    {
        Make("c");
        Make("a");
        Make("b");
        Assert.Equal(["c.Awake", "a.Awake", "b.Awake"], Journal.Take());

        Host.Step();
        Assert.Equal(["c.Start", "a.Start", "b.Start", "c.Update", "a.Update", "b.Update"], Journal.Take());

        Host.Step();
        Assert.Equal(["c.Update", "a.Update", "b.Update"], Journal.Take());
    }

    [Fact]
    public void Update_order_is_the_order_components_were_made_not_objects()
    {
        // The object "first" is older, but its `Recorder` is added after that of "second", so
        // ordering by object and ordering by component give different results.
        var first = SceneObject.Create("first");
        Make("second");
        first.AddComponent<Recorder>();
        Journal.Clear();

        Host.Step(2);

        Assert.Equal(["second.Start", "first.Start", "second.Update", "first.Update", "second.Update", "first.Update"], Journal.Take());
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_frame()
    {
        Make("early");
        // The spawner's update calls `Make` in the middle of the frame. "late" wakes inside
        // `AddComponent`, so its `Awake` belongs to the first step, while `Start` and `Update`
        // wait for the second.
        SceneObject.Create("spawner").AddComponent<OnFirstUpdate>().Action = _ => Make("late");
        Journal.Clear();

        Host.Step();
        Assert.Equal(["early.Start", "early.Update", "late.Awake"], Journal.Take());

        Host.Step();
        Assert.Equal(["late.Start", "early.Update", "late.Update"], Journal.Take());
    }

    [Fact]
    public void An_inactive_object_neither_wakes_starts_nor_updates_until_activated()
    {
        var parent = SceneObject.Create("parent");
        parent.SetActive(false);
        var own = Make("own", active: false);
        // "child" is active and has no parent yet, so it wakes here, and the `Clear` below drops
        // that line. It therefore owes only a `Start` later, whereas "own" still owes its `Awake`.
        var child = Make("child");
        child.Transform.SetParent(parent.Transform);
        Journal.Clear();

        Host.Step(3);
        Assert.Empty(Journal.Take());

        own.SceneObject.SetActive(true);
        Assert.Equal(["own.Awake"], Journal.Take());
        Host.Step();
        Assert.Equal(["own.Start", "own.Update"], Journal.Take());

        parent.SetActive(true);
        Host.Step();
        // The pending start comes before any update. "own" then updates ahead of "child" because
        // its component was made first.
        Assert.Equal(["child.Start", "own.Update", "child.Update"], Journal.Take());
    }

    [Fact]
    public void A_child_made_under_an_inactive_parent_wakes_when_the_parent_is_activated()
    {
        var parent = SceneObject.Create("parent");
        parent.SetActive(false);
        var child = SceneObject.Create("child");
        // The parent must be set before the `Recorder` is added: the child is then already
        // inactive through its parent, and its `Awake` is held back until the parent is activated.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Host.Step();
        Assert.Empty(Journal.Take());

        parent.SetActive(true);
        Assert.Equal(["child.Awake"], Journal.Take());
        Host.Step();
        Assert.Equal(["child.Start", "child.Update"], Journal.Take());
    }

    [Fact]
    public void A_started_object_that_goes_inactive_pauses_and_resumes_without_starting_again()
    {
        var r = Make("r");
        Host.Step();
        Journal.Clear();

        r.SceneObject.SetActive(false);
        Host.Step(2);
        Assert.Empty(Journal.Take());

        r.SceneObject.SetActive(true);
        Host.Step();
        Assert.Equal(["r.Update"], Journal.Take());

        // The same pause is checked through the component's own switch, with the object left
        // active. Neither way of resuming brings a second `Start`.
        r.Enabled = false;
        Host.Step();
        Assert.Empty(Journal.Take());
        r.Enabled = true;
        Host.Step();
        Assert.Equal(["r.Update"], Journal.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled()
    {
        var r = Make("r");
        // `Awake` has already run inside `Make`, so disabling here holds back only `Start` and
        // `Update`.
        r.Enabled = false;
        Host.Step(2);
        Assert.Equal(["r.Awake"], Journal.Take());
        r.Enabled = true;
        Host.Step();
        Assert.Equal(["r.Start", "r.Update"], Journal.Take());
    }

    [Fact]
    public void Destroy_calls_OnDestroy_on_the_object_and_its_children_and_ends_their_updates()
    {
        var parent = Make("parent");
        var child = Make("child");
        child.Transform.SetParent(parent.Transform);
        // This object stays alive through the last step. If it recorded updates, the check for an
        // empty journal after the destroy would fail.
        var other = Make("other", updates: false);
        Host.Step();
        Journal.Clear();

        Objects.Destroy(parent.SceneObject);

        Assert.Equal(["parent.OnDestroy", "child.OnDestroy"], Journal.Take());
        Assert.False(Objects.IsAlive(parent.SceneObject));
        Assert.False(Objects.IsAlive(child));
        Assert.True(Objects.IsAlive(other));
        Host.Step();
        Assert.Empty(Journal.Take());
        Assert.DoesNotContain(parent.SceneObject, Host.Runtime.Objects);
        Assert.Null(Objects.Find("child"));

        // Destroying an object that is already destroyed must not call `OnDestroy` a second time.
        Objects.Destroy(parent.SceneObject);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void An_object_destroyed_in_an_update_gets_no_update_later_in_that_frame()
    {
        // The killer's component is made before the victim's, so it updates first. All starts
        // precede the updates, which is why `victim.Start` is still expected but `victim.Update`
        // is not.
        var killer = SceneObject.Create("killer").AddComponent<OnFirstUpdate>();
        var victim = Make("victim");
        killer.Action = _ => Objects.Destroy(victim.SceneObject);
        Journal.Clear();

        Host.Step();

        Assert.Equal(["victim.Start", "victim.OnDestroy"], Journal.Take());
    }

    /// <summary>
    /// The frame count is the delay divided by the frame length, rounded up: 0.75 / 0.5 = 1.5 gives
    /// 2 frames, and 1 / 0.125 gives 8. A delay reached exactly counts as passed. The values are
    /// exact in binary, so rounding cannot shift the result by a frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 4)]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.5f, 0.75f, 2)]
    [InlineData(0.125f, 1f, 8)]
    public void A_delayed_destroy_happens_once_its_delay_has_passed(float frameSeconds, float delay, int frames)
    {
        Host.FrameSeconds = frameSeconds;
        var r = Make("r", updates: false);
        Objects.Destroy(r.SceneObject, delay);

        Host.Step(frames - 1);
        Assert.True(Objects.IsAlive(r.SceneObject));
        // This `Take` also removes the `Awake` and `Start` lines, leaving the later comparison
        // with `OnDestroy` alone.
        Assert.DoesNotContain("r.OnDestroy", Journal.Take());

        Host.Step();
        Assert.False(Objects.IsAlive(r.SceneObject));
        Assert.Equal(["r.OnDestroy"], Journal.Take());
        Assert.DoesNotContain(r.SceneObject, Host.Runtime.Objects);
    }

    [Fact]
    public void Delayed_destroys_due_in_one_frame_run_earliest_first_and_ties_in_the_order_asked()
    {
        // One frame of a second makes all four due in the same step. Sorting by due time puts b
        // and c (0.5) before a and d (1), and each pair keeps the order in which it was asked for.
        Host.FrameSeconds = 1f;
        foreach (var (name, delay) in new[] { ("a", 1f), ("b", 0.5f), ("c", 0.5f), ("d", 1f) })
            Objects.Destroy(Make(name, updates: false).SceneObject, delay);
        Journal.Clear();

        Host.Step();

        Assert.Equal(["b.OnDestroy", "c.OnDestroy", "a.OnDestroy", "d.OnDestroy"], Journal.Take().Where(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The type name resolves because the base class registers this assembly's components.
    /// `RecordUpdates` is turned off in the data so that the journals hold no update lines.
    /// </summary>
    private const string FirstScene = """
        { "objects": [
            { "name": "Keeper", "components": [ { "type": "Recorder", "RecordUpdates": false } ],
              "children": [ { "name": "Inner", "components": [ { "type": "Recorder", "RecordUpdates": false } ] } ] },
            { "name": "Temp", "components": [ { "type": "Recorder", "RecordUpdates": false } ] }
        ] }
        """;

    private const string SecondScene = """
        { "objects": [ { "name": "Fresh", "components": [ { "type": "Recorder", "RecordUpdates": false } ] } ] }
        """;

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_load_while_the_rest_is_destroyed()
    {
        Host.AddDocument("first", FirstScene);
        Host.AddDocument("second", SecondScene);
        Host.LoadScene("first");
        // Made in code and not by the scene document, yet the load is expected to destroy it like
        // the scene's own objects.
        var loose = Make("loose", updates: false);
        Host.Step();
        var keeper = Objects.Find("Keeper")!;
        var inner = keeper.Transform.Find("Inner")!.SceneObject;
        // Only the child is marked, but its root "Keeper" is expected to survive with it.
        Objects.KeepAcrossLoads(inner);
        Journal.Clear();

        // The load is asked for during an update and has taken effect by the time the step
        // returns. Old objects go before new ones wake. The asker is destroyed too, but has no
        // `Recorder` to write a line.
        SceneObject.Create("asker").AddComponent<OnFirstUpdate>().Action = _ => SceneManager.Load("second");
        Host.Step();

        var journal = Journal.Take();
        Assert.Equal(["Temp.OnDestroy", "loose.OnDestroy", "Fresh.Awake"], journal);
        Assert.Equal("second", SceneManager.CurrentScene);
        Assert.True(Objects.IsAlive(keeper));
        Assert.True(Objects.IsAlive(inner));
        Assert.False(Objects.IsAlive(loose));
        Assert.Null(Objects.Find("Temp"));
        Assert.Null(Objects.Find("asker"));
        Assert.NotNull(Objects.Find("Fresh"));

        Host.Step();
        // "Fresh" woke during the load but starts only in the next frame. The kept objects get
        // neither `Awake` nor `Start` again.
        Assert.Equal(["Fresh.Start"], Journal.Take());

        // Loading again keeps the kept objects once, and builds the scene again.
        Host.LoadScene("second");
        Assert.Equal(["Fresh.OnDestroy", "Fresh.Awake"], Journal.Take());
        Assert.Single(Host.Runtime.Objects, o => o.Name == "Keeper");
        // Only living objects are counted, so a destroyed "Fresh" still in the list would not fail
        // this check.
        Assert.Single(Host.Runtime.Objects, o => o.Name == "Fresh" && !o.IsDestroyed);
    }

    [Fact]
    public void Reload_builds_the_current_scene_again_after_the_frame()
    {
        Host.AddDocument("second", SecondScene);
        Host.LoadScene("second");
        var before = Objects.Find("Fresh");
        Host.Step();
        Journal.Clear();

        SceneManager.Reload();
        // `Reload` only places a request: the same object is still found until the next step has
        // run.
        Assert.Same(before, Objects.Find("Fresh"));
        Host.Step();

        Assert.Equal(["Fresh.OnDestroy", "Fresh.Awake"], Journal.Take());
        Assert.NotSame(before, Objects.Find("Fresh"));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnGui")]
    [InlineData("OnDestroy")]
    public void A_component_that_throws_is_logged_and_the_next_still_gets_the_same_call(string call)
    {
        // `Thrower` copies `Next` when it is constructed, so it must be set before the first
        // `AddComponent` and cleared before the second. Otherwise both components would throw.
        Thrower.Next = call;
        var failing = SceneObject.Create("failing");
        failing.AddComponent<Thrower>();
        Thrower.Next = null;
        var next = SceneObject.Create("next");
        next.AddComponent<Thrower>();

        // `Awake` ran on adding; this step brings `Start`, `Update` and `OnGui`, and the destroys
        // bring `OnDestroy`. Only one step runs while the failing component lives, so that exactly
        // one error is expected in every case.
        Host.Step();
        Objects.Destroy(failing);
        Objects.Destroy(next);
        Host.Step();

        var error = Assert.Single(Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"{call} failed", error.Text, StringComparison.Ordinal);
        Assert.Contains($"next.{call}", Journal.Take());
    }

    /// <summary>Writes each lifecycle call; throws in the one <see cref="Next"/> named when it was added.</summary>
    public sealed class Thrower : Component
    {
        public static string? Next;

        /// <summary>
        /// Taken from the static field at construction, so later changes to `Next` do not affect
        /// this instance.
        /// </summary>
        public string? Call = Next;

        protected internal override void Awake() => Run("Awake");

        protected internal override void Start() => Run("Start");

        protected internal override void Update() => Run("Update");

        protected internal override void OnGui() => Run("OnGui");

        protected internal override void OnDestroy() => Run("OnDestroy");

        private void Run(string call)
        {
            // Throws before writing, so the failing call leaves no journal line of its own.
            if (call == Call)
                throw new InvalidOperationException($"{call} failed");
            Journal.Add($"{Name}.{call}");
        }
    }
}
