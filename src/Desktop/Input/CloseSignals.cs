using System.Runtime.InteropServices;
using Desktop.Files;

namespace Desktop.Input;

/// <summary>
/// A request to end from outside (SIGTERM from a logout, a shutdown or <c>kill</c>; SIGINT from Ctrl+C; SIGQUIT;
/// on Windows the console's Ctrl+C, Ctrl+Break, close, logoff and shutdown) closes the run as the window's close
/// button does: the next frame is the last, the window's place is saved and the log ends as usual. A second signal
/// ends the program at once. On Windows the system ends the process as soon as the handler of a close, logoff or
/// shutdown returns, so that handler waits (a few seconds at most) for the run to finish its close.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    // Windows allows a console's close handler about five seconds before it ends the process.
    private static readonly TimeSpan WindowsCloseWait = TimeSpan.FromSeconds(4);

    private const int None = 0;
    private const int Asked = 1;
    private const int Taken = 2;

    private static int s_state;
    private static int s_signals;
    private static string s_signalName = "";

    private readonly PosixSignalRegistration[] _registrations;
    private readonly ManualResetEventSlim _closed = new();

    private CloseSignals()
    {
        Volatile.Write(ref s_state, None);
        Volatile.Write(ref s_signals, 0);
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handle),
        ];
    }

    /// <summary>A signal asked the run to close.</summary>
    public static bool Requested => Volatile.Read(ref s_state) != None;

    /// <summary>The name of the signal that asked, for the log.</summary>
    public static string SignalName => Volatile.Read(ref s_signalName);

    /// <summary>Listens for the signals until disposed, after the run has closed.</summary>
    public static CloseSignals Listen() => new();

    /// <summary>The run has closed: the handlers are let go (a signal from now on ends the program at once).</summary>
    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _closed.Set();
    }

    /// <summary>
    /// True once, for the frame that first sees a signal's request: the frame input asks to close, as the window's
    /// close button does, and says so in the log.
    /// </summary>
    public static bool TakeRequest()
    {
        if (Interlocked.CompareExchange(ref s_state, Taken, Asked) != Asked)
            return false;
        // A line of the desktop's, not of the run: a playback of this run sees the recorded close, not the signal.
        HostLog.Info($"{SignalName}: the program closes as the window's close button does.");
        return true;
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Arrive(context.Signal) is int status)
        {
            Environment.Exit(status);
            return;
        }
        if (OperatingSystem.IsWindows() && context.Signal == PosixSignal.SIGTERM)
            _closed.Wait(WindowsCloseWait);
    }

    /// <summary>
    /// What a signal does: the first asks the run to close (null); a second one ends the program now, with the
    /// status a shell gives a program its signal ended (given here).
    /// </summary>
    internal static int? Arrive(PosixSignal signal)
    {
        if (Interlocked.Increment(ref s_signals) > 1)
            return 128 + Number(signal);
        Volatile.Write(ref s_signalName, signal.ToString());
        Interlocked.CompareExchange(ref s_state, Asked, None);
        return null;
    }
}
