using System.Reflection;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>The component types that scene data may name, by their class name (or full name).</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = [];
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly))
                return;
            foreach (var t in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract)
                    continue;
                ByName.TryAdd(t.Name, t);
                if (t.FullName is string full)
                    ByName.TryAdd(full, t);
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate)
            return ByName.TryGetValue(name, out var t) ? t : null;
    }
}
