using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// A lost connection to the X display: its server ended or crashed, or the window was killed from outside (xkill);
/// or a request of the window the display refused (the window destroyed by another client). The X client library
/// would print its own message and end the process with status 1, with nothing of the run written. Instead the run ends as a close does, as far as it still can: one line, then what the program gave to
/// write (the window's place, the recording, a crash replay), and the process ends with <see cref="ExitStatus"/>.
/// Nothing of the window library is called any more: its connection is gone.
/// </summary>
public static unsafe partial class DisplayLoss
{
    /// <summary>The exit status of a run whose display went away.</summary>
    public const int ExitStatus = 3;

    public const string Line = "The connection to the display was lost (its X server ended, or the window was killed from outside): the game ends as a close does, as far as it still can.";

    private static Action<string>? s_ending;
    private static int s_lost;
    private static bool s_armed;

    /// <summary>
    /// From now on a lost display, or a request of the window it refuses, runs <paramref name="ending"/> with the line
    /// to write (which must not touch the window) and ends the process. Where there is no X client library (Windows, macOS, Wayland alone) nothing changes.
    /// </summary>
    public static void Arm(Action<string> ending)
    {
        s_ending = ending;
        if (s_armed || !OperatingSystem.IsLinux())
            return;
        try
        {
            XSetIOErrorHandler(&OnLost);
            // The window library puts its own handler in place around the calls whose errors it expects, and ours back after.
            XSetErrorHandler(&OnError);
            s_armed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library: the window is not on X.
        }
    }

    /// <summary>The run is over: a display lost now ends the process with the line alone.</summary>
    public static void Disarm() => s_ending = null;

    /// <summary>The line of a request the display refused, the window's own gone (destroyed from outside) or another.</summary>
    public static string RefusedLine(int errorCode, int requestCode) =>
        (errorCode is BadWindow or BadDrawable
            ? "The window was destroyed from outside"
            : "The display refused one of the window's requests")
        + FormattableString.Invariant($" (X error {errorCode} on request {requestCode}): the game ends as a close does, as far as it still can.");

    private const int BadWindow = 3;
    private const int BadDrawable = 9;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLost(nint display)
    {
        End(Line);
        return 0;
    }

    /// <summary>
    /// An error of a request outside the window library's own checks: the X client library would print it raw and end
    /// the process with status 1. The window cannot go on (most often it was destroyed by another client).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent on a 64-bit system: type, display, resource id, serial, then the error and request codes at 32 and 33.
        End(RefusedLine(((byte*)errorEvent)[32], ((byte*)errorEvent)[33]));
        return 0;
    }

    private static void End(string line)
    {
        if (Interlocked.Exchange(ref s_lost, 1) == 0)
        {
            try
            {
                if (s_ending is Action<string> ending)
                    ending(line);
                else
                    Console.Error.WriteLine(line);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"error: after the display was lost, the run's files could not all be written: {ex.Message}");
            }
        }
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // A reader that went away takes nothing more.
        }
        // Returning would let the X client library end the process with its own message and status.
        Exit(ExitStatus);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
