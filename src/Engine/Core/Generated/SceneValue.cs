using System.Collections;

namespace Engine.Core.Generated;

/// <summary>The kinds of value scene data can give a field.</summary>
public enum SceneValueKind
{
    String,
    Bool,
    Int,
    UInt,
    Long,
    Float,
    Double,
    Enum,
    Vector3,
    Vector2,
    Color,
    Sprite,
    AudioClip,
    ObjectReference,
    TransformReference,
    ComponentReference,
    Array,
    List,
    Record,
    Nullable,

    /// <summary>A field whose type scene data cannot give; setting it is an error naming the type.</summary>
    Unsupported,
}

/// <summary>The shape of one field's value in scene data, with what is needed to build it without reflection.</summary>
public sealed class SceneValue
{
    private Func<SceneRecord>? _record;
    private SceneRecord? _recordValue;

    private SceneValue(SceneValueKind kind, string typeName)
    {
        Kind = kind;
        TypeName = typeName;
    }

    public SceneValueKind Kind { get; }

    /// <summary>The type's name as messages show it.</summary>
    public string TypeName { get; }

    /// <summary>The element of a list or array, or the value of a nullable.</summary>
    public SceneValue? Element { get; private init; }

    /// <summary>The component type of a component reference.</summary>
    public Type? ComponentType { get; private init; }

    /// <summary>A new array (of the given length) or list of the right element type.</summary>
    public Func<int, IList>? NewList { get; private init; }

    public EnumInfo? EnumValues { get; private init; }

    public SceneRecord? Record => _recordValue ??= _record?.Invoke();

    public static SceneValue Of(SceneValueKind kind, string typeName) => new(kind, typeName);

    public static SceneValue Nullable(SceneValue inner) => new(SceneValueKind.Nullable, inner.TypeName) { Element = inner };

    public static SceneValue Component(Type type, string typeName) => new(SceneValueKind.ComponentReference, typeName) { ComponentType = type };

    public static SceneValue Array(SceneValue element, string typeName, Func<int, IList> create) =>
        new(SceneValueKind.Array, typeName) { Element = element, NewList = create };

    public static SceneValue List(SceneValue element, string typeName, Func<int, IList> create) =>
        new(SceneValueKind.List, typeName) { Element = element, NewList = create };

    public static SceneValue Enum(string typeName, EnumInfo values) => new(SceneValueKind.Enum, typeName) { EnumValues = values };

    // Lazy, so records may name each other (or themselves) in their fields.
    public static SceneValue ForRecord(string typeName, Func<SceneRecord> record) => new(SceneValueKind.Record, typeName) { _record = record };
}

/// <summary>A class that scene data writes as a nested object: how to make one and the members it may set.</summary>
public sealed class SceneRecord
{
    private readonly Dictionary<string, SceneField> _fields = new(StringComparer.Ordinal);

    public SceneRecord(string typeName, Func<object> create, SceneField[] fields)
    {
        TypeName = typeName;
        Create = create;
        foreach (var f in fields)
            _fields.TryAdd(f.Name, f);
    }

    public string TypeName { get; }

    public Func<object> Create { get; }

    public SceneField? FindField(string name) => _fields.GetValueOrDefault(name);
}

/// <summary>The names and values of an enumeration, in value order, and how to box a value as it.</summary>
public sealed class EnumInfo(string[] names, long[] values, Func<long, object> box)
{
    public IReadOnlyList<string> Names { get; } = names;

    public IReadOnlyList<long> Values { get; } = values;

    public Func<long, object> Box { get; } = box;

    public bool IsDefined(long value) => Array.IndexOf(values, value) >= 0;

    public bool TryFind(string name, out long value)
    {
        int i = Array.IndexOf(names, name);
        value = i >= 0 ? values[i] : 0;
        return i >= 0;
    }
}
