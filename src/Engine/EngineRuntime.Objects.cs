/*
 * Holds the registry of scene objects and carries each one from creation to removal. New objects
 * join the end of the list with a rising creation number, and a copied subtree is placed before it
 * is woken. Destruction has two phases: DestroyNow marks a subtree and tells its components at
 * once, while CollectDestroyed drops the marked entries late in a step or during a scene load. In
 * between, the lists still hold destroyed objects.
 */
using System.Numerics;
using Engine.Core;

namespace Engine;

/// <summary>The object registry: every live object in creation order, copies of templates, destroys, objects kept across loads.</summary>
public sealed partial class EngineRuntime
{
    private readonly List<SceneObject> _objects = [];
    private long _creationCounter;
    /// <summary>
    /// Set by DestroyNow, so CollectDestroyed scans the lists only after something was destroyed.
    /// </summary>
    private bool _destroyPending;

    public IReadOnlyList<SceneObject> Objects => _objects;

    // Whether the frame's loops fetch their next objects ahead (see Prefetch).
    private bool FetchAhead => _objects.Count >= Prefetch.FromObjects;

    /// <summary>
    /// Counts by walking, because the list keeps destroyed objects until they are collected: five
    /// entries with two marked give 3.
    /// </summary>
    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed)
                    n++;
            }
            return n;
        }
    }

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name, this) { CreationOrder = _creationCounter++ };
        _objects.Add(obj);
        return obj;
    }

    /// <summary>Copies a template or live object, with its children, as a new live object.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original, this);
        // Parent, position and rotation are set before Wake, so components woken there find the
        // copy in place.
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorld: false);
        if (position is Vector3 p)
            copy.Transform.Position = p;
        if (rotation is Quaternion r)
            copy.Transform.Rotation = r;
        var list = new List<SceneObject>();
        Collect(copy, list);
        Wake(list);
        return copy;
    }

    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        // A zero or negative delay destroys within this call.
        if (delaySeconds > 0f)
            Scheduler.DestroyAfter(obj, delaySeconds);
        else
            DestroyNow(obj);
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform;
        // Climbs to the root because LoadScene tests persistence only on parentless objects; a
        // marked child would still go down with its root.
        while (root.Parent is not null)
            root = root.Parent;
        MarkPersistent(root.SceneObject);
    }

    internal void RegisterBuilt(SceneObject obj)
    {
        obj.CreationOrder = _creationCounter++;
        obj.Runtime = this;
        _objects.Add(obj);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // The subtree is listed before any OnDestroy runs, so a handler that changes the hierarchy
        // does not disturb this walk.
        var list = new List<SceneObject>();
        Collect(obj, list);
        foreach (var o in list)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components)
            {
                if (c.Awoken)
                    Call(c, static c => c.OnDestroy());
            }
            Scheduler.Forget(o);
        }
        obj.Transform.Parent?.DetachChild(obj.Transform);
        _destroyPending = true;
    }

    internal static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
            Collect(child.SceneObject, into);
    }

    private void CollectDestroyed()
    {
        if (!_destroyPending)
            return;
        _destroyPending = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _updaters.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _guiUsers.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _renderers.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _unstarted.RemoveAll(static c => c.SceneObject.IsDestroyed);
        // Clearing the reference lets RegisterCamera's ??= accept the next camera; until then the
        // game area is fitted with aspect limits of 0.
        if (MainCamera is not null && MainCamera.SceneObject.IsDestroyed)
        {
            MainCamera = null;
            UpdateGameArea();
        }
    }

    private static void MarkPersistent(SceneObject obj)
    {
        obj.IsPersistent = true;
        foreach (var child in obj.Transform.Children)
            MarkPersistent(child.SceneObject);
    }
}
