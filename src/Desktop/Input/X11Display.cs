using System.Runtime.InteropServices;

namespace Desktop.Input;

/// <summary>The X11 client library's calls shared by the display check, the raw click counts and the monitor's work area.</summary>
internal static partial class X11Display
{
    public const string Library = "libX11.so.6";

    /// <summary>A connection to the display named by DISPLAY when <paramref name="name"/> is null; 0 when it cannot open.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nint XDefaultRootWindow(nint display);

    /// <summary>The atom of a name; 0 when <paramref name="onlyIfExists"/> and no client made it.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    /// <summary>A property of a window; 0 on success, its data then freed with <see cref="XFree"/>.</summary>
    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(
        nint display,
        nint window,
        nint property,
        nint longOffset,
        nint longLength,
        [MarshalAs(UnmanagedType.Bool)] bool delete,
        nint requestedType,
        out nint actualType,
        out int actualFormat,
        out nuint items,
        out nuint bytesAfter,
        out nint data);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);
}
