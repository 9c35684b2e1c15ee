namespace Engine.Core.Generated;

/// <summary>
/// What the engine knows of one component type, written at build time by the engine's source generator:
/// how to make one, the members scene data may set, the template copy, the methods callable by name and the
/// frame hooks it overrides. Each entry covers what the type itself declares; its base type has a table of its own.
/// </summary>
public sealed class ComponentTable
{
    private readonly Dictionary<string, SceneField> _fields;
    private ComponentTable? _base;
    private bool _baseLinked;

    public ComponentTable(
        Type type,
        Func<Component>? create,
        SceneField[] fields,
        Action<Component, Component, CopyContext>? copyFields,
        NamedMethodFinder? findMethod,
        string[] hooks)
    {
        Type = type;
        Create = create;
        Fields = fields;
        CopyFields = copyFields;
        FindMethod = findMethod;
        Hooks = hooks;
        _fields = new Dictionary<string, SceneField>(fields.Length, StringComparer.Ordinal);
        foreach (var f in fields)
            _fields.TryAdd(f.Name, f);
    }

    public Type Type { get; }

    /// <summary>Makes a new instance; null for an abstract type.</summary>
    public Func<Component>? Create { get; }

    /// <summary>The members this type declares that scene data may set.</summary>
    public IReadOnlyList<SceneField> Fields { get; }

    /// <summary>Copies the fields this type declares from one instance to another (template copies).</summary>
    public Action<Component, Component, CopyContext>? CopyFields { get; }

    /// <summary>The methods this type declares that named calls may reach.</summary>
    public NamedMethodFinder? FindMethod { get; }

    /// <summary>The names of the <see cref="Component"/> virtuals this type overrides.</summary>
    public IReadOnlyList<string> Hooks { get; }

    /// <summary>The table of the base type, or null at <see cref="Component"/>.</summary>
    public ComponentTable? Base
    {
        get
        {
            if (!_baseLinked)
            {
                _base = Type == typeof(Component) || Type.BaseType is not Type b ? null : ComponentTables.Require(b);
                _baseLinked = true;
            }
            return _base;
        }
    }

    public SceneField? FindField(string name) => _fields.GetValueOrDefault(name);
}

/// <summary>
/// Looks for a method of that name declared by one type: returns the first one taking one parameter that accepts
/// the argument, and leaves the first one taking no parameter in <paramref name="noParameter"/> when it is still null.
/// </summary>
public delegate NamedMethod? NamedMethodFinder(string name, object? argument, ref NamedMethod? noParameter);

/// <summary>A method callable by name: no parameter or one.</summary>
public sealed class NamedMethod(string name, int parameterCount, bool returnsRoutine, Func<Component, object?, object?> invoke)
{
    public string Name { get; } = name;

    public int ParameterCount { get; } = parameterCount;

    /// <summary>Returns an <see cref="System.Collections.IEnumerator"/>, so it can run as a timed routine.</summary>
    public bool ReturnsRoutine { get; } = returnsRoutine;

    public Func<Component, object?, object?> Invoke { get; } = invoke;
}
