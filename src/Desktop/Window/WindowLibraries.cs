using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// What the window's opening on X11 spends its time on and needs not: done ahead, or not at all. Started once a run
/// is known to open a window, before the display check.
/// <list type="bullet">
/// <item>The system's OpenGL libraries and Mesa's driver are loaded on a worker thread while the start goes on (the
/// driver brings LLVM, 30-40 ms of loading that otherwise falls inside the window's opening on the window's thread).
/// The window loads the same files again and finds them loaded.</item>
/// <item>The window takes no text (the game is played with taps, keys and pads), so its input method gets an empty
/// table of compose sequences: the locale's own is read and parsed four times as the window opens (about 30 ms).
/// Set in the native environment only, which programs the game starts (a browser for an address) do not
/// inherit.</item>
/// </list>
/// </summary>
internal static partial class WindowLibraries
{
    // Mesa's software driver: since Mesa 22 one file with every Gallium driver (loading it loads the hardware
    // drivers' code as well, under whichever name the X server asks for).
    private const string MesaDriver = "swrast_dri.so";

    private static int s_started;

    /// <summary>Once per process, on Linux and the BSDs (the only systems whose window goes through X11).</summary>
    public static void Prepare()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || Interlocked.Exchange(ref s_started, 1) == 1)
            return;
        // Before any thread of ours reads the environment, and one change only: the first leaves the old table in
        // place for a reader that is still in it.
        try
        {
            _ = SetEnv("XCOMPOSEFILE", "/dev/null", 1);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library under another name: the window reads the locale's table, as any program's does.
        }
        new Thread(LoadGraphics) { IsBackground = true, Name = "GL libraries" }.Start();
    }

    private static void LoadGraphics()
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _) | !NativeLibrary.TryLoad("libGLX_mesa.so.0", out _))
            return;
        // With NVIDIA's own driver the window does not use Mesa's (unless told to), so its driver is not loaded for nothing.
        if (File.Exists("/proc/driver/nvidia/version") && Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME") != "mesa")
            return;
        foreach (var folder in DriverFolders())
        {
            var path = Path.Combine(folder, MesaDriver);
            if (File.Exists(path))
            {
                _ = NativeLibrary.TryLoad(path, out _);
                return;
            }
        }
    }

    // Where Mesa looks for its drivers: the folders it is told of, else the usual ones of the distributions.
    private static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } told)
            return told.Split(':', StringSplitOptions.RemoveEmptyEntries);
        string triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            _ => "x86_64-linux-gnu",
        };
        return [$"/usr/lib/{triplet}/dri", "/usr/lib64/dri", "/usr/lib/dri", "/usr/local/lib/dri"];
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
