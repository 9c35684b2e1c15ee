/*
 * Checks how scene and template documents written in JSON become objects, components and field
 * values, and how a bad document is reported. A test registers text under a name with
 * Host.AddDocument, loads it by that name, and then looks at the live objects or at the
 * SceneLoadException. Broken and Good are the two main bodies of data: one fault for each row, and
 * one document that sets many kinds of value at once. The rest covers references, which must be
 * resolved before components wake, and template libraries, which must be loaded before a scene
 * that names them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tests.Fixtures;
using Harness;
using static Harness.Near;

namespace Engine.Tests.Scenes;

[Collection("engine")]
public sealed class SceneDocumentTests : EngineTest
{
    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single ones stay as JSON. B
    /// and its child C carry no components, which gives the reference rows paths that exist but
    /// lack a Probe.
    /// </summary>
    private static string One(string components, string extra = "") =>
        $$"""{ "objects": [ { "name": "A", "components": [ {{components}} ] }, { "name": "B", "children": [ { "name": "C" } ] } {{extra}} ] }""";

    /// <summary>
    /// The value is pasted in as raw JSON, so a text value must bring its own quotes, as
    /// "\"three\"" does.
    /// </summary>
    private static string ProbeWith(string field, string json) => One($$"""{ "type": "Probe", "{{field}}": {{json}} }""");

    /// <summary>
    /// The path is null when the fault belongs to no object that can be named, such as a root
    /// without a name; a nameless child can still be placed under its parent, as "/A/?". An unknown
    /// entry is named in the problem and leaves the field null, while a known entry with a bad
    /// value is the field. Fields inside a component start with its type and go down by dots and
    /// indexes, as in "Probe.Links[0].Target".
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Broken => new()
    {
        // fault, document, object path, field, part of the problem
        { "not JSON", """{ "objects": [ """, null, null, "not valid JSON" },
        { "not an object", """[ 1, 2 ]""", null, null, "JSON object" },
        { "missing objects", """{ "comment": "empty" }""", null, null, "\"objects\"" },
        { "objects not a list", """{ "objects": 5 }""", null, null, "array" },
        { "unknown top-level entry", """{ "objects": [], "extra": 1 }""", null, null, "\"extra\"" },
        { "root without a name", """{ "objects": [ { "tag": "x" } ] }""", null, null, "\"name\"" },
        { "child without a name", """{ "objects": [ { "name": "A", "children": [ { "tag": "x" } ] } ] }""", "/A/?", null, "\"name\"" },
        { "empty name", """{ "objects": [ { "name": "" } ] }""", null, null, "\"name\"" },
        { "name with a slash", """{ "objects": [ { "name": "a/b" } ] }""", "/a/b", null, "'/'" },
        { "duplicate root names", """{ "objects": [ { "name": "A" }, { "name": "A" } ] }""", "/A", null, "same path" },
        { "duplicate child names", """{ "objects": [ { "name": "A", "children": [ { "name": "x" }, { "name": "x" } ] } ] }""", "/A/x", null, "same path" },
        { "unknown object entry", """{ "objects": [ { "name": "A", "colour": "red" } ] }""", "/A", null, "\"colour\"" },
        { "tag not a string", """{ "objects": [ { "name": "A", "tag": 3 } ] }""", "/A", "tag", "string" },
        { "active not a bool", """{ "objects": [ { "name": "A", "active": "yes" } ] }""", "/A", "active", "true or false" },
        { "position not a vector", """{ "objects": [ { "name": "A", "position": "here" } ] }""", "/A", "position", "wrong type" },
        { "scale too long", """{ "objects": [ { "name": "A", "scale": [1, 2, 3, 4] } ] }""", "/A", "scale", "wrong type" },
        { "components not a list", """{ "objects": [ { "name": "A", "components": {} } ] }""", "/A", null, "array" },
        { "component without type", One("""{ "Count": 1 }"""), "/A", null, "\"type\"" },
        { "unknown component", One("""{ "type": "NoSuchThing" }"""), "/A", null, "NoSuchThing" },
        { "unknown field", ProbeWith("Nope", "1"), "/A", "Probe.Nope", "no such field" },
        { "read-only property", ProbeWith("Secret", "1"), "/A", "Probe.Secret", "no such field" },
        { "int given text", ProbeWith("Count", "\"three\""), "/A", "Probe.Count", "whole number" },
        { "int given a fraction", ProbeWith("Count", "1.5"), "/A", "Probe.Count", "whole number" },
        { "float given text", ProbeWith("Speed", "\"fast\""), "/A", "Probe.Speed", "a number" },
        { "property given text", ProbeWith("Weight", "\"heavy\""), "/A", "Probe.Weight", "a number" },
        { "bool given a number", ProbeWith("Flag", "1"), "/A", "Probe.Flag", "true or false" },
        { "string given a number", ProbeWith("Label", "5"), "/A", "Probe.Label", "a string" },
        { "enum given an unknown name", ProbeWith("Mode", "\"Asleep\""), "/A", "Probe.Mode", "Idle, Busy, Done" },
        { "enum given a list", ProbeWith("Mode", "[]"), "/A", "Probe.Mode", "Idle, Busy, Done" },
        { "enum given a number it does not define", ProbeWith("Mode", "99"), "/A", "Probe.Mode", "Idle, Busy, Done" },
        { "vector given one number", ProbeWith("Offset", "[1]"), "/A", "Probe.Offset", "[x, y]" },
        { "vector given text parts", ProbeWith("Offset", "[1, \"a\"]"), "/A", "Probe.Offset", "numbers" },
        { "vector given an object", ProbeWith("Size", "{}"), "/A", "Probe.Size", "[x, y]" },
        { "colour given a short hex", ProbeWith("Tint", "\"#12\""), "/A", "Probe.Tint", "colour" },
        { "colour given a name", ProbeWith("Tint", "\"red\""), "/A", "Probe.Tint", "colour" },
        { "colour given text parts", ProbeWith("Tint", "[1, \"a\", 0]"), "/A", "Probe.Tint", "colour" },
        { "list given a number", ProbeWith("Numbers", "5"), "/A", "Probe.Numbers", "a list" },
        { "list item of the wrong type", ProbeWith("Numbers", "[1, \"two\"]"), "/A", "Probe.Numbers[1]", "whole number" },
        { "array item of the wrong type", ProbeWith("Words", "[\"a\", 2]"), "/A", "Probe.Words[1]", "a string" },
        { "record given a number", ProbeWith("Tuning", "5"), "/A", "Probe.Tuning", "an object" },
        { "record with an unknown field", ProbeWith("Tuning", """{ "Nope": 1 }"""), "/A", "Probe.Tuning.Nope", "no such field" },
        { "record field of the wrong type", ProbeWith("Tuning", """{ "Inner": { "Speed": "x" } }"""), "/A", "Probe.Tuning.Inner.Speed", "a number" },
        { "reference not text", ProbeWith("Target", "5"), "/A", "Probe.Target", "reference" },
        { "reference without @", ProbeWith("Target", "\"/B\""), "/A", "Probe.Target", "reference" },
        { "missing reference", ProbeWith("Target", "\"@/Nowhere\""), "/A", "Probe.Target", "/Nowhere" },
        { "missing child reference", ProbeWith("Place", "\"@./Nowhere\""), "/A", "Probe.Place", "./Nowhere" },
        { "missing nested reference", ProbeWith("Target", "\"@/B/D\""), "/A", "Probe.Target", "/B/D" },
        { "object lacking the component", ProbeWith("Other", "\"@/B\""), "/A", "Probe.Other", "no Probe component" },
        { "list item lacking the component", ProbeWith("Peers", "[\"@.\", \"@/B/C\"]"), "/A", "Probe.Peers[1]", "no Probe component" },
        { "record reference missing", ProbeWith("Links", """[ { "Name": "x", "Target": "@/Gone" } ]"""), "/A", "Probe.Links[0].Target", "/Gone" },
        { "missing template", ProbeWith("Target", "\"@template:Ghost\""), "/A", "Probe.Target", "Ghost" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_document_stops_the_load_naming_the_file_the_object_and_the_field(string fault, string json, string? path, string? field, string problem)
    {
        // Adding the text does not have to fail; the load is what must throw, even for text that
        // is not JSON.
        Host.AddDocument("broken", json);

        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadScene("broken"));

        Assert.Equal("broken", ex.File);
        // These two comparisons also hold for null: a row without a path or field demands that the
        // exception claims none.
        Assert.Equal(path, ex.ObjectPath);
        Assert.Equal(field, ex.Field);
        // Only a part of the wording is fixed, so a message can be rephrased as long as it keeps
        // the telling words, such as the enum's names or the missing path.
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        Assert.StartsWith("broken", ex.Message, StringComparison.Ordinal);
        // The message must stand on its own for a reader who sees no properties, so a known path
        // and field have to appear in it within quotes.
        if (path is not null)
            Assert.Contains($"\"{path}\"", ex.Message, StringComparison.Ordinal);
        if (field is not null)
            Assert.Contains($"\"{field}\"", ex.Message, StringComparison.Ordinal);
        // The refusal comes during the load, before any frame has run.
        Assert.Equal(0, Host.Runtime.FrameCount);
        _ = fault; // names the row
    }

    [Fact]
    public void A_missing_scene_file_names_the_file()
    {
        // The folder has a fresh random name and is not created, so the file is sure to be absent.
        var folder = Path.Combine(Path.GetTempPath(), "engine-tests-scenes-" + Guid.NewGuid().ToString("N"));
        Restart(new Engine.Hosting.HeadlessOptions { Scenes = new FolderSceneSource(folder) });

        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadScene("absent"));
        // A folder source reports the full path with ".json" added, unlike the in-memory documents
        // above, which report their bare name.
        Assert.Equal(Path.Combine(folder, "absent.json"), ex.File);
        Assert.Throws<SceneLoadException>(() => Host.LoadScene("../absent"));
    }

    /// <summary>
    /// A and B refer to each other, so neither order of making them would do if references were
    /// resolved on the way. "@/B/C" starts from the roots, "@./Kid" from the object that holds the
    /// component, and "@." is that object itself. The same path yields an object, a Transform or a
    /// Probe according to the type of the field. A "comment" entry is skipped in the document, in a
    /// component and in a record.
    /// </summary>
    private const string Good = """
        // Comments and trailing commas are fine.
        { "comment": "a scene of every kind of value",
          "objects": [
            { "name": "A", "tag": "Piece", "position": [1, 2], "rotation": [0, 0, 90], "scale": [2, 3],
              "components": [ {
                "type": "Probe",
                "comment": "a component's comment is no field",
                "Count": -7, "Speed": 2.5, "Flag": true, "Label": "hello", "Mode": "Busy",
                "Offset": [1, 2, 3], "Size": [4, 5], "Tint": "#ff8000",
                "Numbers": [3, 1, 2], "Words": ["x", "y"],
                "Weight": 0.25, "_secret": 42,
                "Target": "@/B/C", "Place": "@./Kid", "Other": "@/B", "Peers": ["@.", "@/B", "@./Kid"],
                "Tuning": { "Speed": 9, "Steps": [1, 2], "Label": "outer", "Inner": { "Speed": 3, "comment": "inner" } },
                "Links": [ { "Name": "first", "Target": "@/B/C", "Probe": "@/B" }, { "Name": "none", "Target": null } ],
                "Picture": "menu/bg",
              } ],
              "children": [ { "name": "Kid", "components": [ { "type": "Probe", "Target": "@.", "Tint": "#11223344", "Mode": 2 } ] } ] },
            { "name": "B", "components": [ { "type": "Probe", "Other": "@/A", "Tint": [0.5, 0.25, 1], "Label": null, "Enabled": false } ],
              "children": [ { "name": "C", "active": false, "position": [0, 0, -1] } ] },
          ],
        }
        """;

    [Fact]
    public void A_good_document_sets_every_kind_of_field()
    {
        Host.AddDocument("good", Good);
        Host.LoadScene("good");

        var a = Objects.Find("A")!;
        var b = Objects.Find("B")!;
        var c = b.Transform.Find("C")!.SceneObject;
        var kid = a.Transform.Find("Kid")!.SceneObject;
        var p = a.GetComponent<Probe>()!;

        Assert.Equal("Piece", a.Tag);
        // Two numbers are enough for a vector: a missing z becomes 0 in a position but 1 in a
        // scale, so that the object is not flattened.
        Equal(V(1, 2, 0), a.Transform.LocalPosition);
        Near.Angle(90f, a.Transform.LocalEulerAngles.Z);
        Equal(V(2, 3, 1), a.Transform.LocalScale);
        Assert.False(c.ActiveSelf);
        // C's position in the document is relative to its parent, so the difference is compared.
        Equal(V(0, 0, -1), c.Transform.Position - b.Transform.Position);

        Assert.Equal(-7, p.Count);
        Assert.Equal(2.5f, p.Speed);
        Assert.True(p.Flag);
        Assert.Equal("hello", p.Label);
        Assert.Equal(Mode.Busy, p.Mode);
        Assert.Equal(V(1, 2, 3), p.Offset);
        Assert.Equal(new Vector2(4, 5), p.Size);
        // The hex pair 80 is 128, hence 128 / 255 and not 0.5; without a fourth pair alpha is 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), p.Tint);
        Assert.Equal([3, 1, 2], p.Numbers);
        Assert.Equal(["x", "y"], p.Words);
        Assert.Equal(0.25f, p.Weight);
        // The document sets the private field "_secret", and the read-only property shows the
        // result.
        Assert.Equal(42, p.Secret);
        Assert.Equal("menu/bg", p.Picture!.Name);

        Assert.Same(c, p.Target);
        Assert.Same(kid.Transform, p.Place);
        Assert.Same(b.GetComponent<Probe>(), p.Other);
        // The list keeps the order of the document and takes relative and absolute references side
        // by side.
        Assert.Equal([p, b.GetComponent<Probe>()!, kid.GetComponent<Probe>()!], p.Peers);

        Assert.Equal(9f, p.Tuning.Speed);
        Assert.Equal([1, 2], p.Tuning.Steps);
        Assert.Equal("outer", p.Tuning.Label);
        Assert.Equal(3f, p.Tuning.Inner!.Speed);
        // Entries the record leaves out keep what its initialisers gave: an empty list here, and
        // null for the next Inner, which ends the nesting.
        Assert.Empty(p.Tuning.Inner.Steps);
        Assert.Null(p.Tuning.Inner.Inner);

        Assert.Equal(2, p.Links.Count);
        Assert.Equal("first", p.Links[0].Name);
        Assert.Same(c, p.Links[0].Target);
        Assert.Same(b.GetComponent<Probe>(), p.Links[0].Probe);
        // A JSON null is accepted for a reference and leaves it unset, where a path that leads
        // nowhere stops the load.
        Assert.Null(p.Links[1].Target);

        var k = kid.GetComponent<Probe>()!;
        Assert.Same(kid, k.Target);
        // With eight digits the last pair is alpha, so 44 gives 0x44 / 255, about 0.27.
        Assert.Equal(new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 0x44 / 255f), k.Tint);
        Assert.Equal(Mode.Done, k.Mode);

        var bp = b.GetComponent<Probe>()!;
        Assert.Same(p, bp.Other);
        // Colour parts in a list are already fractions from 0 to 1 and are not divided by 255;
        // three parts again mean full alpha.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), bp.Tint);
        Assert.Null(bp.Label);
        // Probe declares no Enabled of its own, so inherited members can be set from the document
        // too.
        Assert.False(bp.Enabled);
    }

    [Fact]
    public void References_are_set_before_any_component_wakes()
    {
        // The two components point at each other, so whichever wakes first needs a peer that is
        // already set. If each woke as soon as it was made, the first entry would be "first sees
        // nothing".
        Host.AddDocument("wired", """
            { "objects": [
                { "name": "first", "components": [ { "type": "Wired", "Peer": "@/second" } ] },
                { "name": "second", "components": [ { "type": "Wired", "Peer": "@/first" } ] } ] }
            """);
        Host.LoadScene("wired");
        Assert.Equal(["first sees second", "second sees first"], Journal.Take());
    }

    [Fact]
    public void A_template_reference_names_a_resource_template()
    {
        Host.AddDocument("lib", """{ "templates": [ { "name": "Card", "components": [ { "type": "Probe", "Count": 3 } ] } ] }""");
        Host.AddDocument("scene", """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Target": "@template:Card", "Other": "@template:Card" } ] } ] }""");
        Host.LoadTemplates("lib");
        Host.LoadScene("scene");

        var p = Objects.Find("A")!.GetComponent<Probe>()!;
        // The fields hold the template itself, not a copy of it, and the component field gets the
        // Probe on that same template.
        Assert.Same(Templates.Load("Card"), p.Target);
        Assert.Same(Templates.Load("Card")!.GetComponent<Probe>(), p.Other);
        Assert.Null(Templates.Load("Nope"));
        // A loaded template is no object of the scene, so a search by name must not find it.
        Assert.Null(Objects.Find("Card"));
    }

    /// <summary>
    /// The first row is a sound scene but no library, since it lacks "templates"; the second breaks
    /// the rule of unique paths that scene roots also follow.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Card" } ] }""", "\"templates\"")]
    [InlineData("""{ "templates": [ { "name": "Card" }, { "name": "Card" } ] }""", "same path")]
    public void A_broken_template_library_is_refused(string json, string problem)
    {
        Host.AddDocument("lib", json);
        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadTemplates("lib"));
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_of_a_name_already_loaded_is_refused()
    {
        // Each library is valid alone. Template names are shared by all loaded libraries, so only
        // the second load fails, and it names the template that clashes.
        Host.AddDocument("lib", """{ "templates": [ { "name": "Card" } ] }""");
        Host.AddDocument("lib2", """{ "templates": [ { "name": "Card" } ] }""");
        Host.LoadTemplates("lib");
        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadTemplates("lib2"));
        Assert.Equal("/Card", ex.ObjectPath);
    }
}

/// <summary>Reports in Awake what its reference points to.</summary>
public sealed class Wired : Component
{
    public Wired? Peer;

    /// <summary>
    /// A missing peer is written as "nothing" instead of throwing, so wrong wiring shows up in the
    /// journal the test compares.
    /// </summary>
    protected internal override void Awake() => Journal.Add($"{Name} sees {Peer?.Name ?? "nothing"}");
}
