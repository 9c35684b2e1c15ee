using Engine.Core.Generated;

namespace Engine.Core;

/// <summary>
/// Copies an object tree. Field values are copied; references to objects, placements and components inside
/// the copied tree point to their copies; lists and arrays are copied; records marked [Serializable] are copied deeply.
/// Each component type's generated table makes the instance and copies its fields (see <see cref="CopyContext"/>).
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, EngineRuntime runtime)
    {
        var context = new CopyContext();
        var pairs = new List<(Component From, Component To, ComponentTable Table)>();
        var copy = CloneTree(original, null, runtime, context, pairs);
        foreach (var (from, to, table) in pairs)
        {
            for (var t = table; t is not null && t.Type != typeof(Component); t = t.Base)
                t.CopyFields?.Invoke(from, to, context);
            to.Enabled = from.Enabled;
        }
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, EngineRuntime runtime, CopyContext context, List<(Component, Component, ComponentTable)> pairs)
    {
        var obj = runtime.CreateObject(source.Name);
        obj.Tag = source.Tag;
        context.Remember(source, obj);
        context.Remember(source.Transform, obj.Transform);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = source.Transform.LocalPosition;
        obj.Transform.LocalRotation = source.Transform.LocalRotation;
        obj.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf)
            obj.SetActive(false);
        foreach (var c in source.Components)
        {
            var table = ComponentTables.Require(c.GetType());
            var copy = (table.Create ?? throw new MissingMethodException(c.GetType().Name, ".ctor"))();
            obj.Attach(copy);
            context.Remember(c, copy);
            pairs.Add((c, copy, table));
        }
        foreach (var child in source.Transform.Children)
            CloneTree(child.SceneObject, obj.Transform, runtime, context, pairs);
        return obj;
    }
}
