using System.Globalization;

namespace Engine.Storage;

/// <summary>What stands at a path, looked at without following a link and without opening it.</summary>
public enum FileKind
{
    Missing,

    /// <summary>A file with something in it.</summary>
    Regular,

    /// <summary>An empty file or a special one (a FIFO, a device, a socket): both report no length, and opening a FIFO could wait for ever.</summary>
    EmptyOrSpecial,

    Directory,

    /// <summary>A symbolic link or another reparse point, whatever it points to.</summary>
    Link,
}

/// <summary>A write refused because of what stands at the path (a link, a folder, a special file).</summary>
public sealed class RefusedFileException(string message) : IOException(message);

/// <summary>
/// Reading and replacing small files of the data folder safely. A replace writes a temporary file of its own
/// beside the target (created exclusively, so nothing planted there is opened or followed), flushes it to the
/// disk and renames it over the target: a process killed at any moment leaves the old or the new file, and two
/// writers never share a temporary file. Nothing is written through a link.
/// </summary>
public static class SafeFile
{
    /// <summary>What stands at <paramref name="path"/>, the link itself when it is one.</summary>
    public static FileKind Inspect(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return FileKind.Link;
        if (info.Exists)
        {
            if (info.Attributes.HasFlag(FileAttributes.ReparsePoint))
                return FileKind.Link;
            return info.Length == 0 ? FileKind.EmptyOrSpecial : FileKind.Regular;
        }
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    /// <summary>
    /// For a file that is only read: the path a link leads to in the end (the path itself when it is no link) and
    /// what stands there, so the target is held to the same rules as a plain file would be.
    /// </summary>
    public static string FollowForReading(string path, out FileKind kind)
    {
        kind = Inspect(path);
        if (kind != FileKind.Link)
            return path;
        var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        kind = Inspect(target);
        return target;
    }

    /// <summary>Describes a kind that is not a readable file, for a message ("a link to \"/dev/zero\"").</summary>
    public static string Describe(string path, FileKind kind) => kind switch
    {
        FileKind.Link => $"a link to \"{LinkTarget(path)}\"",
        FileKind.Directory => "a folder",
        FileKind.EmptyOrSpecial => "empty or not a regular file",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; null with the reason otherwise. Links,
    /// folders and special files are never opened, and a file that grows while it is read is cut off, not read on.
    /// </summary>
    public static byte[]? ReadBounded(string path, long maxBytes, out FileKind kind, out string? refusal)
    {
        refusal = null;
        kind = Inspect(path);
        switch (kind)
        {
            case FileKind.Missing:
                return null;
            case FileKind.EmptyOrSpecial:
                return [];
            case FileKind.Regular:
                break;
            default:
                refusal = $"it is {Describe(path, kind)}";
                return null;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        if (stream.Length > maxBytes)
        {
            refusal = $"it is larger than {maxBytes} bytes";
            return null;
        }
        var buffer = new byte[Math.Min(stream.Length, maxBytes + 1)];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
                break;
            total += n;
        }
        if (total > maxBytes || stream.Length > maxBytes)
        {
            refusal = $"it is larger than {maxBytes} bytes";
            return null;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> by <paramref name="bytes"/> atomically. Throws
    /// <see cref="RefusedFileException"/> when a link, a folder or a special file stands there, and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk says no; the
    /// temporary file is removed again whatever happens.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var kind = Inspect(full);
        if (kind is FileKind.Link or FileKind.Directory)
            throw new RefusedFileException($"\"{full}\" is {Describe(full, kind)}; it is not written through");
        var temp = WriteTemporary(full, bytes);
        bool renamed = false;
        try
        {
            // Looked at again just before the rename: what the rename replaces is the entry itself, never a target.
            kind = Inspect(full);
            if (kind is FileKind.Link or FileKind.Directory)
                throw new RefusedFileException($"\"{full}\" is {Describe(full, kind)}; it is not written through");
            File.Move(temp, full, overwrite: true);
            renamed = true;
        }
        finally
        {
            if (!renamed)
                TryDelete(temp);
        }
    }

    /// <summary>
    /// Writes a new file at <paramref name="path"/> as safely as <see cref="Replace"/>, but only where nothing stands
    /// yet: false, leaving what is there untouched, when the name is taken (the rename never replaces).
    /// </summary>
    public static bool CreateNew(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var temp = WriteTemporary(full, bytes);
        bool renamed = false;
        try
        {
            if (Inspect(full) != FileKind.Missing)
                return false;
            try
            {
                File.Move(temp, full, overwrite: false);
            }
            catch (IOException) when (Inspect(full) != FileKind.Missing)
            {
                // Taken between the look and the rename: the other one stays.
                return false;
            }
            renamed = true;
            return true;
        }
        finally
        {
            if (!renamed)
                TryDelete(temp);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a fresh temporary file beside <paramref name="full"/>, flushed to the disk,
    /// and gives its path; a failed write leaves no temporary behind.
    /// </summary>
    private static string WriteTemporary(string full, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, TemporaryName(Path.GetFileName(full)));
        try
        {
            // CreateNew fails on anything already there, a planted link included, instead of opening it.
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>
    /// Removes the temporary files that replaces in <paramref name="folder"/> left behind (a full disk, a killed
    /// process), for every file saved there through this type. Only for a folder this process alone writes
    /// (under its lock); returns how many were removed.
    /// </summary>
    public static int RemoveLeftoverTemporaries(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFileSystemEntries(folder, ".*.tmp"))
            {
                if (IsTemporaryName(Path.GetFileName(file)) && Inspect(file) is not FileKind.Directory && TryDelete(file))
                    removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could clean.
        }
        return removed;
    }

    /// <summary>
    /// A hidden name beside the target, unique to this process and this write. The 12 random hex digits come from a
    /// new Guid's first 48 bits, which are drawn from the system's secure random source as RandomNumberGenerator's
    /// are, without loading the cryptography library on the way to the first window.
    /// </summary>
    public static string TemporaryName(string fileName) =>
        $".{fileName}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..12]}.tmp";

    /// <summary>
    /// True for a name <see cref="TemporaryName"/> gives (".NAME.PID-RANDOM.tmp"), and for the one shared name
    /// ".prefs.json.tmp" that earlier versions used.
    /// </summary>
    public static bool IsTemporaryName(string name)
    {
        if (name == LegacyTemporaryName)
            return true;
        if (name.Length < 2 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal))
            return false;
        var stem = name.AsSpan(0, name.Length - 4);
        int dot = stem.LastIndexOf('.');
        if (dot <= 1)
            return false;
        var tail = stem[(dot + 1)..];
        int dash = tail.IndexOf('-');
        return dash > 0
            && int.TryParse(tail[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && tail[(dash + 1)..] is { Length: 12 } random
            && random.IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    private const string LegacyTemporaryName = ".prefs.json.tmp";

    private static string LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget ?? new DirectoryInfo(path).LinkTarget ?? "?";
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
