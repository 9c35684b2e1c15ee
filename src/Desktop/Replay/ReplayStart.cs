using System.Text;
using Desktop.Cli;
using Engine.Storage;
using Desktop.Files;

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

    /// <summary>The file that marks a folder as a playback's: its prefs.json is a replay's, never a player's.</summary>
    public const string PlaybackMarkName = DataFolder.PlaybackMarkName;

    /// <summary>The start of the name of a playback's own temporary folder.</summary>
    public const string PlaybackFolderPrefix = "PuzzlePals-replay-";

    /// <summary>Playback folders kept for their logs (a playback that differed): the newest few stay, the older ones go.</summary>
    public const int KeptPlaybackFolders = 5;

    /// <summary>The options of a playback of <paramref name="replay"/>; without --data-dir it runs in a fresh temporary folder.</summary>
    public static DesktopOptions PlaybackOptions(ReplayFile replay, DesktopOptions commandLine)
    {
        var options = replay.Run.ToOptions(commandLine, replay.Frames.Count);
        if (options.DataDir is null)
            options = options with { DataDir = Path.Combine(Path.GetTempPath(), PlaybackFolderPrefix + Guid.NewGuid().ToString("N")[..12]) };
        return options;
    }

    /// <summary>
    /// Why a playback must not run in <paramref name="dataFolder"/>, in one line, or null: a folder that holds a
    /// player's progress (a prefs.json that no playback wrote) is never played in, so no progress is ever changed.
    /// </summary>
    public static string? WhyNotPlaybackFolder(string dataFolder)
    {
        var prefs = Path.Combine(dataFolder, DataFolder.SettingsFileName);
        if (SafeFile.Inspect(prefs) == FileKind.Missing || SafeFile.Inspect(Path.Combine(dataFolder, PlaybackMarkName)) == FileKind.Regular)
            return null;
        return $"The data folder \"{dataFolder}\" holds a player's progress (prefs.json); a replay never plays there. Leave out --data-dir, or give an empty folder.";
    }

    /// <summary>
    /// At the end of a playback in its own temporary folder: removes the folder, or, when the playback did not end
    /// as recorded, keeps it and says where, so its log can be read. Either way, of the folders earlier playbacks
    /// kept only the newest few stay.
    /// </summary>
    public static void RemovePlaybackFolder(string folder, bool keep, TextWriter stderr)
    {
        var parent = Path.GetDirectoryName(folder)!;
        if (keep)
        {
            MakePrivate(folder);
            PruneKeptFolders(parent, folder);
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
        PruneKeptFolders(parent, null);
    }

    private const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Makes a playback's own folder in the shared temporary folder, readable by this user alone (0700): it holds a
    /// progress record and a log.
    /// </summary>
    public static void CreatePlaybackFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
                Directory.CreateDirectory(folder, PrivateFolderMode);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The playback's data folder \"{folder}\" cannot be created: {ex.Message}");
        }
    }

    /// <summary>A kept playback folder and its files are this user's alone (0700, 0600); links are left as they are.</summary>
    private static void MakePrivate(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            File.SetUnixFileMode(folder, PrivateFolderMode);
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles())
            {
                if (file.LinkTarget is null)
                    file.UnixFileMode = PrivateFileMode;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The folder itself is 0700 from its start; its files cannot be reached through it by anyone else.
        }
    }

    /// <summary>
    /// A folder a playback of this user made and kept: the name a playback gives its folder, no link, the user's own
    /// (a shared temporary folder holds other users' too), marked, and with a lock file that is a plain file or none
    /// (a FIFO planted there would hold the pruning for ever). Where the system cannot tell a file's type or owner
    /// without opening it (not Linux), the empty lock file every playback leaves is taken as its own, as before.
    /// </summary>
    private static bool IsKeptPlaybackFolder(DirectoryInfo folder)
    {
        string suffix = folder.Name[PlaybackFolderPrefix.Length..];
        if (suffix.Length != 12 || suffix.AsSpan().IndexOfAnyExcept("0123456789abcdef") >= 0 || folder.LinkTarget is not null)
            return false;
        if (FileType.IsOwnedByThisUser(folder.FullName) == false)
            return false;
        if (SafeFile.Inspect(Path.Combine(folder.FullName, PlaybackMarkName)) != FileKind.Regular)
            return false;
        var lockFile = Path.Combine(folder.FullName, DataFolder.LockFileName);
        var lockKind = SafeFile.Inspect(lockFile);
        return lockKind == FileKind.Missing
            || (lockKind is FileKind.Regular or FileKind.EmptyOrSpecial && FileType.Of(lockFile) is var type
                && (type == EntryType.Regular || (type == EntryType.Unknown && !OperatingSystem.IsLinux())));
    }

    /// <summary>
    /// Before a run that is not a playback touches the folder: the mark of an earlier playback there goes, so the
    /// progress this run saves is a player's and no playback or pruning ever takes it for a replay's.
    /// </summary>
    public static void Unmark(string dataFolder)
    {
        var mark = Path.Combine(dataFolder, PlaybackMarkName);
        if (SafeFile.Inspect(mark) == FileKind.Missing)
            return;
        try
        {
            File.Delete(mark);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The data folder \"{dataFolder}\" holds a replay's playback mark ({PlaybackMarkName}) that cannot be removed ({ex.Message}); progress saved there could be taken for a replay's. Remove it, or give another folder with --data-dir DIR.");
        }
    }

    /// <summary>Removes kept playback folders beyond the newest few; a folder a playback runs in now (its lock held) stays.</summary>
    public static int PruneKeptFolders(string parent, string? keeping)
    {
        int removed = 0;
        try
        {
            var kept = new DirectoryInfo(parent).EnumerateDirectories(PlaybackFolderPrefix + "*")
                .Where(d => IsKeptPlaybackFolder(d))
                .OrderByDescending(d => d.FullName == keeping ? DateTime.MaxValue : d.LastWriteTimeUtc)
                .Skip(KeptPlaybackFolders);
            foreach (var old in kept)
            {
                using (var held = DataFolderLock.TryTake(old.FullName, out _))
                {
                    if (held is null)
                        continue;
                }
                try
                {
                    old.Delete(recursive: true);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Another user's, or in use: left for the next playback.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary folder that cannot be listed keeps what it has.
        }
        return removed;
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
    /// Marks the folder as a playback's, then puts the recorded start settings in it (or removes an earlier
    /// playback's, when the run started with none). A folder with a player's progress is refused (checked again
    /// here, under the folder's lock).
    /// </summary>
    public static void PrepareSettings(ReplayRun run, string dataFolder)
    {
        var path = Path.Combine(dataFolder, DataFolder.SettingsFileName);
        try
        {
            var kind = SafeFile.Inspect(path);
            if (kind is FileKind.Link or FileKind.Directory)
                throw new FatalException($"The data folder \"{dataFolder}\" cannot take the replay's settings: prefs.json there is {SafeFile.Describe(path, kind)}.");
            if (WhyNotPlaybackFolder(dataFolder) is string refusal)
                throw new FatalException(refusal);
            SafeFile.Replace(Path.Combine(dataFolder, PlaybackMarkName), "This folder is a replay's playback: its prefs.json is the replay's, not a player's.\n"u8);
            if (run.StartSettings is not null)
                SafeFile.Replace(path, Encoding.UTF8.GetBytes(run.StartSettings));
            else if (kind != FileKind.Missing)
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The data folder \"{dataFolder}\" cannot take the replay's settings: {ex.Message}");
        }
    }
}
