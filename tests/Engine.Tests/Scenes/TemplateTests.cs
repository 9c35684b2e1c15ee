/*
 * Checks that Objects.Instantiate turns a template, which itself stays inert, or a live object
 * into an independent live copy. The constructor loads two libraries and Card fetches the main
 * template; the tests copy it and compare tree, field values and references with the template.
 * References to something inside the copied tree must lead to its counterpart in the copy, while
 * those leading outside stay as they were. Recorder components write lifecycle calls to the
 * Journal, which shows when a copy wakes and starts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tests.Fixtures;
using Harness;
using static Harness.Near;

namespace Engine.Tests.Scenes;

[Collection("engine")]
public sealed class TemplateTests : EngineTest
{
    /// <summary>
    /// Card refers to itself, its child, its grandchild and a template of another library, and Mark
    /// refers back up to Card, so one copy exercises references in each direction. RecordUpdates is
    /// off, which keeps update entries out of the journal checks.
    /// </summary>
    private const string Library = """
        { "templates": [
            { "name": "Card", "tag": "Piece", "position": [1, 0], "scale": [2, 2],
              "components": [
                { "type": "Probe", "Count": 5, "Target": "@.", "Place": "@./Face", "Other": "@./Face/Mark",
                  "Peers": ["@./Face/Mark", "@template:Other"], "Numbers": [1, 2], "Words": ["w"],
                  "Tuning": { "Speed": 1, "Steps": [4], "Inner": { "Speed": 2, "Steps": [5] } },
                  "Links": [ { "Name": "self", "Target": "@/Card/Face", "Probe": "@./Face/Mark" } ] },
                { "type": "Recorder", "RecordUpdates": false } ],
              "children": [
                { "name": "Face", "position": [0, 1],
                  "children": [ { "name": "Mark", "active": false, "components": [ { "type": "Probe", "Target": "@/Card" } ] } ] } ] }
        ] }
        """;

    // Loaded first: a template refers to templates of libraries loaded before its own.
    private const string Others = """{ "templates": [ { "name": "Other", "components": [ { "type": "Probe", "Count": 9 } ] } ] }""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so both libraries are added and
    /// loaded before every one of them.
    /// </summary>
    public TemplateTests()
    {
        Host.AddDocument("others", Others);
        Host.AddDocument("lib", Library);
        Host.LoadTemplates("others");
        Host.LoadTemplates("lib");
    }

    /// <summary>
    /// Repeated calls must return the same loaded object, not a copy: tests compare it by identity,
    /// and one changes it before copying it.
    /// </summary>
    private static SceneObject Card => Templates.Load("Card")!;

    [Fact]
    public void A_template_is_never_woken_started_or_updated()
    {
        Host.Step(3);
        Assert.Empty(Journal.Take());
        Assert.Null(Card.Runtime);
        Assert.DoesNotContain(Card, Host.Runtime.Objects);
        Assert.Equal(0, Host.Runtime.Physics.BoxCount);
    }

    [Fact]
    public void A_copy_has_the_same_tree_and_values_and_comes_alive()
    {
        var copy = Objects.Instantiate(Card);
        // Awake runs inside Instantiate, before any frame; Start waits for the next step.
        Assert.Equal(["Card.Awake"], Journal.Take());
        Host.Step();
        Assert.Equal(["Card.Start"], Journal.Take());

        Assert.NotSame(Card, copy);
        Assert.Equal("Card", copy.Name);
        Assert.Equal("Piece", copy.Tag);
        Equal(V(1, 0), copy.Transform.Position);
        Equal(V(2, 2, 1), copy.Transform.LocalScale);
        var face = copy.Transform.Find("Face")!;
        var mark = copy.Transform.Find("Face/Mark")!.SceneObject;
        // Face is at (0, 1) in a card placed at (1, 0) with scale 2, so its world position is (1 +
        // 0 * 2, 0 + 1 * 2) = (1, 2).
        Equal(V(1, 2), face.Position);
        Assert.False(mark.ActiveSelf);
        Assert.True(Objects.IsAlive(copy));
        // An inactive object is still registered with the runtime; being inactive does not leave
        // it out of the copy.
        Assert.Contains(mark, Host.Runtime.Objects);
        Assert.Equal(5, copy.GetComponent<Probe>()!.Count);
        Assert.NotNull(copy.GetComponent<Recorder>());
    }

    [Fact]
    public void Private_fields_auto_properties_and_events_are_copied_and_private_references_point_into_the_copy()
    {
        // Both "@." references lead to the object itself: Target takes the object, while _probe
        // takes the Probe component on it.
        Host.AddDocument("private", """
            { "templates": [ { "name": "Hidden", "components": [
                { "type": "Probe", "_secret": 42, "Weight": 0.5 },
                { "type": "Guarded", "Target": "@.", "Steps": [1], "Title": "t", "_probe": "@.", "Token": "tok" } ] } ] }
            """);
        Host.LoadTemplates("private");

        int fired = 0;
        // The handler is attached to the template before the copy is made. Firing the copy's event
        // must reach it, which shows that the event's subscribers are carried over.
        Templates.Load("Hidden")!.GetComponent<Guarded>()!.Fired += () => fired++;

        var copy = Objects.Instantiate(Templates.Load("Hidden")!);

        var probe = copy.GetComponent<Probe>()!;
        Assert.Equal(42, probe.Secret);
        Assert.Equal(0.5f, probe.Weight);
        var guarded = copy.GetComponent<Guarded>()!;
        Assert.Same(probe, guarded.Probe);
        Assert.Same(copy, guarded.Target);
        Assert.Equal("tok", guarded.Token);
        guarded.Fire();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void References_inside_the_tree_point_into_the_copy_and_outside_references_stay()
    {
        var copy = Objects.Instantiate(Card);
        var p = copy.GetComponent<Probe>()!;
        var face = copy.Transform.Find("Face")!;
        var mark = copy.Transform.Find("Face/Mark")!.SceneObject;
        var markProbe = mark.GetComponent<Probe>()!;

        Assert.Same(copy, p.Target);
        Assert.Same(face, p.Place);
        Assert.Same(markProbe, p.Other);
        Assert.Same(markProbe, p.Peers[0]);
        // Other is a separate template outside Card's tree, so the copy keeps pointing at that
        // very object.
        Assert.Same(Templates.Load("Other")!.GetComponent<Probe>(), p.Peers[1]);
        // The path "@/Card" was resolved to the template when the library was loaded. The copy
        // follows the resolved reference, not the path, and so ends at its own root.
        Assert.Same(copy, markProbe.Target);
        Assert.Same(face.SceneObject, p.Links[0].Target);
        Assert.Same(markProbe, p.Links[0].Probe);
    }

    [Fact]
    public void Lists_arrays_and_serializable_records_are_copied_deeply()
    {
        var copy = Objects.Instantiate(Card);
        var original = Card.GetComponent<Probe>()!;
        var p = copy.GetComponent<Probe>()!;

        Assert.NotSame(original.Numbers, p.Numbers);
        Assert.NotSame(original.Words, p.Words);
        Assert.NotSame(original.Peers, p.Peers);
        Assert.NotSame(original.Tuning, p.Tuning);
        Assert.NotSame(original.Tuning.Steps, p.Tuning.Steps);
        Assert.NotSame(original.Tuning.Inner, p.Tuning.Inner);
        Assert.NotSame(original.Links[0], p.Links[0]);

        // Each change goes to the copy at a different depth, down to a list inside a record inside
        // a record. A shallow copy at any of these levels would show up in the original's values
        // below.
        p.Numbers.Add(3);
        p.Words[0] = "changed";
        p.Tuning.Speed = 10;
        p.Tuning.Steps.Add(6);
        p.Tuning.Inner!.Steps.Add(7);
        p.Links[0].Name = "changed";

        Assert.Equal([1, 2], original.Numbers);
        Assert.Equal(["w"], original.Words);
        Assert.Equal(1f, original.Tuning.Speed);
        Assert.Equal([4], original.Tuning.Steps);
        Assert.Equal([5], original.Tuning.Inner!.Steps);
        Assert.Equal("self", original.Links[0].Name);
        Assert.Equal(2f, p.Tuning.Inner.Speed);

        // The template's own references still point into the template.
        Assert.Same(Card, original.Target);
        Assert.Same(Card.Transform.Find("Face/Mark")!.SceneObject.GetComponent<Probe>(), original.Links[0].Probe);
    }

    [Fact]
    public void Two_copies_share_nothing()
    {
        var one = Objects.Instantiate(Card).GetComponent<Probe>()!;
        var two = Objects.Instantiate(Card).GetComponent<Probe>()!;
        Assert.NotSame(one.SceneObject, two.SceneObject);
        Assert.NotSame(one.Tuning, two.Tuning);
        Assert.NotSame(one.Other, two.Other);
        // Other is the probe on Mark, whose Target leads back up to the root, so following both
        // links must end in the same copy it began in.
        Assert.Same(one.SceneObject, one.Other!.Target);
        Assert.Same(two.SceneObject, two.Other!.Target);
    }

    [Fact]
    public void A_copy_can_be_placed_and_parented()
    {
        var holder = SceneObject.Create("holder");
        holder.Transform.Position = V(10, 0);
        // Position and rotation are given in world space. The copy therefore lands at (3, 4)
        // although its parent stands at (10, 0); it is not shifted to (13, 4).
        var copy = Objects.Instantiate(Card, position: V(3, 4), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), parent: holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        Equal(V(3, 4), copy.Transform.Position);
        Near.Angle(90f, copy.Transform.EulerAngles.Z);
        // Face is one up in the card's turned, scaled frame: two to the left.
        Equal(V(1, 4), copy.Transform.Find("Face")!.Position);
    }

    [Fact]
    public void A_live_object_copies_like_a_template_and_a_component_copy_returns_the_copys_component()
    {
        var live = Objects.Instantiate(Card);
        live.GetComponent<Probe>()!.Count = 11;
        // Passing a component copies the whole object that owns it and returns the matching
        // component of the copy. The changed Count of 11 shows that values come from the live
        // object, not from the template.
        var copy = Objects.Instantiate(live.GetComponent<Probe>()!);

        Assert.NotSame(live, copy.SceneObject);
        Assert.Equal(11, copy.Count);
        Assert.Same(copy.SceneObject, copy.Target);
    }

    [Fact]
    public void A_disabled_component_stays_disabled_in_the_copy()
    {
        // This changes the loaded template itself, so it must happen before Instantiate for the
        // copy to pick it up.
        Card.GetComponent<Recorder>()!.Enabled = false;
        var copy = Objects.Instantiate(Card);
        Assert.False(copy.GetComponent<Recorder>()!.Enabled);
        Host.Step();
        Assert.DoesNotContain("Card.Start", Journal.Take());
    }

    [Fact]
    public void A_copy_keeps_its_template_untouched_when_destroyed()
    {
        var copy = Objects.Instantiate(Card);
        Objects.Destroy(copy);
        // The step lets a whole frame pass after Destroy before the template is examined, and the
        // last check makes another copy to show that the template is still usable.
        Host.Step();
        Assert.False(Card.IsDestroyed);
        Assert.NotNull(Card.Transform.Find("Face/Mark"));
        Assert.True(Objects.IsAlive(Objects.Instantiate(Card)));
    }
}
