using Engine.Storage;

namespace Desktop.Hosting;

/// <summary>
/// One run per data folder: an exclusive lock on the lock file in it, held for the run. The operating system
/// releases it when the process ends in any way, a kill included, so a lock file left behind never blocks a start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or null with one line saying why when another run holds it
    /// (or the lock file cannot be used). Taking it changes nothing else in the folder.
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
        try
        {
            // FileShare.None is an exclusive lock: flock on Unix, a sharing mode on Windows; both end with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            problem = $"The game is already running on the data folder \"{folder}\"; close it first (or give another folder with --data-dir DIR).";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"The lock file \"{path}\" cannot be opened: {ex.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
