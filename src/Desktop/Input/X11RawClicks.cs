using System.Runtime.InteropServices;

namespace Desktop.Input;

/// <summary>
/// Counts presses and releases of the left button as the X server sends them (XInput 2 raw events, on a
/// connection of its own). Raylib keeps only the button's state between two reads of the window's events, so a
/// click whose press and release arrive together (a trackpad tap, xdotool's click) never shows in it; these counts
/// do. Raw events come from the whole screen, so the caller takes a click as its own only while the pointer is over the window.
/// Where there is no X server or no XInput 2 (Wayland without X, Windows, macOS) <see cref="Open"/> gives null.
/// </summary>
internal sealed unsafe partial class X11RawClicks : IRawClicks
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;
    // An XEvent is a union of 24 longs.
    private readonly long[] _event = new long[24];

    private X11RawClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    private static Task<X11RawClicks?>? s_ahead;

    /// <summary>
    /// Starts opening the connection on a worker thread (its own connection, a library to load and a few round trips
    /// to the server), so it is ready when the window's input is made; <see cref="Take"/> takes it.
    /// </summary>
    public static void OpenAhead() => s_ahead ??= Task.Run(Open);

    /// <summary>
    /// The connection opened ahead (waiting for it), or one opened now when none was. Clicks it counted before now came
    /// before the window's input was made and are not the game's: they are dropped.
    /// </summary>
    public static X11RawClicks? Take()
    {
        var ahead = Interlocked.Exchange(ref s_ahead, null);
        if (ahead is null)
            return Open();
        var clicks = ahead.Result;
        _ = clicks?.Drain();
        return clicks;
    }

    public static X11RawClicks? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            nint display = X11Display.XOpenDisplay(null);
            if (display == 0)
                return null;
            // From 2.1 on, raw events come even while the window holds the pointer grab of a press.
            int major = 2;
            int minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                _ = X11Display.XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[3];
            mask[0] = 0;
            mask[1] = (byte)(1 << (XIRawButtonPress & 7));
            mask[2] = (byte)(1 << (XIRawButtonRelease & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = mask };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            _ = XFlush(display);
            return new X11RawClicks(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes the events that came since the last call: left-button presses and releases.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0;
        int releases = 0;
        fixed (long* buffer = _event)
        {
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, buffer);
                var cookie = (XGenericEventCookie*)buffer;
                if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _opcode || XGetEventData(_display, cookie) == 0)
                    continue;
                var raw = (XIRawEventHead*)cookie->Data;
                if (raw->Detail == LeftButton)
                {
                    if (cookie->Header.EvType == XIRawButtonPress)
                        presses++;
                    else if (cookie->Header.EvType == XIRawButtonRelease)
                        releases++;
                }
                XFreeEventData(_display, cookie);
            }
        }
        return (presses, releases);
    }

    public void Dispose() => _ = X11Display.XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // The fields every generic (extension) event starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHeader Header;
        public uint Cookie;
        public void* Data;
    }

    // The start of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public XGenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(X11Display.Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11Display.Library)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11Display.Library)]
    private static partial int XPending(nint display);

    [LibraryImport(X11Display.Library)]
    private static partial int XNextEvent(nint display, long* ev);

    [LibraryImport(X11Display.Library)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11Display.Library)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11Display.Library)]
    private static partial int XFlush(nint display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
