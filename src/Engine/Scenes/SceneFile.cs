using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Scenes;

/// <summary>
/// Reads a scene file with bounds: only a regular file, at most <see cref="MaxBytes"/>. A pipe with no writer, a
/// device or an endless file would otherwise hang the start or fill the memory with no message.
/// </summary>
internal static partial class SceneFile
{
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The text of the file; a <see cref="SceneLoadException"/> in one line naming it otherwise.</summary>
    public static string Read(string path)
    {
        if (Directory.Exists(path))
            throw new SceneLoadException(path, null, null, "not a regular file (a folder); refused");
        if (!File.Exists(path))
            throw new SceneLoadException(path, null, null, "the file does not exist");
        using var handle = OpenWithoutWaiting(path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // Pipes and sockets cannot seek; a device that can (/dev/zero) gives more than its length of 0.
        if (!stream.CanSeek)
            throw new SceneLoadException(path, null, null, "not a regular file (a pipe, socket or device); refused");
        long length = stream.Length;
        if (length > MaxBytes)
            throw new SceneLoadException(path, null, null, $"larger than {MaxBytes / (1024 * 1024)} MB; refused");
        var buffer = new byte[(int)length + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        if (total > length)
            throw new SceneLoadException(path, null, null, "not a regular file (a device or a file still growing); refused");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // On Unix an ordinary open of a pipe waits for a writer; opened without waiting, the check above refuses it.
    private static SafeFileHandle OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int flags = OperatingSystem.IsLinux() ? LinuxNonBlocking | LinuxCloseOnExec : BsdNonBlocking | BsdCloseOnExec;
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("the file does not exist", path),
                13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"the file cannot be opened (error {errno})"),
            };
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int BsdNonBlocking = 0x4;
    private const int BsdCloseOnExec = 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
