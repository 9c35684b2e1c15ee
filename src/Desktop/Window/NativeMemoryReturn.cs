using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Makes the C heap give large blocks back to the system when they are freed. The software renderer keeps each
/// texture in a block of its own; glibc would otherwise raise its mmap threshold after the first such block is freed
/// and carve later textures out of a heap that never shrinks, so textures let go would not lower the memory in use.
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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
