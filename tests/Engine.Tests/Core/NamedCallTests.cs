/*
 * Checks calls that are made by method name, both at once and after a delay. `Listener` and
 * `OtherListener` share some method names, `Deaf` has none, and their methods write to the journal
 * which of them was reached and with what argument. Tests compare those lines with the expected
 * ones and look in the host's log for errors. Delayed calls move forward only through `Host.Step`,
 * and the frame number in their lines shows when they arrived.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

public enum Shade
{
    Red,
    Green,
    Blue,
}

public sealed class Listener : Component
{
    public void Ping() => Journal.Add($"{Name}.Listener.Ping");

    /// <summary>
    /// Private, and overloaded with a string version: the type of the argument decides which one
    /// answers, and access does not matter.
    /// </summary>
    private void Hit(int n) => Journal.Add($"{Name}.Listener.Hit({n})");

    public void Hit(string s) => Journal.Add($"{Name}.Listener.Hit(\"{s}\")");

    public void Paint(Shade shade) => Journal.Add($"{Name}.Listener.Paint({shade})");

    /// <summary>
    /// Writes "null" out, since an interpolated null would leave an empty text that is hard to tell
    /// from a missing value.
    /// </summary>
    public void Take(object? value) => Journal.Add($"{Name}.Listener.Take({value ?? "null"})");

    public void Mark(string label) => Journal.Add($"mark {label}@{Engine.Timing.Time.FrameCount}");

    public void Tick() => Journal.Add($"tick@{Engine.Timing.Time.FrameCount}");

    public void Explode() => throw new InvalidOperationException("listener failed");
}

public sealed class OtherListener : Component
{
    private void Ping() => Journal.Add($"{Name}.Other.Ping");

    public void Paint(Shade shade) => Journal.Add($"{Name}.Other.Paint({shade})");

    /// <summary>
    /// Answers normally where `Listener.Explode` throws, which shows whether the call goes on to
    /// later components.
    /// </summary>
    public void Explode() => Journal.Add($"{Name}.Other.Explode");
}

public sealed class Deaf : Component
{
}

[Collection("engine")]
public sealed class NamedCallTests : EngineTest
{
    /// <summary>
    /// The order of adding sets the expected journal order. `Deaf` sits in the middle so that a
    /// component without the method is passed over and does not end the call.
    /// </summary>
    private static SceneObject Target(string name = "target")
    {
        var obj = SceneObject.Create(name);
        obj.AddComponent<Listener>();
        obj.AddComponent<Deaf>();
        obj.AddComponent<OtherListener>();
        return obj;
    }

    /// <summary>
    /// "Ping" with 5 still reaches the methods without parameters, and the argument is dropped.
    /// "Explode" expects only the second component's line, as the first throws before writing.
    /// </summary>
    public static TheoryData<string, object?, string[]> Calls => new()
    {
        { "Ping", null, ["target.Listener.Ping", "target.Other.Ping"] },
        { "Ping", 5, ["target.Listener.Ping", "target.Other.Ping"] },
        { "Hit", 7, ["target.Listener.Hit(7)"] },
        { "Hit", "seven", ["target.Listener.Hit(\"seven\")"] },
        { "Paint", Shade.Blue, ["target.Listener.Paint(Blue)", "target.Other.Paint(Blue)"] },
        { "Take", 2.5f, ["target.Listener.Take(2.5)"] },
        { "Take", null, ["target.Listener.Take(null)"] },
        { "Explode", null, ["target.Other.Explode"] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_reaches_every_component_that_has_the_method(string method, object? argument, string[] expected)
    {
        var target = Target();

        target.SendMessage(method, argument);

        Assert.Equal(expected, Journal.Take());
        Assert.Equal(method == "Explode" ? 1 : 0, Host.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_answer()
    {
        var target = Target();
        // The count of 2 includes the receiver that threw.
        Assert.Equal(2, NamedCalls.Send(target, "Explode"));
        var error = Assert.Single(Host.Log.Entries);
        Assert.Contains("listener failed", error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last two rows name methods that `Listener` has, but with arguments that do not fit: 2.5
    /// is a double, neither int nor string, and the text "Blue" is not turned into a `Shade`.
    /// </summary>
    [Theory]
    [InlineData("Missing", null)]
    [InlineData("Missing", 3)]
    [InlineData("Hit", 2.5)]
    [InlineData("Paint", "Blue")]
    public void A_target_where_nothing_answers_logs_one_error_line_and_the_caller_goes_on(string method, object? argument)
    {
        var target = SceneObject.Create("lonely");
        target.AddComponent<Deaf>();
        target.AddComponent<Listener>();
        // Sending from inside an update shows that the failure is logged without an exception
        // cutting the caller short.
        SceneObject.Create("caller").AddComponent<OnFirstUpdate>().Action = _ =>
        {
            target.SendMessage(method, argument);
            Journal.Add("caller went on");
        };

        Host.Step();

        Assert.Equal(["caller went on"], Journal.Take());
        var entry = Assert.Single(Host.Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(method, entry.Text, StringComparison.Ordinal);
        Assert.Contains("lonely", entry.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', entry.Text);
    }

    [Fact]
    public void A_call_to_an_object_with_no_components_logs_one_line()
    {
        SceneObject.Create("empty").SendMessage("Ping");
        Assert.Single(Host.Log.Entries);
    }

    /// <summary>
    /// With frames of 0.25, b is due in frame 1, c and d in frame 2 and a in frame 3. With 0.5,
    /// frame 1 reaches b, c and d together, still sorted by due time, and a (0.75) waits for frame
    /// 2. The tie between c and d keeps the order of asking.
    /// </summary>
    [Theory]
    [InlineData(0.25f, new[] { "mark b@1", "mark c@2", "mark d@2", "mark a@3" })]
    [InlineData(1f, new[] { "mark b@1", "mark c@1", "mark d@1", "mark a@1" })]
    [InlineData(0.5f, new[] { "mark b@1", "mark c@1", "mark d@1", "mark a@2" })]
    public void Delayed_calls_come_in_the_order_they_are_due(float frameSeconds, string[] expected)
    {
        Host.FrameSeconds = frameSeconds;
        var target = Target();
        target.SendMessageAfter("Mark", 0.75f, "a");
        target.SendMessageAfter("Mark", 0.25f, "b");
        target.SendMessageAfter("Mark", 0.5f, "c");
        target.SendMessageAfter("Mark", 0.5f, "d");

        Host.Step(4);

        Assert.Equal(expected, Journal.Take());
        Assert.Equal(0, Host.Runtime.Scheduler.PendingCallCount);
    }

    [Fact]
    public void A_delayed_call_is_not_made_before_its_time()
    {
        Host.FrameSeconds = 0.25f;
        var target = Target();
        Host.Step();
        // Asked after one frame, at 0.25 seconds, so it is due at 0.75, in frame 3. The delay
        // counts from the request and not from the start of the runtime. The last three steps show
        // that it does not repeat.
        target.GetComponent<Listener>()!.Invoke("Tick", 0.5f);

        Host.Step();
        Assert.Empty(Journal.Take());
        Host.Step();
        Assert.Equal(["tick@3"], Journal.Take());
        Host.Step(3);
        Assert.Empty(Journal.Take());
    }

    [Theory]
    [InlineData("now")]
    [InlineData("before it is due")]
    [InlineData("by a delayed destroy")]
    public void A_delayed_call_to_a_destroyed_target_never_comes(string when)
    {
        Host.FrameSeconds = 0.25f;
        var target = Target();
        target.SendMessageAfter("Mark", 1f, "late");
        // If this call were attempted it would log an error, so the empty log proves that it was
        // dropped.
        target.SendMessageAfter("Missing", 1f);
        switch (when)
        {
            case "now":
                Objects.Destroy(target);
                break;
            case "before it is due":
                Host.Step(2);
                Objects.Destroy(target);
                break;
            default:
                // Due in frame 2, ahead of the calls due in frame 4.
                Objects.Destroy(target, 0.5f);
                break;
        }

        // Eight frames make 2 seconds, well past the 1 second at which the calls would have come.
        Host.Step(8);

        Assert.Empty(Journal.Take());
        Assert.Empty(Host.Log.Entries);
        Assert.Equal(0, Host.Runtime.Scheduler.PendingCallCount);
    }
}
