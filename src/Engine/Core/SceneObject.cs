using Engine.Core.Generated;

namespace Engine.Core;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a placement and a list of components.
/// Objects are created by the scene loader, by copying a template or by <see cref="Create"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    // Any change of an active flag or a parent bumps this; each object keeps its answer until then.
    [KeepAcrossReset]
    private static long s_hierarchyVersion;

    private bool _activeSelf = true;
    private long _activeVersion = -1;
    private bool _activeChain;

    internal SceneObject(string name, EngineRuntime? runtime)
    {
        Name = name;
        Runtime = runtime;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The runtime the object lives in; null for a template, which is never updated.</summary>
    public EngineRuntime? Runtime { get; internal set; }

    /// <summary>The runtime the object lives in; for a template, which lives in none, the current one.</summary>
    internal EngineRuntime OwnRuntime => Runtime ?? EngineRuntime.Require();

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    internal long CreationOrder { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get => ActiveChain && !IsDestroyed;
    }

    // Active itself and every parent active, whether destroyed or not.
    private bool ActiveChain
    {
        get
        {
            if (_activeVersion != s_hierarchyVersion)
            {
                var parent = Transform.Parent;
                _activeChain = _activeSelf && (parent is null || parent.SceneObject.ActiveChain);
                _activeVersion = s_hierarchyVersion;
            }
            return _activeChain;
        }
    }

    internal static void HierarchyChanged() => s_hierarchyVersion++;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        HierarchyChanged();
        if (active)
            Runtime?.OnActivated(this);
        else
            Runtime?.OnDeactivated(this);
    }

    /// <summary>Creates an empty live object in the current runtime.</summary>
    public static SceneObject Create(string name) => EngineRuntime.Require().CreateObject(name);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    /// <summary>Finds a component on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)Add(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        // The type's generated table makes the instance (its constructor may be private).
        var create = ComponentTables.Require(type).Create
            ?? throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return Add(create());
    }

    private Component Add(Component component)
    {
        Attach(component);
        Runtime?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without telling the runtime (the loader wires it first).</summary>
    internal void Attach(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
    }

    /// <summary>Calls a method by name on every component of this object now (see <see cref="NamedCalls"/>).</summary>
    public void SendMessage(string method, object? argument = null) => NamedCalls.Send(this, method, argument);

    /// <summary>Calls a method by name on every component of this object after a delay in game seconds.</summary>
    public void SendMessageAfter(string method, float delaySeconds, object? argument = null) =>
        OwnRuntime.Scheduler.CallAfter(this, method, delaySeconds, argument);

    public override string ToString() => Name;
}
