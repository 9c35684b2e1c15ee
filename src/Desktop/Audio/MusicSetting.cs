using Engine.Logging;
using Engine.Storage;

namespace Desktop.Audio;

/// <summary>
/// Whether the music plays, kept in sound.json in the data folder between runs (beside window.json and apart from
/// the game's stored settings), written by the same safe path. A damaged file means music on and one warning.
/// </summary>
public static class MusicSetting
{
    public const string FileName = "sound.json";

    private const string Key = "music";

    /// <summary>True unless an earlier run turned the music off.</summary>
    public static bool LoadOn(string dataFolder)
    {
        var store = new JsonFileSettingsStore(Path.Combine(dataFolder, FileName));
        var values = store.Load();
        if (!values.TryGetValue(Key, out var text))
            return true;
        if (text is "on" or "off")
            return text == "on";
        Log.Warning($"The sound settings \"{store.Path}\" are damaged (music is \"{text}\", not on or off); the music plays.");
        return true;
    }

    public static void Save(string dataFolder, bool on) =>
        new JsonFileSettingsStore(Path.Combine(dataFolder, FileName)).Save(new Dictionary<string, string> { [Key] = on ? "on" : "off" });
}
