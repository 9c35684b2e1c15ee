using System.Runtime.InteropServices;

namespace BenchShared;

/// <summary>CPU time of the whole process (every thread, the software renderer's included), in nanoseconds.</summary>
public static partial class CpuClock
{
    private const int ProcessCpuTimeId = 2;

    public static long ProcessNanoseconds()
    {
        _ = ClockGetTime(ProcessCpuTimeId, out var t);
        return (t.Seconds * 1_000_000_000L) + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
