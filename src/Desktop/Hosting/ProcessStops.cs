using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Hosting;

/// <summary>
/// Tells the frame that follows a stretch in which the process stood still: stopped and continued (SIGSTOP and
/// SIGCONT, a shell's Ctrl+Z and fg), held by a debugger, or a computer that slept. The frame loop takes it as the
/// application going to the background and back, as a phone does after its screen was off: game time does not jump,
/// the components hear a pause and a resume, sounds stop and go on.
/// </summary>
public sealed partial class ProcessStops : IDisposable
{
    /// <summary>A gap between two frames of at least this much wall-clock time is a stop, not a slow frame.</summary>
    public const double StopSeconds = 3.0;

    private const int BootClock = 7;

    private static int s_continued;

    private readonly PosixSignalRegistration? _continued;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastRunning;
    private double _lastWall;
    private double? _pending;
    private double _pendingSince;

    /// <summary>How long a long gap waits for the continue signal that would make it a stop.</summary>
    private const double SignalWaitSeconds = 1.0;

    private ProcessStops(PosixSignalRegistration? continued)
    {
        _continued = continued;
        _lastWall = WallSeconds();
    }

    /// <summary>Starts watching: from now on <see cref="TakeStop"/> tells a stop since its last call.</summary>
    public static ProcessStops Watch()
    {
        PosixSignalRegistration? continued = null;
        if (!OperatingSystem.IsWindows())
            continued = PosixSignalRegistration.Create(PosixSignal.SIGCONT, _ => Interlocked.Exchange(ref s_continued, 1));
        Interlocked.Exchange(ref s_continued, 0);
        return new ProcessStops(continued);
    }

    /// <summary>
    /// Once a frame: the wall-clock seconds the process stood still since the last call, or null when it did not.
    /// A gap of <see cref="StopSeconds"/> or more counts when the process was continued after a stop, or the system
    /// slept meanwhile (its boot clock ran on while the process's clock stood), or, with <paramref name="anyLongGap"/>
    /// (a window, which a frame that long leaves frozen on the screen anyway), whatever held it.
    /// </summary>
    public double? TakeStop(bool anyLongGap)
    {
        double running = _clock.Elapsed.TotalSeconds;
        double wall = Math.Max(WallSeconds(), _lastWall + (running - _lastRunning));
        double gap = wall - _lastWall;
        double slept = gap - (running - _lastRunning);
        _lastRunning = running;
        _lastWall = wall;
        if (gap >= StopSeconds)
        {
            _pending = gap;
            _pendingSince = running;
        }
        if (_pending is not double stop)
            return null;
        // The signal is handled on a thread of its own, often a moment after the first frame has run again.
        bool continued = Interlocked.Exchange(ref s_continued, 0) == 1;
        if (anyLongGap || continued || slept >= StopSeconds)
        {
            _pending = null;
            return stop;
        }
        if (running - _pendingSince > SignalWaitSeconds)
            _pending = null;
        return null;
    }

    /// <summary>
    /// The frame after a stop of <paramref name="gap"/> seconds: the game goes to the background and comes back before
    /// it (a replay records both), and the host's log says so.
    /// </summary>
    public static void TakeAsPause(Engine.EngineRuntime runtime, double gap)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Files.HostLog.Info(FormattableString.Invariant(
            $"The program stood still for {gap:0.0} s (stopped, asleep or held by a debugger): the game takes it as a pause and goes on."));
        runtime.SetPaused(true);
        runtime.SetPaused(false);
    }

    public void Dispose() => _continued?.Dispose();

    /// <summary>Seconds of a clock that runs on while the system sleeps (the boot clock on Linux; elsewhere the process's own).</summary>
    private double WallSeconds()
    {
        if (OperatingSystem.IsLinux())
        {
            Span<long> time = stackalloc long[2];
            unsafe
            {
                fixed (long* t = time)
                {
                    if (ClockGetTime(BootClock, t) == 0)
                        return time[0] + (time[1] / 1e9);
                }
            }
        }
        return _clock.Elapsed.TotalSeconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static unsafe partial int ClockGetTime(int clock, long* time);
}
