namespace Engine.Storage;

/// <summary>Where the stored settings live.</summary>
public interface ISettingsStore
{
    /// <summary>Reads every setting; a store that cannot be read reports it and yields what it can (or nothing).</summary>
    Dictionary<string, string> Load();

    /// <summary>Writes every setting so that a crash leaves the old or the new values, never a mix.</summary>
    void Save(IReadOnlyDictionary<string, string> values);

    /// <summary>Keeps a copy of what is stored now beside the store, for a person to restore; returns where, or null.</summary>
    string? KeepCopy(string reason);
}

/// <summary>Settings kept in memory only.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private Dictionary<string, string> _values;

    public MemorySettingsStore(IDictionary<string, string>? initial = null) =>
        _values = initial is null ? [] : new Dictionary<string, string>(initial);

    public int SaveCount { get; private set; }

    public List<Dictionary<string, string>> Copies { get; } = [];

    public IReadOnlyDictionary<string, string> Values => _values;

    public Dictionary<string, string> Load() => new(_values);

    public void Save(IReadOnlyDictionary<string, string> values)
    {
        _values = new Dictionary<string, string>(values);
        SaveCount++;
    }

    public string? KeepCopy(string reason)
    {
        Copies.Add(new Dictionary<string, string>(_values));
        return $"memory copy {Copies.Count}";
    }
}

/// <summary>
/// The engine's persistent key-value store of strings. Every change is written through to the store at once.
/// </summary>
public static class StoredSettings
{
    private static SettingsTable Table => EngineRuntime.Require().Settings;

    public static bool HasKey(string key) => Table.Values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        Table.Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value) => Table.Set(key, value);

    public static void DeleteKey(string key) => Table.Delete(key);

    /// <summary>Keeps a copy of the stored settings as they are now, beside the store; returns where.</summary>
    public static string? KeepCopy(string reason) => Table.Store.KeepCopy(reason);
}

internal sealed class SettingsTable(ISettingsStore store)
{
    public ISettingsStore Store { get; } = store;

    public Dictionary<string, string> Values { get; } = store.Load();

    public void Set(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old == value)
            return;
        Values[key] = value;
        Store.Save(Values);
    }

    public void Delete(string key)
    {
        if (Values.Remove(key))
            Store.Save(Values);
    }
}
