/*
 * Condenses frame times in nanoseconds into one invariant-culture text line, which Parse splits
 * back by position, so both methods must agree on field order.
 */
using System.Globalization;

namespace BenchShared;

/// <summary>Per-frame samples printed by a child process as one line: "frames median p99" in microseconds.</summary>
public static class FrameStats
{
    public const string Prefix = "cpu-per-frame-us";

    public static string Line(long[] nanos)
    {
        // Sorting a copy leaves the caller's array in its order.
        var sorted = (long[])nanos.Clone();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2] / 1000.0;
        // The index is cut, not rounded: 150 samples give 148, the second largest.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))] / 1000.0;
        return string.Create(CultureInfo.InvariantCulture, $"{Prefix} {sorted.Length} {median:F1} {p99:F1}");
    }

    public static (double Median, double P99)? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var p = line.Split(' ');
        return (double.Parse(p[2], CultureInfo.InvariantCulture), double.Parse(p[3], CultureInfo.InvariantCulture));
    }
}
