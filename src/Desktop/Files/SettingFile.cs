using Engine.Logging;
using Engine.Storage;

namespace Desktop.Files;

/// <summary>
/// A small settings file of the data folder beside the game's progress (window.json, sound.json): a map of strings
/// kept by the engine's settings store (the same safe reading and writing as prefs.json, a damaged file moved aside),
/// and the one warning for a value that is out of place, which says what the run does instead.
/// </summary>
public sealed class SettingFile(string fileName, string title, string otherwise)
{
    /// <summary>The file's name in the data folder (one of <see cref="DataFolder.OwnFiles"/>).</summary>
    public string FileName { get; } = fileName;

    public string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The values kept in <paramref name="dataFolder"/>; empty when there are none (or the store found the file damaged and said so).</summary>
    public Dictionary<string, string> Load(string dataFolder) => new JsonFileSettingsStore(PathIn(dataFolder)).Load();

    public void Save(string dataFolder, IReadOnlyDictionary<string, string> values) =>
        new JsonFileSettingsStore(PathIn(dataFolder)).Save(values);

    /// <summary>The one warning of a file whose values do not make sense (<paramref name="problem"/>).</summary>
    public void WarnDamaged(string dataFolder, string problem) =>
        Log.Warning($"The {title} \"{PathIn(dataFolder)}\" are damaged ({problem}); {otherwise}.");
}
