using System.Runtime.InteropServices;

namespace BenchShared;

/// <summary>
/// Minimises and restores a window on an X server that has no window manager (a virtual screen), as a window
/// manager would tell it: the window's ICCCM WM_STATE property says Iconic (3) or Normal (1). The program in the
/// window sees what it would see when a player minimises it.
/// </summary>
public static partial class X11Iconify
{
    private const int IconicState = 3;
    private const int NormalState = 1;
    private const int PropModeReplace = 0;

    /// <summary>Minimises (true) or restores (false) window <paramref name="window"/> on <paramref name="display"/>.</summary>
    public static void Set(string display, ulong window, bool minimised)
    {
        nint x = XOpenDisplay(display);
        if (x == 0)
            throw new InvalidOperationException($"The X display \"{display}\" cannot be opened.");
        try
        {
            nint wmState = XInternAtom(x, "WM_STATE", 0);
            nint[] state = [minimised ? IconicState : NormalState, 0];
            _ = XChangeProperty(x, (nint)window, wmState, wmState, 32, PropModeReplace, state, state.Length);
            _ = XFlush(x);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, nint[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
