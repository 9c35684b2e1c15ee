using System.Runtime.InteropServices;
using Desktop.Files;
using Desktop.Window;

namespace Desktop.Startup;

/// <summary>
/// How the program ends once its run is over and everything the run writes is written (the progress, the window's
/// place, the log, a recording): on Linux the process ends at once. The window, its OpenGL context and
/// the sound device are then taken down by the system, as after any process, instead of one by one by the window's
/// thread (the software renderer joins its threads and LLVM runs its destructors: 30-40 ms after the last frame,
/// with the window still on the screen). Elsewhere the program ends as it always has.
/// </summary>
internal static partial class ProcessEnd
{
    private static bool s_armed;

    /// <summary>Called once by the program's entry, before the run: the run's end is the process's end.</summary>
    public static void Arm()
    {
        s_armed = OperatingSystem.IsLinux();
        DesktopHost.WindowEndsWithProcess = s_armed;
    }

    /// <summary>Ends the process with <paramref name="code"/>, or gives it back to return from the entry.</summary>
    public static int Now(int code)
    {
        if (!s_armed)
            return code;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // A reader that went away (a closed pipe) takes nothing more.
        }
        StartTrace.Mark("exit");
        Exit(code);
        return code;
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
