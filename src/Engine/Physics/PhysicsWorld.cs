using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>The pick boxes and bodies of a runtime: ray casts and a simple integration of bodies.</summary>
public sealed class PhysicsWorld
{
    private readonly List<PickBox> _boxes = [];
    private readonly List<PhysicsBody> _bodies = [];

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int BoxCount => _boxes.Count;

    // Set by the runtime each frame: the scene is big enough for its loops to fetch ahead (see Prefetch).
    internal bool FetchAhead { get; set; }

    /// <summary>The pick boxes, enabled or not, in the order they were made (what a host's focus walks over).</summary>
    public IReadOnlyList<PickBox> Boxes => _boxes;

    internal void Register(PickBox box) => _boxes.Add(box);

    internal void Unregister(PickBox box) => _boxes.Remove(box);

    internal void Register(PhysicsBody body) => _bodies.Add(body);

    internal void Unregister(PhysicsBody body) => _bodies.Remove(body);

    /// <summary>
    /// The nearest enabled pick box of an active object that the ray meets within <paramref name="maxDistance"/>;
    /// with <paramref name="tag"/> only boxes whose object carries that tag count.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, string? tag = null)
    {
        hit = default;
        var dir = Vector3.Normalize(ray.Direction);
        float best = float.PositiveInfinity;
        PickBox? bestBox = null;
        var boxes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boxes);
        bool fetchAhead = FetchAhead;
        for (int i = 0; i < boxes.Length; i++)
        {
            if (fetchAhead)
                Prefetch.AheadOf<PickBox>(boxes, i, 3);
            var box = boxes[i];
            if (!box.Enabled || !box.SceneObject.ActiveInHierarchy)
                continue;
            if (tag is not null && box.SceneObject.Tag != tag)
                continue;
            if (!box.WorldToLocal(out var toLocal))
                continue;
            var o = Vector3.Transform(ray.Origin, toLocal);
            var d = Vector3.TransformNormal(dir, toLocal);
            var half = box.PickSize / 2f;
            if (IntersectBox(o, d, box.Center - half, box.Center + half, out float t) && t <= maxDistance && t < best)
            {
                best = t;
                bestBox = box;
            }
        }
        if (bestBox is null)
            return false;
        hit = new RaycastHit(bestBox, ray.Origin + (dir * best), best);
        return true;
    }

    internal void Step(float seconds)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsActiveAndEnabled)
                continue;
            body.Velocity += Gravity * body.GravityScale * seconds;
            body.Transform.Position += body.Velocity * seconds;
        }
    }

    // Slab test; t is in the ray's parameter, which equals world distance because the world direction is a unit vector.
    private static bool IntersectBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tMin = 0f;
        float tMax = float.PositiveInfinity;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < mn || oa > mx)
                    return false;
                continue;
            }
            float t1 = (mn - oa) / da;
            float t2 = (mx - oa) / da;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
                return false;
        }
        t = tMin;
        return true;
    }
}

/// <summary>Ray casts into the current runtime's physics world.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, string? tag = null) =>
        EngineRuntime.Require().Physics.Raycast(ray, maxDistance, out hit, tag);
}
