using Desktop.Files;

namespace Desktop.Audio;

/// <summary>
/// Whether the music plays, kept in sound.json in the data folder between runs (beside window.json and apart from
/// the game's stored settings), written by the same safe path. A damaged file means music on and one warning.
/// </summary>
public static class MusicSetting
{
    public const string FileName = DataFolder.SoundFileName;

    private const string Key = "music";

    private static readonly SettingFile File = new(FileName, "sound settings", "the music plays");

    /// <summary>True unless an earlier run turned the music off.</summary>
    public static bool LoadOn(string dataFolder)
    {
        if (!File.Load(dataFolder).TryGetValue(Key, out var text))
            return true;
        if (text is "on" or "off")
            return text == "on";
        File.WarnDamaged(dataFolder, $"music is \"{text}\", not on or off");
        return true;
    }

    public static void Save(string dataFolder, bool on) =>
        File.Save(dataFolder, new Dictionary<string, string> { [Key] = on ? "on" : "off" });
}
