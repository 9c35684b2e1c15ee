using System.Reflection;

namespace Engine.Hosting;

/// <summary>
/// The class-wide fields of each assembly as the engine's generator lists them, with the code that puts them back
/// at their default values, for the test host's reset (<see cref="HeadlessHost.ResetProcessState"/>).
/// </summary>
public static class ProcessReset
{
    private static readonly Dictionary<Assembly, (string[] Fields, Action Reset)> ByAssembly = [];
    private static readonly Lock Gate = new();

    /// <summary>Called by generated code.</summary>
    public static void Register(Assembly assembly, string[] fields, Action reset)
    {
        lock (Gate)
            ByAssembly.TryAdd(assembly, (fields, reset));
    }

    /// <summary>The fields a reset of the assembly clears, as "Type.field" (empty when it has none).</summary>
    public static IReadOnlyList<string> Fields(Assembly assembly) => Find(assembly)?.Fields ?? [];

    internal static void Run(Assembly assembly) => Find(assembly)?.Reset();

    private static (string[] Fields, Action Reset)? Find(Assembly assembly)
    {
        Core.Generated.ComponentTables.EnsureRegistered(assembly);
        lock (Gate)
            return ByAssembly.TryGetValue(assembly, out var entry) ? entry : null;
    }
}
