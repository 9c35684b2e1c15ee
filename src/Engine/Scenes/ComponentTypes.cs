using System.Reflection;
using Engine.Core.Generated;

namespace Engine.Scenes;

/// <summary>The component types that scene data may name, by their class name (or full name).</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, ComponentTable> ByName = [];
    private static readonly Lock Gate = new();

    /// <summary>Makes the component types of an assembly known to scene data (their generated tables registered).</summary>
    public static void Register(Assembly assembly) => ComponentTables.EnsureRegistered(assembly);

    internal static void Add(ComponentTable table)
    {
        if (table.Create is null)
            return;
        lock (Gate)
        {
            ByName.TryAdd(table.Type.Name, table);
            if (table.Type.FullName is string full)
                ByName.TryAdd(full, table);
        }
    }

    public static Type? Find(string name) => FindTable(name)?.Type;

    internal static ComponentTable? FindTable(string name)
    {
        lock (Gate)
            return ByName.GetValueOrDefault(name);
    }
}
