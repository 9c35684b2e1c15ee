using System.Text;
using Desktop.Cli;
using Desktop.Hosting;
using Engine.Storage;

namespace Desktop.Replay;

/// <summary>What the program does about replays before a run starts: the seed, the playback's options and its start state.</summary>
public static class ReplayStart
{
    /// <summary>A run without --seed still takes a known seed, and the device language once, so it can be recorded and played back.</summary>
    public static DesktopOptions Resolved(DesktopOptions options, Func<string, string?> environment)
    {
        if (options.Seed is null && options.RunSeed is null)
#pragma warning disable RS0030 // a run without --seed takes a different seed each time; it is recorded, so a playback repeats it
            options = options with { RunSeed = Environment.TickCount };
#pragma warning restore RS0030
        return options.Language is null ? options with { Language = DeviceLanguage.Detect(environment) } : options;
    }

    /// <summary>The options of a playback of <paramref name="replay"/>; without --data-dir it runs in a fresh temporary folder.</summary>
    public static DesktopOptions PlaybackOptions(ReplayFile replay, DesktopOptions commandLine)
    {
        var options = replay.Run.ToOptions(commandLine, replay.Frames.Count);
        if (options.DataDir is null)
            options = options with { DataDir = Path.Combine(Path.GetTempPath(), "PuzzlePals-replay-" + Guid.NewGuid().ToString("N")[..12]) };
        return options;
    }

    /// <summary>
    /// At the end of a playback in its own temporary folder: removes the folder, or, when the playback did not end
    /// as recorded, keeps it and says where, so its log can be read.
    /// </summary>
    public static void RemovePlaybackFolder(string folder, bool keep, TextWriter stderr)
    {
        if (keep)
        {
            stderr.WriteLine($"The playback's data folder is kept for its log: \"{folder}\".");
            return;
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"warning: the playback's data folder \"{folder}\" could not be removed: {ex.Message}");
        }
    }

    /// <summary>
    /// The text of prefs.json now, or null when there is none or it is not a small regular file (a link, a folder,
    /// a FIFO is never opened; the run then starts from empty settings too).
    /// </summary>
    public static string? ReadSettings(string dataFolder)
    {
        var path = Path.Combine(dataFolder, DataFolder.SettingsFileName);
        try
        {
            var bytes = SafeFile.ReadBounded(path, JsonFileSettingsStore.MaxBytes, out var kind, out _);
            return kind == FileKind.Regular && bytes is not null ? Encoding.UTF8.GetString(bytes) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Puts the recorded start settings in the playback's folder. A different prefs.json there is kept beside it
    /// (prefs.before-replay-….json), never overwritten.
    /// </summary>
    public static void PrepareSettings(ReplayRun run, string dataFolder)
    {
        var path = Path.Combine(dataFolder, DataFolder.SettingsFileName);
        try
        {
            var kind = SafeFile.Inspect(path);
            if (kind is FileKind.Link or FileKind.Directory)
                throw new FatalException($"The data folder \"{dataFolder}\" cannot take the replay's settings: prefs.json there is {SafeFile.Describe(path, kind)}.");
            if (kind != FileKind.Missing && ReadSettings(dataFolder) == run.StartSettings)
                return;
            if (kind != FileKind.Missing)
#pragma warning disable RS0030 // the kept settings file is named by the wall-clock time, as the other moved-aside files are
                File.Move(path, Path.Combine(dataFolder, $"prefs.before-replay-{DateTime.Now:yyyyMMdd-HHmmss}.json"), overwrite: false);
#pragma warning restore RS0030
            if (run.StartSettings is not null)
                SafeFile.Replace(path, Encoding.UTF8.GetBytes(run.StartSettings));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The data folder \"{dataFolder}\" cannot take the replay's settings: {ex.Message}");
        }
    }
}
