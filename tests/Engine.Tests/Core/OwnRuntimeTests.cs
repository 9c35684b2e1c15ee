/*
 * Makes a component in one runtime, starts a second runtime that becomes the current one, and then
 * sends a request through the older component. The second runtime's counts must stay at zero, and
 * the first runtime's matching count must be one. A physics body is checked by its movement
 * instead, by stepping each host in turn.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tests.Fixtures;
using Engine.Tests.Timing;

namespace Engine.Tests.Core;

/// <summary>
/// What a component asks of the engine (routines, delayed calls, physics) lands in the runtime its object lives in,
/// not in whichever runtime the process last started.
/// </summary>
[Collection("engine")]
public sealed class OwnRuntimeTests : EngineTest
{
    public static TheoryData<string> Requests => ["routine by name", "routine by enumerator", "delayed call", "pick box", "physics body"];

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_of_a_component_goes_to_its_objects_runtime_while_another_runtime_is_current(string request)
    {
        var home = Host.Runtime;
        var stepper = SceneObject.Create("home").AddComponent<Stepper>();
        Host.Step();
        // Disposed when the test method ends, before the base class disposes the first host.
        using var other = new HeadlessHost();
        Assert.Same(other.Runtime, EngineRuntime.Current);

        switch (request)
        {
            case "routine by name":
                stepper.StartRoutine("Waits");
                break;
            case "routine by enumerator":
                stepper.StartRoutine(Forever());
                break;
            case "delayed call":
                stepper.Invoke("Waits", 1f);
                break;
            case "pick box":
                stepper.SceneObject.AddComponent<PickBox>();
                break;
            case "physics body":
                stepper.SceneObject.AddComponent<PhysicsBody>();
                break;
        }

        // Counts cannot be negative, so a sum of zero means that each of the three is zero.
        Assert.Equal(0, other.Runtime.Scheduler.RoutineCount + other.Runtime.Scheduler.PendingCallCount + other.Runtime.Physics.BoxCount);
        if (request == "physics body")
        {
            // Only the world the body lives in moves it.
            var body = stepper.SceneObject.GetComponent<PhysicsBody>()!;
            // The other world is stepped first, while the body is still at rest; after its own
            // world has moved it, this check would no longer mean anything.
            other.Step();
            Assert.Equal(Vector3.Zero, body.Velocity);
            Host.Step();
            Assert.True(body.Velocity.Y < 0f, $"the body's own world did not move it: {body.Velocity}");
            return;
        }
        int landed = request switch
        {
            "delayed call" => home.Scheduler.PendingCallCount,
            "pick box" => home.Physics.BoxCount,
            _ => home.Scheduler.RoutineCount,
        };
        Assert.Equal(1, landed);
    }

    /// <summary>
    /// Never finishes, so the routine is still counted when the test looks.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
