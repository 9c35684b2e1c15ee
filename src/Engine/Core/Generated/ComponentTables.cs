using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core.Generated;

/// <summary>
/// The generated component tables of every loaded assembly, by type. Each assembly built with the engine's
/// generator registers its tables from its module initializer.
/// </summary>
public static class ComponentTables
{
    private static readonly Dictionary<Type, ComponentTable> ByType = [];
    private static readonly List<ComponentTable> InOrder = [];
    private static readonly Lock Gate = new();

    /// <summary>Called by generated code.</summary>
    public static void Register(ComponentTable table)
    {
        lock (Gate)
        {
            if (ByType.TryAdd(table.Type, table))
                InOrder.Add(table);
        }
        Scenes.ComponentTypes.Add(table);
    }

    /// <summary>Makes sure the generated tables of an assembly are registered (its module initializer has run).</summary>
    public static void EnsureRegistered(Assembly assembly) => RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);

    public static ComponentTable? Find(Type type)
    {
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var table))
                return table;
        }
        // A type's module registers its tables the first time code of that module runs; a type named before that
        // (by a test fixture, say) gets them now.
        EnsureRegistered(type.Assembly);
        lock (Gate)
            return ByType.GetValueOrDefault(type);
    }

    public static ComponentTable Require(Type type) =>
        Find(type) ?? throw new InvalidOperationException(
            $"The component type {type.FullName} has no generated table: its project must use the engine's generator (Engine.Generators as an analyzer).");

    /// <summary>Every registered table, in registration order.</summary>
    public static IReadOnlyList<ComponentTable> All
    {
        get
        {
            lock (Gate)
                return [.. InOrder];
        }
    }
}
