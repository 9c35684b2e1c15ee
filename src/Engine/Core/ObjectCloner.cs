using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Copies an object tree. Field values are copied; references to objects, placements and components inside
/// the copied tree point to their copies; lists and arrays are copied; records marked [Serializable] are copied deeply.
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, ComponentCopier> Copiers = new();
    private static readonly ConcurrentDictionary<Type, bool> DeepCopied = new();
    private static readonly MethodInfo CopyValueMethod = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject original, EngineRuntime runtime)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneTree(original, null, runtime, map, pairs);
        foreach (var (from, to) in pairs)
        {
            Copier(from.GetType()).CopyFields(from, to, map);
            to.Enabled = from.Enabled;
        }
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, EngineRuntime runtime, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var obj = runtime.CreateObject(source.Name);
        obj.Tag = source.Tag;
        map[source] = obj;
        map[source.Transform] = obj.Transform;
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = source.Transform.LocalPosition;
        obj.Transform.LocalRotation = source.Transform.LocalRotation;
        obj.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf)
            obj.SetActive(false);
        foreach (var c in source.Components)
        {
            var copy = Copier(c.GetType()).Create();
            obj.Attach(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in source.Transform.Children)
            CloneTree(child.SceneObject, obj.Transform, runtime, map, pairs);
        return obj;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null || value is string || value.GetType().IsValueType)
            return value;
        if (map.TryGetValue(value, out var mapped))
            return mapped;
        switch (value)
        {
            case SceneObject or Transform or Component or Delegate:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (DeepCopied.GetOrAdd(type, static t => t.IsDefined(typeof(SerializableAttribute), inherit: false) && t.GetConstructor(Type.EmptyTypes) is not null))
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(Flags))
                {
                    if (!f.IsInitOnly)
                        f.SetValue(copy, CopyValue(f.GetValue(value), map));
                }
            }
            return copy;
        }
        return value;
    }

    private static ComponentCopier Copier(Type type) => Copiers.GetOrAdd(type, static t => new ComponentCopier(t));

    // Per component type, compiled once: a constructor call and the copy of every settable field, so copying a
    // template (a star of a burst, say) costs no reflection.
    private sealed class ComponentCopier
    {
        public ComponentCopier(Type type)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(type.Name, ".ctor");
            Create = Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
            var from = Expression.Parameter(typeof(Component), "from");
            var to = Expression.Parameter(typeof(Component), "to");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var typedFrom = Expression.Variable(type, "f");
            var typedTo = Expression.Variable(type, "t");
            var body = new List<Expression> { Expression.Assign(typedFrom, Expression.Convert(from, type)), Expression.Assign(typedTo, Expression.Convert(to, type)) };
            for (var x = type; x is not null && x != typeof(Component); x = x.BaseType)
            {
                foreach (var f in x.GetFields(Flags))
                {
                    if (f.IsInitOnly || f.IsLiteral)
                        continue;
                    Expression value = Expression.Field(typedFrom, f);
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                        value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), map), f.FieldType);
                    body.Add(Expression.Assign(Expression.Field(typedTo, f), value));
                }
            }
            CopyFields = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
                Expression.Block([typedFrom, typedTo], body), from, to, map).Compile();
        }

        public Func<Component> Create { get; }

        public Action<Component, Component, Dictionary<object, object>> CopyFields { get; }
    }
}
