using Engine.Storage;

namespace Desktop.Files;

/// <summary>
/// One run per data folder: an exclusive lock on the lock file in it, held for the run and taken from the operating
/// system itself (<see cref="OsFileLock"/>), whatever the runtime's file-locking switch says. The system releases it
/// when the process ends in any way, a kill included, so a lock file left behind never blocks a start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = DataFolder.LockFileName;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or null with one line saying why: another run holds it, the folder
    /// cannot be written, or a link or a folder stands in the lock file's place. A lock file that cannot be opened but
    /// that no run holds (read-only, another user's), and a FIFO, a device or a socket in its place, are replaced
    /// (those three never opened). Taking it changes nothing else in the folder.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = null;
        var kind = SafeFile.Inspect(path);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.EmptyOrSpecial))
        {
            problem = $"The lock file \"{path}\" is {SafeFile.Describe(path, kind)}; remove it to start the game on this data folder.";
            return null;
        }
        // Opening a FIFO waits for a writer (and a device is no lock file): such an entry is replaced unopened, as no
        // run's lock file is ever one.
        if (kind == FileKind.EmptyOrSpecial && FileType.IsSpecial(FileType.Of(path)))
        {
            var replaced = ReplaceUnopened(path);
            if (replaced is null)
                problem = $"The lock file \"{path}\" is {FileType.Describe(FileType.Of(path))} and cannot be replaced; remove it to start the game on this data folder.";
            return replaced is null ? null : new DataFolderLock(replaced);
        }
        string running = $"The game is already running on the data folder \"{folder}\"; close it first (or give another folder with --data-dir DIR).";
        FileStream? stream = null;
        try
        {
            var opened = Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, out bool held);
            if (held)
            {
                problem = running;
                return null;
            }
            // Whether or not the lock file opened, a folder that takes no new file cannot keep anything of a run.
            if (WhyNotWritable(folder) is string why)
            {
                opened?.Dispose();
                problem = $"The data folder \"{folder}\" cannot be written ({why}); nothing could be saved there. Give another folder with --data-dir DIR.";
                return null;
            }
            stream = opened ?? Replace(path, out held);
            if (stream is null)
            {
                problem = held ? running : $"The lock file \"{path}\" cannot be opened or replaced; remove it to start the game on this data folder.";
                return null;
            }
            var taken = new DataFolderLock(stream);
            stream = null;
            return taken;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    /// <summary>Why no new file can be made in <paramref name="folder"/> (a read-only folder or disk, a system folder), or null when one can.</summary>
    public static string? WhyNotWritable(string folder)
    {
        var probe = Path.Combine(folder, SafeFile.TemporaryName(FileName));
        try
        {
            // Exclusive, with a name of the temporary kind: nothing there is opened, and a kill leaves a file the next start removes.
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    public void Dispose() => _stream.Dispose();

    /// <summary>The lock file opened and locked; null when it cannot be opened, with <paramref name="held"/> when that is because a run holds it.</summary>
    private static FileStream? Open(string path, FileMode mode, FileAccess access, out bool held)
    {
        held = false;
        FileStream stream;
        try
        {
            // FileShare.None adds the runtime's own lock where it takes one (a sharing mode on Windows).
            stream = new FileStream(path, mode, access, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException ex)
        {
            held = OsFileLock.IsHeldElsewhere(ex);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            if (OsFileLock.TryTake(stream))
                return stream;
            held = true;
        }
        catch (IOException)
        {
            // A file system without locks: the runtime's lock, where it took one, is all there is.
            if (!OperatingSystem.IsWindows())
                return stream;
        }
        stream.Dispose();
        return null;
    }

    /// <summary>A new lock file, locked, renamed over what stands at <paramref name="path"/> without opening it; null when that fails.</summary>
    private static FileStream? ReplaceUnopened(string path)
    {
        var temp = Path.Combine(Path.GetDirectoryName(path)!, SafeFile.TemporaryName(FileName));
        var fresh = Open(temp, FileMode.CreateNew, FileAccess.ReadWrite, out _);
        if (fresh is null)
            return null;
        try
        {
            if (OperatingSystem.IsWindows() && File.Exists(path))
                File.SetAttributes(path, FileAttributes.Normal);
            File.Move(temp, path, overwrite: true);
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fresh.Dispose();
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The next start removes it as a leftover.
            }
            return null;
        }
    }

    /// <summary>
    /// A lock file that cannot be opened for writing: when no run holds it (its lock is free, or it cannot even be read,
    /// which a running game's lock file always can), a new one takes its place, locked before it is renamed there.
    /// </summary>
    private static FileStream? Replace(string path, out bool held)
    {
        using var old = Open(path, FileMode.Open, FileAccess.Read, out held);
        return held ? null : ReplaceUnopened(path);
    }
}
