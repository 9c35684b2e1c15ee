using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Makes the C heap give large blocks back to the system when they are freed. The software renderer keeps each
/// texture in a block of its own; glibc would otherwise raise its mmap threshold after the first such block is freed
/// and carve later textures out of a heap that never shrinks, so textures let go would not lower the memory in use.
/// Smaller textures (an item's pieces) still come from the heap; once some are let go, <see cref="Trim"/> gives the
/// pages they leave free in its middle back to the system as well.
/// </summary>
public static partial class NativeMemoryReturn
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int Threshold = 256 * 1024;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallOpt(MmapThreshold, Threshold);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own policy.
        }
    }

    /// <summary>Gives the C heap's free pages back to the system (glibc's malloc_trim); nothing elsewhere.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || s_noTrim)
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): it keeps its own policy.
            s_noTrim = true;
        }
    }

    private static bool s_noTrim;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
