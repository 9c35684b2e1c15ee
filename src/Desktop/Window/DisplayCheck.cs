using System.Runtime.InteropServices;
using Desktop.Input;
using Engine.Core;

namespace Desktop.Window;

/// <summary>Whether a window can be opened at all, asked before Raylib tries (it crashes when it cannot).</summary>
public static class DisplayCheck
{
    /// <summary>What to do instead, naming the program as it was started (the published one, or the source build).</summary>
    public static string Remedy => RemedyFor(DesktopIdentity.IsPublished);

    public static string NoDisplayMessage => "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. " + Remedy;

    public static string RemedyFor(bool published) =>
        $"Run with --headless for no window, or under a virtual screen: xvfb-run -a {DesktopIdentity.StartCommand(published)}";

    /// <summary>On Linux and the BSDs a window needs an X or Wayland display; elsewhere there is always a desktop.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Null when a window can open; else the one line that says why not. Raylib's window goes through X11
    /// (XWayland on a Wayland desktop), so on Linux the X display must open.
    /// </summary>
    public static string? WhyNoWindow(Func<string, string?> environment)
    {
        if (!HasDisplay(environment))
            return NoDisplayMessage;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No X display: only WAYLAND_DISPLAY is set and the window needs X11 (XWayland sets DISPLAY). " + Remedy;
        if (!NativeLibrary.TryLoad(X11Display.Library, out _))
            return "The X11 client library (libX11.so.6) is not installed, so no window can open. " + Remedy;
        // The library stays loaded: the window loads it again at once, and loading it twice costs the start time.
        nint connection;
        try
        {
            connection = X11Display.XOpenDisplay(null);
        }
        catch (EntryPointNotFoundException)
        {
            return "The X11 client library (libX11.so.6) cannot open displays. " + Remedy;
        }
        if (connection == 0)
            return $"The display \"{display}\" cannot be opened. " + Remedy;
        nint before = Interlocked.Exchange(ref s_heldConnection, connection);
        if (before != 0)
            _ = X11Display.XCloseDisplay(before);
        return null;
    }

    /// <summary>
    /// Closes the display connection the check keeps open (called once the window is open, or when the program
    /// ends without one). An X server with no client left resets itself, and the window's own connection would
    /// wait for that (about 15 ms on a virtual screen, before any window is shown); with the check's connection
    /// still open, it never has to.
    /// </summary>
    public static void LetGo()
    {
        nint connection = Interlocked.Exchange(ref s_heldConnection, 0);
        if (connection != 0)
            _ = X11Display.XCloseDisplay(connection);
    }

    // A connection to the X server, not state of the game: a reset between runs leaves it to the next LetGo.
    [KeepAcrossReset]
    private static nint s_heldConnection;
}
