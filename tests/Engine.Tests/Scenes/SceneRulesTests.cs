/*
 * Checks that loading a scene or template library refuses a component whose required fields are
 * missing, null or empty, and that the error names the object and field without quoting secret
 * values. Doc wraps a string of JSON fields into a document with a Guarded component on A and a
 * Probe on B. GoodFields satisfies the rules, so a test breaks one thing by editing that string.
 * The document is added to the host under a name and loaded by that name, and the thrown
 * SceneLoadException is then inspected.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Scenes;

/// <summary>What the scene must hold is checked when it loads; secrets are never quoted; scene files are read with bounds.</summary>
[Collection("engine")]
public sealed class SceneRulesTests : EngineTest
{
    /// <summary>
    /// Tests edit this by exact text replacement. A replacement that no longer matches leaves the
    /// fields valid, so the load succeeds and Assert.Throws fails; spacing and order here must stay
    /// in step with those edits.
    /// </summary>
    private const string GoodFields = "\"Target\": \"@/B\", \"Steps\": [1], \"Title\": \"t\", \"_probe\": \"@/B\"";

    private static string Doc(string fields, string root = "objects") =>
        $$"""{ "{{root}}": [ { "name": "A", "components": [ { "type": "Guarded", {{fields}} } ] }, { "name": "B", "components": [ { "type": "Probe" } ] } ] }""";

    [Fact]
    public void A_scene_that_fills_every_rule_loads()
    {
        Host.AddDocument("s", Doc(GoodFields));
        Host.LoadScene("s");
        var g = Objects.Find("A")!.GetComponent<Guarded>()!;
        Assert.Same(Objects.Find("B")!.GetComponent<Probe>(), g.Probe);
    }

    /// <summary>
    /// The null case for Target matches on the Steps key after it, because "@/B" alone would also
    /// replace the value of _probe. A null list is reported as a wrong type, not as an empty list.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // fields, field named, problem
        { GoodFields.Replace("\"Target\": \"@/B\", ", "", StringComparison.Ordinal), "Guarded.Target", "must be set" },
        { GoodFields.Replace("\"@/B\", \"Steps\"", "null, \"Steps\"", StringComparison.Ordinal), "Guarded.Target", "must be set" },
        { GoodFields.Replace("[1]", "[]", StringComparison.Ordinal), "Guarded.Steps", "must not be empty" },
        { GoodFields.Replace("[1]", "null", StringComparison.Ordinal), "Guarded.Steps", "wrong type" },
        { GoodFields.Replace("\"t\"", "\"\"", StringComparison.Ordinal), "Guarded.Title", "must not be empty" },
        { GoodFields.Replace(", \"_probe\": \"@/B\"", "", StringComparison.Ordinal), "Guarded._probe", "must be set" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_rule_the_scene_breaks_stops_the_load_naming_object_and_field(string fields, string field, string problem)
    {
        Host.AddDocument("s", Doc(fields));

        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadScene("s"));

        Assert.Equal("/A", ex.ObjectPath);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void Templates_are_held_to_the_rules_too()
    {
        Host.AddDocument("lib", Doc(GoodFields.Replace("[1]", "[]", StringComparison.Ordinal), "templates"));
        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadTemplates("lib"));
        Assert.Equal("Guarded.Steps", ex.Field);
    }

    /// <summary>
    /// For true, the hidden text includes the word "found", the form in which an ordinary field
    /// quotes its value, as in "found 31337".
    /// </summary>
    public static TheoryData<string, string, string> Secrets => new()
    {
        // value given, what must not show, what the message says instead
        { "12345678", "12345678", "a number" },
        { "true", "found true", "a boolean" },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void A_secret_value_of_the_wrong_type_is_never_quoted(string value, string hidden, string said)
    {
        Host.AddDocument("s", Doc(GoodFields + ", \"Token\": " + value));

        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadScene("s"));

        Assert.StartsWith("Guarded.Token", ex.Field, StringComparison.Ordinal);
        Assert.DoesNotContain(hidden, ex.Message, StringComparison.Ordinal);
        Assert.Contains(said, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_fields_of_a_secret_record_are_secret_too()
    {
        // The error arises one level down, at Speed, so the secrecy of Hidden has to carry over to
        // the fields inside it.
        Host.AddDocument("s", Doc(GoodFields + ", \"Hidden\": { \"Speed\": \"sekrit-77\" }"));
        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadScene("s"));
        Assert.Equal("Guarded.Hidden.Speed", ex.Field);
        Assert.DoesNotContain("sekrit-77", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Other_fields_still_quote_what_they_found()
    {
        Host.AddDocument("s", Doc(GoodFields.Replace("\"t\"", "31337", StringComparison.Ordinal)));
        var ex = Assert.Throws<SceneLoadException>(() => Host.LoadScene("s"));
        Assert.Contains("found 31337", ex.Message, StringComparison.Ordinal);
    }
}
