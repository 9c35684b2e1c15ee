using System.Collections.Concurrent;
using Engine.Core.Generated;

namespace Engine.Core;

/// <summary>
/// Which of the per-frame methods a component type overrides, so the frame only calls those. The generated table
/// of each type lists the <see cref="Component"/> virtuals it overrides by name; a new hook needs only its name here.
/// </summary>
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool OnGui)> Cache = new();

    public static (bool Update, bool OnGui) Of(Type type) =>
        Cache.GetOrAdd(type, static t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.OnGui))));

    /// <summary>True when the type, or a base of it below <see cref="Component"/>, overrides the virtual of that name.</summary>
    public static bool Overrides(Type type, string hook)
    {
        for (var table = ComponentTables.Require(type); table is not null && table.Type != typeof(Component); table = table.Base)
        {
            foreach (var name in table.Hooks)
            {
                if (name == hook)
                    return true;
            }
        }
        return false;
    }
}
