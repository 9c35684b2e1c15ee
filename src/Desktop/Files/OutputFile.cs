using System.Diagnostics;
using Engine.Storage;

namespace Desktop.Files;

/// <summary>What a file the program writes on request is: a replay (--record) or a PNG picture (--screenshot).</summary>
public enum OutputKind
{
    Replay,
    Png,
}

/// <summary>
/// The files written where the command line says (--record, --screenshot): never through a link, never over a file of
/// another kind (a replay only over a replay, a screenshot only over a PNG), never over the data folder's own files,
/// and always through <see cref="SafeFile.Replace"/> (a temporary file, then a rename).
/// </summary>
public static class OutputFile
{
    /// <summary>The first bytes of a replay file (its format's mark).</summary>
    public static ReadOnlySpan<byte> ReplaySignature => "PPREPLAY"u8;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why <paramref name="path"/> must not be written as <paramref name="kind"/> in a run on <paramref name="dataFolder"/>, in one line; null when it may.</summary>
    public static string? Refusal(string option, string path, OutputKind kind, string dataFolder)
    {
        string full = Path.GetFullPath(path);
        string noun = kind == OutputKind.Replay ? "a replay" : "a PNG picture";
        if (IsDataFolderFile(full, dataFolder))
            return $"{option} \"{path}\" is one of the data folder's own files; give a file elsewhere.";
        var what = SafeFile.Inspect(full);
        switch (what)
        {
            case FileKind.Missing:
                return null;
            case FileKind.Regular:
                return IsOfKind(full, kind)
                    ? null
                    : $"{option} \"{path}\" is a file that is not {noun}; only {noun} is written over. Give another file.";
            case FileKind.EmptyOrSpecial:
                return $"{option} \"{path}\" is empty or not a regular file (a pipe or a device), not {noun}; it is not written over. Give another file.";
            default:
                return $"{option} \"{path}\" is {SafeFile.Describe(full, what)}; {noun} is not written through it. Give another file.";
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> after the same checks, first removing what writes of
    /// this file that were killed left beside it. A refusal is a <see cref="RefusedFileException"/>.
    /// </summary>
    public static void Write(string option, string path, OutputKind kind, string dataFolder, ReadOnlySpan<byte> bytes)
    {
        if (Refusal(option, path, kind, dataFolder) is string refusal)
            throw new RefusedFileException(refusal);
        RemoveLeftovers(Path.GetFullPath(path));
        SafeFile.Replace(path, bytes);
    }

    /// <summary>
    /// Removes the temporary files of earlier writes of <paramref name="full"/> (".NAME.PID-RANDOM.tmp") whose process
    /// has ended: a write killed before its rename. A temporary of a process still running is its write in progress.
    /// </summary>
    public static int RemoveLeftovers(string full)
    {
        var folder = Path.GetDirectoryName(full)!;
        string prefix = "." + Path.GetFileName(full) + ".";
        int removed = 0;
        try
        {
            foreach (var entry in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                string name = Path.GetFileName(entry);
                if (!SafeFile.IsTemporaryName(name) || !name.StartsWith(prefix, StringComparison.Ordinal))
                    continue;
                var tail = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
                if (tail.IndexOf('.') >= 0 || !int.TryParse(tail[..tail.IndexOf('-')], out int pid) || IsRunning(pid))
                    continue;
                if (SafeFile.Inspect(entry) is FileKind.Directory)
                    continue;
                File.Delete(entry);
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed or cleaned: the write below says what is wrong with it.
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool IsOfKind(string full, OutputKind kind)
    {
        var magic = kind == OutputKind.Replay ? ReplaySignature : PngSignature;
        Span<byte> head = stackalloc byte[magic.Length];
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(magic);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether <paramref name="full"/> is a file the data folder keeps for itself (settings, logs, analytics, the lock, crash replays, kept copies).</summary>
    public static bool IsDataFolderFile(string full, string dataFolder)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)), comparison))
            return false;
        return DataFolder.IsOwnFile(Path.GetFileName(full));
    }
}
