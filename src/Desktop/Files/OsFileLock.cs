using System.Runtime.InteropServices;

namespace Desktop.Files;

/// <summary>
/// An exclusive lock on an open file taken from the operating system itself (flock on Unix, LockFileEx on Windows),
/// so no runtime switch can turn it off. It ends when the file is closed or the process ends in any way.
/// </summary>
internal static partial class OsFileLock
{
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int Interrupted = 4;

    private const uint LockFileExclusive = 0x2;
    private const uint LockFileFailImmediately = 0x1;
    private const int ErrorLockViolation = 33;
    private const int ErrorSharingViolation = 32;

    /// <summary>The number an error of "another process holds it" has here (EWOULDBLOCK on Unix).</summary>
    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>True when the lock is taken, false when another open file holds it; an IOException for anything else.</summary>
    public static bool TryTake(FileStream stream)
    {
        var handle = stream.SafeFileHandle;
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            nint raw = handle.DangerousGetHandle();
            if (OperatingSystem.IsWindows())
            {
                if (LockWholeFile(raw))
                    return true;
                int error = Marshal.GetLastPInvokeError();
                return error is ErrorLockViolation or ErrorSharingViolation
                    ? false
                    : throw new IOException($"the system refused the lock (error {error})");
            }
            while (true)
            {
                if (Flock((int)raw, LockExclusive | LockNoWait) == 0)
                    return true;
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Interrupted)
                    continue;
                return errno == WouldBlock ? false : throw new IOException($"the system refused the lock (error {errno})");
            }
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>Whether an exception of opening a file says another process holds it (its sharing or lock refused it).</summary>
    public static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows()
            ? (ex.HResult & 0xFFFF) is ErrorSharingViolation or ErrorLockViolation
            : ex.HResult == WouldBlock && ex is not FileNotFoundException and not DirectoryNotFoundException;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    private static unsafe bool LockWholeFile(nint file)
    {
        var overlapped = default(NativeOverlapped);
        return LockFileEx(file, LockFileExclusive | LockFileFailImmediately, 0, 1, 0, &overlapped) != 0;
    }

    [LibraryImport("kernel32.dll", EntryPoint = "LockFileEx", SetLastError = true)]
    private static unsafe partial int LockFileEx(nint file, uint flags, uint reserved, uint bytesLow, uint bytesHigh, NativeOverlapped* overlapped);
}
