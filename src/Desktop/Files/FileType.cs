using System.Runtime.InteropServices;

namespace Desktop.Files;

/// <summary>What a directory entry is, as the system keeps it (a length of 0 says nothing: an empty file, a FIFO and a device all have it).</summary>
public enum EntryType
{
    /// <summary>Not known here (no such call on this system): only what the runtime tells is known.</summary>
    Unknown,
    Missing,
    Regular,
    Directory,
    Link,
    Fifo,
    Device,
    Socket,
}

/// <summary>
/// The type and the owner of a directory entry, looked at without opening it (statx on Linux, whose record is the same
/// on every processor). Opening a FIFO waits for a writer, so what may be one is looked at this way first.
/// </summary>
public static partial class FileType
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint WantTypeModeUid = 0x1 | 0x2 | 0x8;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    private static bool s_missingCall;

    /// <summary>What stands at <paramref name="path"/>, the link itself when it is one.</summary>
    public static EntryType Of(string path) => Look(path, follow: false, out _);

    /// <summary>What a link at <paramref name="path"/> leads to in the end (the entry itself when it is no link).</summary>
    public static EntryType Followed(string path) => Look(path, follow: true, out _);

    /// <summary>Whether the entry belongs to the user this process runs as; null when that cannot be told here.</summary>
    public static bool? IsOwnedByThisUser(string path)
    {
        if (Look(path, follow: false, out uint? owner) is EntryType.Missing)
            return false;
        return owner is uint id ? id == GetEffectiveUserId() : null;
    }

    /// <summary>A FIFO, a device or a socket: an entry that must not be opened as a file.</summary>
    public static bool IsSpecial(EntryType type) => type is EntryType.Fifo or EntryType.Device or EntryType.Socket;

    /// <summary>The entry in words, for a message ("a FIFO").</summary>
    public static string Describe(EntryType type) => type switch
    {
        EntryType.Fifo => "a FIFO (a named pipe)",
        EntryType.Device => "a device",
        EntryType.Socket => "a socket",
        EntryType.Directory => "a folder",
        EntryType.Link => "a link",
        EntryType.Missing => "missing",
        EntryType.Regular => "a file",
        _ => "not a regular file",
    };

    private static unsafe EntryType Look(string path, bool follow, out uint? owner)
    {
        owner = null;
        if (!OperatingSystem.IsLinux() || s_missingCall)
            return EntryType.Unknown;
        // struct statx: 256 bytes; stx_uid at 20, stx_mode (16 bits) at 28.
        byte* record = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, follow ? 0 : AtNoFollow, WantTypeModeUid, record);
        }
        catch (EntryPointNotFoundException)
        {
            s_missingCall = true;
            return EntryType.Unknown;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is NoSuchEntry or NotAFolder ? EntryType.Missing : EntryType.Unknown;
        }
        owner = *(uint*)(record + 20);
        int mode = *(ushort*)(record + 28) & 0xF000;
        return mode switch
        {
            0x8000 => EntryType.Regular,
            0x4000 => EntryType.Directory,
            0xA000 => EntryType.Link,
            0x1000 => EntryType.Fifo,
            0x2000 or 0x6000 => EntryType.Device,
            0xC000 => EntryType.Socket,
            _ => EntryType.Unknown,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* record);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();
}
