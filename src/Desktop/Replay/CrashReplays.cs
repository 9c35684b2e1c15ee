using System.Globalization;
using Desktop.Files;
using Engine.Storage;

namespace Desktop.Replay;

/// <summary>
/// The replays kept after an unexpected error, beside the log as player-crash-….replay: each under a name no other
/// crash has, and only the newest few in a folder.
/// </summary>
public static class CrashReplays
{
    public const string FilePrefix = DataFolder.CrashReplayPrefix;
    public const string FileExtension = ".replay";

    /// <summary>Crash replays kept in a data folder: the newest few stay, older ones are removed when another is kept.</summary>
    public const int Kept = 5;

    /// <summary>
    /// After an unexpected error: keeps the replay of <paramref name="session"/> beside the log under a name no other
    /// crash has (made exclusively, so two crashes in one second keep two files) and removes the oldest beyond the
    /// newest few; returns its path, or null when there is none to keep. A run with --record writes its file too.
    /// </summary>
    public static string? Keep(ReplaySession session, string dataFolder, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (session.ReplayBytes() is not byte[] bytes)
            return null;
        string stem = FilePrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? kept = null;
        try
        {
            for (int n = 1; n <= 1000 && kept is null; n++)
            {
                var path = Path.Combine(dataFolder, stem + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + FileExtension);
                if (SafeFile.CreateNew(path, bytes))
                    kept = path;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (kept is not null)
            Prune(dataFolder, kept);
        session.SaveRecording(dataFolder);
        return kept;
    }

    /// <summary>Removes the oldest crash replays of the folder beyond the newest few (the one just kept always stays).</summary>
    public static int Prune(string dataFolder, string? justKept = null)
    {
        int removed = 0;
        try
        {
            var old = new DirectoryInfo(dataFolder).EnumerateFiles(FilePrefix + "*" + FileExtension)
                .Where(f => f.LinkTarget is null)
                .OrderByDescending(f => f.FullName == justKept ? DateTime.MaxValue : f.LastWriteTimeUtc)
                .ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(Kept);
            foreach (var file in old)
            {
                file.Delete();
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What cannot be removed now is removed after the next crash.
        }
        return removed;
    }
}
