namespace Desktop.Files;

/// <summary>
/// The folder of prefs.json, player.log and analytics.jsonl. Every file of its own is named here once, on
/// <see cref="OwnFiles"/>: the rooms that read or write one use these names, and a file written on request
/// (--record, --screenshot) is kept off all of them.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "PuzzlePals";
    public const string SettingsFileName = "prefs.json";
    public const string LogFileName = "player.log";
    public const string PreviousLogFileName = "player-prev.log";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string OldAnalyticsFileName = "analytics.1.jsonl";
    public const string WindowFileName = "window.json";
    public const string SoundFileName = "sound.json";
    public const string LockFileName = "instance.lock";
    public const string PlaybackMarkName = "playback.txt";
    public const string GamepadMappingsFileName = "gamecontrollerdb.txt";

    /// <summary>The start of a crash replay's name (player-crash-STAMP.replay).</summary>
    public const string CrashReplayPrefix = "player-crash-";

    /// <summary>The folder's own files by name. The settings files among them (*.json) have their kept copies beside them too.</summary>
    public static IReadOnlyList<string> OwnFiles { get; } =
    [
        SettingsFileName, LogFileName, PreviousLogFileName, AnalyticsFileName, OldAnalyticsFileName, WindowFileName,
        SoundFileName, LockFileName, PlaybackMarkName, GamepadMappingsFileName,
    ];

    /// <summary>
    /// Whether <paramref name="name"/> is one of the folder's own files: one of <see cref="OwnFiles"/>, a kept copy of one
    /// of its settings files (prefs.damaged-STAMP.json, sound.not-utf8-STAMP.json), a crash replay, or the temporary
    /// file of a save.
    /// </summary>
    public static bool IsOwnFile(string name)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var file in OwnFiles)
        {
            if (string.Equals(name, file, comparison))
                return true;
            if (file.EndsWith(".json", StringComparison.Ordinal)
                && name.StartsWith(file[..^".json".Length] + ".", comparison) && name.EndsWith(".json", comparison))
                return true;
        }
        return name.StartsWith(CrashReplayPrefix, comparison) || Engine.Storage.SafeFile.IsTemporaryName(name);
    }

    /// <summary>
    /// The user's local application-data folder + "/PuzzlePals", whether or not it exists yet (a fresh account has
    /// none): $XDG_DATA_HOME when it is an absolute path, else ~/.local/share on Linux (a relative $HOME counts as none); %LOCALAPPDATA% on Windows;
    /// ~/Library/Application Support on macOS.
    /// </summary>
    public static string DefaultPath(Func<string, string?> environment)
    {
        string? root;
        if (OperatingSystem.IsWindows())
        {
            root = NonEmpty(environment("LOCALAPPDATA"))
                ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));
        }
        else
        {
            // A relative HOME would put the data under whatever folder the game was started from.
            string? home = NonEmpty(environment("HOME")) is string h && Path.IsPathRooted(h) ? h : null;
            if (OperatingSystem.IsMacOS())
            {
                root = home is null ? null : Path.Combine(home, "Library", "Application Support");
            }
            else
            {
                string? xdg = NonEmpty(environment("XDG_DATA_HOME"));
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                root = xdg is not null && Path.IsPathRooted(xdg) ? xdg : home is null ? null : Path.Combine(home, ".local", "share");
            }
        }
        if (root is null)
            throw new FatalException("There is no home folder for this user to keep the game's data in; give a data folder with --data-dir DIR.");
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>The full path of the given or default folder, created with its parents if missing.</summary>
    public static string Prepare(string? given, Func<string, string?> environment)
    {
        var path = Path.GetFullPath(given ?? DefaultPath(environment));
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The data folder \"{path}\" cannot be created: {ex.Message}");
        }
        return path;
    }

    /// <summary>Removes what a save of a full disk or a killed run left behind; only under the folder's lock.</summary>
    public static void RemoveLeftovers(string folder, DataFolderLock heldLock)
    {
        ArgumentNullException.ThrowIfNull(heldLock);
        int removed = Engine.Storage.SafeFile.RemoveLeftoverTemporaries(folder);
        if (removed > 0)
            Engine.Logging.Log.Info($"Removed {removed} unfinished temporary file{(removed == 1 ? "" : "s")} left by an earlier run's saves.");
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
