using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Cli;
using Desktop.Input;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// What the desktop tells of a monitor once the window is open: where it is, the part of it windows may use (less the
/// panels, docks and task bar the desktop keeps for itself) and how many pixels it gives a point.
/// </summary>
internal static partial class MonitorArea
{
    /// <summary>The monitor's rectangle on the desktop.</summary>
    public static ScreenRect Bounds(int monitor)
    {
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>
    /// The monitor's work area: on X11 the desktop's _NET_WORKAREA (set by the window manager) on the monitor, on
    /// Windows the monitor's work rectangle; the whole monitor where the desktop says nothing (no window manager, macOS).
    /// </summary>
    public static ScreenRect WorkArea(int monitor)
    {
        var bounds = Bounds(monitor);
        ScreenRect? work = null;
        try
        {
            if (OperatingSystem.IsWindows())
                work = Win32WorkArea(bounds);
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                work = Interlocked.Exchange(ref s_workAreaAhead, null) is { } ahead ? ahead.Result : X11WorkArea();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            work = null;
        }
        var inside = work is ScreenRect w ? w.Intersect(bounds) : bounds;
        // A work area that misses the monitor (a stale property, another monitor's) says nothing of this one.
        return inside.Width >= DesktopOptions.MinWidth && inside.Height >= DesktopOptions.MinHeight ? inside : bounds;
    }

    private static Task<ScreenRect?>? s_workAreaAhead;

    /// <summary>
    /// Starts reading the desktop's work area on a worker thread while the window opens (on X11 a connection of its
    /// own and a few round trips), for the first <see cref="WorkArea"/> to take.
    /// </summary>
    public static void ReadWorkAreaAhead()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        s_workAreaAhead ??= Task.Run<ScreenRect?>(() =>
        {
            try
            {
                return X11WorkArea();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        });
    }

    /// <summary>
    /// Pixels a point on the window's monitor: on X11 from the Xft.dpi resource (96 is 1), on Windows the monitor's
    /// scale. 1 on macOS, where window sizes are counted in points and the system scales them itself.
    /// </summary>
    public static float ContentScale()
    {
        if (OperatingSystem.IsMacOS())
            return 1f;
        var scale = Raylib.GetWindowScaleDPI();
        return float.IsFinite(scale.Y) && scale.Y > 0f ? scale.Y : 1f;
    }

    /// <summary>
    /// The open window's frame on Windows (the title bar and borders around its inside), none elsewhere: an X11 window
    /// manager fits a framed window to the work area itself and tells the program its new size, and macOS counts a
    /// window's size without its title bar and keeps it on the screen.
    /// </summary>
    public static WindowFrame Frame()
    {
        if (!OperatingSystem.IsWindows())
            return WindowFrame.None;
        try
        {
            unsafe
            {
                nint window = (nint)Raylib.GetWindowHandle();
                var corner = new Win32Point(0, 0);
                if (window == 0 || !GetWindowRect(window, out var outer) || !GetClientRect(window, out var inner) || !ClientToScreen(window, ref corner))
                    return WindowFrame.None;
                return WindowFrame.Told(corner.X - outer.Left, corner.Y - outer.Top, outer.Right - (corner.X + inner.Right), outer.Bottom - (corner.Y + inner.Bottom));
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return WindowFrame.None;
        }
    }

    private static ScreenRect? X11WorkArea()
    {
        nint display = X11Display.XOpenDisplay(null);
        if (display == 0)
            return null;
        try
        {
            nint root = X11Display.XDefaultRootWindow(display);
            long desktop = 0;
            if (CardinalProperty(display, root, "_NET_CURRENT_DESKTOP", 1) is [long current])
                desktop = current;
            var area = CardinalProperty(display, root, "_NET_WORKAREA", 4 * (desktop + 1));
            if (area is null || area.Length < 4 * (desktop + 1))
                return null;
            int at = (int)(4 * desktop);
            return new ScreenRect((int)area[at], (int)area[at + 1], (int)area[at + 2], (int)area[at + 3]);
        }
        finally
        {
            _ = X11Display.XCloseDisplay(display);
        }
    }

    // A CARDINAL property of the root window, up to that many numbers; null when the desktop has none.
    private static long[]? CardinalProperty(nint display, nint window, string name, long count)
    {
        const nint XaCardinal = 6;
        nint atom = X11Display.XInternAtom(display, name, onlyIfExists: true);
        if (atom == 0)
            return null;
        if (X11Display.XGetWindowProperty(display, window, atom, 0, (nint)Math.Min(count, 1024), delete: false, XaCardinal,
                out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
            return null;
        try
        {
            if (format != 32)
                return null;
            // Numbers of format 32 come as C longs, pointer-sized on the systems this runs on.
            var numbers = new long[(int)Math.Min(items, (nuint)count)];
            for (int i = 0; i < numbers.Length; i++)
                numbers[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
            return numbers;
        }
        finally
        {
            _ = X11Display.XFree(data);
        }
    }

    private static ScreenRect? Win32WorkArea(ScreenRect monitor)
    {
        const uint MonitorDefaultToNearest = 2;
        nint handle = MonitorFromPoint(new Win32Point(monitor.X + (monitor.Width / 2), monitor.Y + (monitor.Height / 2)), MonitorDefaultToNearest);
        if (handle == 0)
            return null;
        var info = new Win32MonitorInfo { Size = Marshal.SizeOf<Win32MonitorInfo>() };
        if (!GetMonitorInfoW(handle, ref info))
            return null;
        var r = info.Work;
        return new ScreenRect(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Win32Point(int x, int y)
    {
        public int X = x;
        public int Y = y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Win32Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Win32MonitorInfo
    {
        public int Size;
        public Win32Rect Monitor;
        public Win32Rect Work;
        public uint Flags;
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetWindowRect(nint window, out Win32Rect rect);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(nint window, out Win32Rect rect);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ClientToScreen(nint window, ref Win32Point point);

    [LibraryImport("user32.dll")]
    private static partial nint MonitorFromPoint(Win32Point point, uint flags);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetMonitorInfoW(nint monitor, ref Win32MonitorInfo info);
}
