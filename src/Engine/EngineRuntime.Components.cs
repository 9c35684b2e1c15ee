using Engine.Core;
using Engine.Layout;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// The component lifecycle: components are tracked as they are added or built, wake when their object is active,
/// start on the frame after, update every frame in creation order.
/// </summary>
public sealed partial class EngineRuntime
{
    private readonly List<Component> _components = [];
    // The components whose type has an Update or an OnGui, in the order of _components (the order they were
    // made), and the sprite renderers in the order of the objects, so a frame never walks the rest.
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _guiUsers = [];
    private readonly List<SpriteRenderer> _renderers = [];
    private readonly List<Component> _componentBuffer = [];
    private readonly List<Component> _unstarted = [];
    private bool _startScanNeeded;

    internal void OnComponentAdded(Component component)
    {
        Track(component);
        _unstarted.Add(component);
        _startScanNeeded = true;
        if (component.SceneObject.ActiveInHierarchy)
            AwakeOne(component);
    }

    /// <summary>An object went inactive: it and its children lose their timed routines.</summary>
    internal void OnDeactivated(SceneObject obj) => Scheduler.StopInactive();

    internal void OnActivated(SceneObject obj)
    {
        _startScanNeeded = true;
        if (!obj.ActiveInHierarchy)
            return;
        var list = new List<SceneObject>();
        Collect(obj, list);
        foreach (var o in list)
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components)
            {
                if (!c.Awoken && _components.Contains(c))
                    AwakeOne(c);
            }
        }
    }

    /// <summary>A component was enabled: it may start on the next frame.</summary>
    internal void OnEnabled() => _startScanNeeded = true;

    // Components wait here until their object is active; the list is only looked at after something
    // became active, enabled or was added, so a scene with many hidden objects costs nothing per frame.
    private void StartPending()
    {
        if (_unstarted.Count == 0 || !_startScanNeeded)
            return;
        _startScanNeeded = false;
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_unstarted);
        bool fitted = false;
        foreach (var c in _componentBuffer)
        {
            if (c.SceneObject.IsDestroyed || !c.Awoken || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            fitted |= c is IScreenFit;
            Call(c, static c => c.Start());
        }
        _unstarted.RemoveAll(static c => c.Started || c.SceneObject.IsDestroyed);
        // What was placed from the layout before its screen-fit components started is placed again.
        if (fitted)
            RunFitDependents();
    }

    private void UpdateComponents()
    {
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_updaters);
        var updaters = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_componentBuffer);
        bool fetchAhead = FetchAhead;
        for (int i = 0; i < updaters.Length; i++)
        {
            if (fetchAhead)
                Prefetch.AheadOf<Component>(updaters, i);
            var c = updaters[i];
            if (!c.Started || c.SceneObject.IsDestroyed || !c.IsActiveAndEnabled)
                continue;
            Call(c, static c => c.Update());
        }
    }

    private void Wake(List<SceneObject> built)
    {
        _startScanNeeded = true;
        foreach (var obj in built)
        {
            foreach (var c in obj.Components)
            {
                Track(c);
                _unstarted.Add(c);
            }
        }
        foreach (var obj in built)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var c in obj.Components)
            {
                if (!c.Awoken)
                    AwakeOne(c);
            }
        }
    }

    private static void AwakeOne(Component c)
    {
        c.Awoken = true;
        Call(c, static c => c.Awake());
    }

    private void Track(Component c)
    {
        _components.Add(c);
        var overrides = ComponentHooks.Of(c.GetType());
        if (overrides.Update)
            _updaters.Add(c);
        if (overrides.OnGui)
            _guiUsers.Add(c);
        if (c is SpriteRenderer sr)
            InsertInOrder(_renderers, sr);
    }

    // New objects come last, so this is nearly always an append; a component added later to an older object
    // goes where a walk of the objects would meet it.
    private static void InsertInOrder(List<SpriteRenderer> list, SpriteRenderer c)
    {
        int at = list.Count;
        while (at > 0 && Before(c, list[at - 1]))
            at--;
        list.Insert(at, c);
    }

    private static bool Before(Component a, Component b)
    {
        var oa = a.SceneObject;
        var ob = b.SceneObject;
        if (oa != ob)
            return oa.CreationOrder < ob.CreationOrder;
        var components = oa.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == a)
                return true;
            if (components[i] == b)
                return false;
        }
        return false;
    }
}
