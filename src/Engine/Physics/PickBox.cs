using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A box that ray casts can hit, centred on its object and turned and scaled with it.</summary>
public sealed class PickBox : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = new(1f, 1f, 0.1f);

    /// <summary>
    /// How far past <see cref="Size"/> a ray still hits the box on each side, across (x) and up (y), in its own units:
    /// a thin thing is picked over more than it is drawn, while <see cref="Size"/> stays its drawn size.
    /// </summary>
    public Vector2 Margin { get; set; }

    /// <summary>The box that ray casts meet: <see cref="Size"/> with <see cref="Margin"/> on each side.</summary>
    public Vector3 PickSize => Size + new Vector3(2f * Margin.X, 2f * Margin.Y, 0f);

    // The inverse of the world matrix the last ray cast met, kept until the placement changes: a scene's boxes
    // mostly stand still, and inverting each of them for every ray was a good part of a frame. The stamp names the
    // placement too, so a copy of the box (a template's instance), which is given these values, inverts its own.
    private Matrix4x4 _toLocal;
    private long _toLocalStamp = -1;
    private bool _invertible;

    /// <summary>The matrix from world space into the box's own space; false when its placement cannot be inverted (a zero scale).</summary>
    internal bool WorldToLocal(out Matrix4x4 toLocal)
    {
        var world = Transform.LocalToWorldStamped(out long stamp);
        if (stamp != _toLocalStamp)
        {
            _invertible = Matrix4x4.Invert(world, out _toLocal);
            _toLocalStamp = stamp;
        }
        toLocal = _toLocal;
        return _invertible;
    }

    protected internal override void Awake() => SceneObject.OwnRuntime.Physics.Register(this);

    protected internal override void OnDestroy() => SceneObject.Runtime?.Physics.Unregister(this);
}
