using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A moving body: gravity pulls it and impulses change its momentum.</summary>
public sealed class PhysicsBody : Component
{
    public float Mass { get; set; } = 1f;

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    /// <summary>An instantaneous change of momentum.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / (Mass <= 0f ? 1f : Mass);

    protected internal override void Awake() => SceneObject.OwnRuntime.Physics.Register(this);

    protected internal override void OnDestroy() => SceneObject.Runtime?.Physics.Unregister(this);
}
