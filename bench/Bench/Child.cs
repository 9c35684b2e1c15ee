using System.Diagnostics;

namespace Bench;

/// <summary>A child process of the benchmark with its standard output read line by line as it comes.</summary>
public sealed class Child : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly long _started;
    private long _firstFrameAt = -1;
    private long _gameFrameAt = -1;

    public const string FirstFrameLine = "first frame presented";

    /// <summary>The game's own first frame, after its loading screen (bare programs have no such line).</summary>
    public const string GameFrameLine = "first game frame presented";

    private Child(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            if (e.Data == FirstFrameLine)
                Interlocked.CompareExchange(ref _firstFrameAt, Stopwatch.GetTimestamp(), -1);
            if (e.Data == GameFrameLine)
                Interlocked.CompareExchange(ref _gameFrameAt, Stopwatch.GetTimestamp(), -1);
            lock (_lines)
                _lines.Add(e.Data);
        };
        // The game's log echoes to standard error; it is read so the pipe never fills.
        _process.ErrorDataReceived += (_, _) => { };
        _started = Stopwatch.GetTimestamp();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Pid => _process.Id;

    public bool HasExited => _process.HasExited;

    public static Child Start(string program, params string[] args) => new(program, args);

    /// <summary>
    /// This benchmark again, as a child doing one part of the work: started as its own program, or through the same
    /// host with the same assembly when it was started as <c>dotnet Bench.dll</c>.
    /// </summary>
    public static Child StartSelf(params string[] args)
    {
        var (program, prefix) = Self();
        return new(program, [.. prefix, .. args]);
    }

    /// <summary>The program and the first arguments that start this benchmark again.</summary>
    public static (string Program, string[] Prefix) Self()
    {
        string process = Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark's own program is not known.");
        return Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? (process, [typeof(Child).Assembly.Location])
            : (process, []);
    }

    /// <summary>Milliseconds from the process start to its "first frame presented" line, waiting for it.</summary>
    public double WaitFirstFrameMs(int timeoutMs = 60_000)
    {
        var sw = Stopwatch.StartNew();
        while (Interlocked.Read(ref _firstFrameAt) < 0)
        {
            if (_process.HasExited && Interlocked.Read(ref _firstFrameAt) < 0)
            {
                _process.WaitForExit();
                if (Interlocked.Read(ref _firstFrameAt) >= 0)
                    break;
                throw new InvalidOperationException($"{_process.StartInfo.FileName} ended (status {_process.ExitCode}) before its first frame.");
            }
            if (sw.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"{_process.StartInfo.FileName} showed no first frame in {timeoutMs} ms.");
            Thread.Sleep(1);
        }
        return Stopwatch.GetElapsedTime(_started, _firstFrameAt).TotalMilliseconds;
    }

    /// <summary>Milliseconds from the process start to its "first game frame presented" line, after it ended; NaN without one.</summary>
    public double GameFrameMs =>
        Interlocked.Read(ref _gameFrameAt) < 0 ? double.NaN : Stopwatch.GetElapsedTime(_started, Interlocked.Read(ref _gameFrameAt)).TotalMilliseconds;

    public int WaitExit(int timeoutMs = 600_000)
    {
        if (!_process.WaitForExit(timeoutMs))
            throw new TimeoutException($"{_process.StartInfo.FileName} did not end in {timeoutMs} ms.");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public string? Line(string prefix)
    {
        lock (_lines)
            return _lines.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
