using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A box that ray casts can hit, centred on its object and turned and scaled with it.</summary>
public sealed class PickBox : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = new(1f, 1f, 0.1f);

    protected internal override void Awake() => SceneObject.OwnRuntime.Physics.Register(this);

    protected internal override void OnDestroy() => SceneObject.Runtime?.Physics.Unregister(this);
}
