namespace Engine.Core.Generated;

/// <summary>
/// One template copy in progress: what has been copied so far (originals to copies), so references to objects,
/// placements and components inside the copied tree point to their copies. Lists and arrays are copied; records
/// marked [Serializable] are copied deeply by their generated copiers; anything else is shared.
/// </summary>
public sealed class CopyContext
{
    private static readonly Dictionary<Type, Func<object, CopyContext, object>> DeepCopiers = [];
    private static readonly Lock Gate = new();

    internal CopyContext()
    {
    }

    internal Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Called by generated code: the deep copier of a [Serializable] record or of a list type.</summary>
    public static void RegisterCopier(Type type, Func<object, CopyContext, object> copier)
    {
        lock (Gate)
            DeepCopiers.TryAdd(type, copier);
    }

    /// <summary>Remembers a copy before its fields are copied, so cycles end at it.</summary>
    public void Remember(object original, object copy) => Map[original] = copy;

    public T? Copy<T>(T? value)
        where T : class => (T?)CopyObject(value);

    public object? CopyObject(object? value)
    {
        if (value is null || value is string || value is ValueType)
            return value;
        if (Map.TryGetValue(value, out var mapped))
            return mapped;
        switch (value)
        {
            case SceneObject or Transform or Component or Delegate:
                return value;
            case Array array:
                return CopyArray(array);
        }
        Func<object, CopyContext, object>? copier;
        lock (Gate)
            DeepCopiers.TryGetValue(value.GetType(), out copier);
        return copier is null ? value : copier(value, this);
    }

    /// <summary>Called by generated code: a list copied item by item.</summary>
    public List<T> CopyList<T>(List<T> list)
    {
        var copy = new List<T>(list.Count);
        foreach (var item in list)
            copy.Add(item is null || item is ValueType ? item : (T)CopyObject(item)!);
        return copy;
    }

    private Array CopyArray(Array array)
    {
        var copy = (Array)array.Clone();
        // Arrays of references are object arrays by covariance; arrays of values are copied by the clone.
        if (copy is object?[] items)
        {
            for (int i = 0; i < items.Length; i++)
                items[i] = CopyObject(items[i]);
        }
        return copy;
    }

}
