using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// A lost connection to the X display: its server ended or crashed, or the window was killed from outside (xkill).
/// The X client library would print its own message and end the process with status 1, with nothing of the run
/// written. Instead the run ends as a close does, as far as it still can: one line, then what the program gave to
/// write (the window's place, the recording, a crash replay), and the process ends with <see cref="ExitStatus"/>.
/// Nothing of the window library is called any more: its connection is gone.
/// </summary>
public static unsafe partial class DisplayLoss
{
    /// <summary>The exit status of a run whose display went away.</summary>
    public const int ExitStatus = 3;

    public const string Line = "The connection to the display was lost (its X server ended, or the window was killed from outside): the game ends as a close does, as far as it still can.";

    private static Action? s_ending;
    private static int s_lost;
    private static bool s_armed;

    /// <summary>
    /// From now on a lost display runs <paramref name="ending"/> (which must not touch the window) and ends the
    /// process. Where there is no X client library (Windows, macOS, Wayland alone) nothing changes.
    /// </summary>
    public static void Arm(Action ending)
    {
        s_ending = ending;
        if (s_armed || !OperatingSystem.IsLinux())
            return;
        try
        {
            XSetIOErrorHandler(&OnLost);
            s_armed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library: the window is not on X.
        }
    }

    /// <summary>The run is over: a display lost now ends the process with the line alone.</summary>
    public static void Disarm() => s_ending = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLost(nint display)
    {
        if (Interlocked.Exchange(ref s_lost, 1) == 0)
        {
            try
            {
                if (s_ending is Action ending)
                    ending();
                else
                    Console.Error.WriteLine(Line);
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
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
