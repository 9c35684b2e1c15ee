using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Counts presses and releases of the left button as Windows sends them to the game's window (its window procedure,
/// chained in front of the windowing layer's own). Raylib keeps only the button's state between two reads of the
/// window's events, so a click whose press and release arrive together (a touchpad tap) never shows in it; these
/// counts do. Elsewhere than on Windows <see cref="Open"/> gives null.
/// </summary>
internal sealed unsafe partial class Win32RawClicks : IRawClicks
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;
    private const uint WmLButtonDblClk = 0x0203;

    // One window a run: the procedure Windows calls is static, so the counts and the chained procedure are too.
    private static nint s_previous;
    private static int s_presses;
    private static int s_releases;

    private readonly nint _window;

    private Win32RawClicks(nint window) => _window = window;

    public static Win32RawClicks? Open()
    {
        if (!OperatingSystem.IsWindows() || s_previous != 0)
            return null;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
            return null;
        delegate* unmanaged<nint, uint, nuint, nint, nint> procedure = &WindowProcedure;
        s_previous = SetWindowLongPtrW(window, GwlpWndProc, (nint)procedure);
        return s_previous == 0 ? null : new Win32RawClicks(window);
    }

    public (int Presses, int Releases) Drain()
    {
        // Read and reset on the main thread, which is also the thread Windows calls the procedure on.
        var counts = (s_presses, s_releases);
        s_presses = 0;
        s_releases = 0;
        return counts;
    }

    public void Dispose()
    {
        if (s_previous == 0)
            return;
        _ = SetWindowLongPtrW(_window, GwlpWndProc, s_previous);
        s_previous = 0;
    }

    [UnmanagedCallersOnly]
    private static nint WindowProcedure(nint window, uint message, nuint wParam, nint lParam)
    {
        // A double click's second press comes as its own message.
        if (message is WmLButtonDown or WmLButtonDblClk)
            s_presses++;
        else if (message == WmLButtonUp)
            s_releases++;
        return CallWindowProcW(s_previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
