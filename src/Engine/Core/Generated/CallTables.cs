namespace Engine.Core.Generated;

/// <summary>
/// Finds a method of that name declared by one type whose parameters take the arguments (a null argument fits
/// a parameter of a reference type only); returns how to call it, or null.
/// </summary>
public delegate Action<object, object?[]>? CallFinder(string name, object?[] args);

/// <summary>The methods one type declares, callable by name with arguments; written by the engine's generator.</summary>
public sealed class CallTable(Type type, CallFinder find)
{
    public Type Type { get; } = type;

    public CallFinder Find { get; } = find;
}

/// <summary>The generated call tables of the classes marked <see cref="CallableByNameAttribute"/> and their subclasses.</summary>
public static class CallTables
{
    private static readonly Dictionary<Type, CallTable> ByType = [];
    private static readonly Lock Gate = new();

    /// <summary>Called by generated code.</summary>
    public static void Register(CallTable table)
    {
        lock (Gate)
            ByType.TryAdd(table.Type, table);
    }

    /// <summary>
    /// The method of that name whose parameters take the arguments, the most derived type first; null when none does.
    /// </summary>
    public static Action<object, object?[]>? Find(Type type, string name, object?[] args)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            CallTable? table;
            lock (Gate)
                ByType.TryGetValue(t, out table);
            if (table is null)
            {
                ComponentTables.EnsureRegistered(t.Assembly);
                lock (Gate)
                    ByType.TryGetValue(t, out table);
            }
            if (table?.Find(name, args) is { } call)
                return call;
        }
        return null;
    }
}
