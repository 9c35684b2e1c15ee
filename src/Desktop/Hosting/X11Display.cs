using System.Runtime.InteropServices;

namespace Desktop.Hosting;

/// <summary>The X11 client library's connection calls, shared by the display check and the raw click counts.</summary>
internal static partial class X11Display
{
    public const string Library = "libX11.so.6";

    /// <summary>A connection to the display named by DISPLAY when <paramref name="name"/> is null; 0 when it cannot open.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);
}
