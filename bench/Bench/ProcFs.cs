using System.Globalization;

namespace Bench;

/// <summary>Reads a child process's CPU time and memory from /proc.</summary>
public static class ProcFs
{
    // Each thread's CPU time when last read, by process and thread id.
    private static readonly Dictionary<(int Pid, string Thread), long> LastSeen = [];

    /// <summary>
    /// CPU time of every thread of the process, in nanoseconds (the scheduler's own count, not clock ticks). A thread
    /// that has ended since an earlier reading (the runtime retires idle workers) still counts with the time it had
    /// then, so the difference of two readings never takes it out.
    /// </summary>
    public static long CpuNanoseconds(int pid)
    {
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    var text = File.ReadAllText(Path.Combine(task, "schedstat"));
                    LastSeen[(pid, Path.GetFileName(task))] = long.Parse(text.AsSpan(0, text.IndexOf(' ', StringComparison.Ordinal)), CultureInfo.InvariantCulture);
                }
                catch (IOException)
                {
                    // The thread ended while we looked.
                }
            }
        }
        catch (DirectoryNotFoundException)
        {
        }
        long total = 0;
        foreach (var (key, ns) in LastSeen)
        {
            if (key.Pid == pid)
                total += ns;
        }
        return total;
    }

    /// <summary>A line of /proc/PID/status in kilobytes ("VmRSS", "VmHWM"), or null once the process is gone.</summary>
    public static long? StatusKilobytes(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
