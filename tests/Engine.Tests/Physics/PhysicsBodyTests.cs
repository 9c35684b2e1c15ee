/*
 * Checks how a PhysicsBody turns gravity and impulses into velocity, and velocity into position,
 * as the host steps frames. FrameSeconds is set to binary fractions wherever time matters, so the
 * expected sums are easy to work out. Body builds the object under test, and the world's gravity
 * is reached through Host.Runtime.Physics.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Fixtures;
using static Harness.Near;

namespace Engine.Tests.Physics;

[Collection("engine")]
public sealed class PhysicsBodyTests : EngineTest
{
    private static PhysicsBody Body(float mass = 1f, float gravityScale = 1f)
    {
        var body = SceneObject.Create("body").AddComponent<PhysicsBody>();
        body.Mass = mass;
        body.GravityScale = gravityScale;
        return body;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -0.5f)]
    public void Gravity_speeds_a_body_up_whatever_its_mass(float mass, float gravityScale)
    {
        Host.FrameSeconds = 0.125f;
        var body = Body(mass, gravityScale);

        // Eight frames of 0.125 make one second, so the final speed equals the acceleration. Mass
        // is absent from the expected values, and the row with mass 5 must match that with mass 1.
        Host.Step(8);

        float g = -9.81f * gravityScale;
        Equal(V(0, g), body.Velocity, 1e-3f);
        // Each frame moves by the speed at its end: (1 + 2 + ... + 8) * g * dt * dt.
        Equal(V(0, 36 * g * 0.125f * 0.125f), body.Transform.Position, 1e-3f);
    }

    [Fact]
    public void The_worlds_gravity_can_change()
    {
        Host.FrameSeconds = 0.5f;
        Host.Runtime.Physics.Gravity = V(1, 0);
        var body = Body();
        Host.Step(2);
        Equal(V(1, 0), body.Velocity);
    }

    /// <summary>
    /// The impulse is added to the speed already there, so y stays 1. A mass of zero acts like a
    /// mass of one: 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 4f)]
    [InlineData(2f, 4f, 2f)]
    [InlineData(0.5f, 4f, 8f)]
    [InlineData(4f, -2f, -0.5f)]
    [InlineData(0f, 3f, 3f)]
    public void An_impulse_changes_the_speed_by_momentum_over_mass(float mass, float impulse, float speed)
    {
        var body = Body(mass);
        body.Velocity = V(0, 1);
        body.AddImpulse(V(impulse, 0, impulse));
        Equal(V(speed, 1, speed), body.Velocity);
    }

    [Fact]
    public void A_body_moves_by_its_speed_each_frame_and_rests_while_inactive_or_disabled()
    {
        Host.FrameSeconds = 0.25f;
        var body = Body(gravityScale: 0f);
        // With mass 1 the speed becomes 2, so each frame of 0.25 moves the body by 0.5.
        body.AddImpulse(V(2, 0));

        Host.Step(2);
        Equal(V(1, 0), body.Transform.Position);

        body.SceneObject.SetActive(false);
        Host.Step(2);
        Equal(V(1, 0), body.Transform.Position);

        body.SceneObject.SetActive(true);
        // The object is active again before the component is disabled, so this stretch tests the
        // disabled state alone.
        body.Enabled = false;
        Host.Step(2);
        Equal(V(1, 0), body.Transform.Position);

        body.Enabled = true;
        Host.Step();
        // The speed outlived both rests, and the missed time is not made up: one frame adds just
        // 0.5.
        Equal(V(1.5f, 0), body.Transform.Position);

        Objects.Destroy(body.SceneObject);
        Host.Step();
        Equal(V(1.5f, 0), body.Transform.Position);
    }
}
