using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// Shows a frame by copying the window's back buffer to the screen (GLX_MESA_copy_sub_buffer) instead of swapping it.
/// A swapped back buffer holds undefined pixels afterwards (the software renderer reports its age as unknown), so
/// every frame would have to be drawn whole; a back buffer that is only ever copied keeps the last frame, and the
/// next frame draws again only what changed. Used where the frames are drawn by a software renderer (llvmpipe or
/// softpipe) on GLX, where the copy is the same copy of pixels to the X server a swap makes. Found at run time and
/// never required: anywhere else (another renderer, EGL, Windows, macOS, no such extension) <see cref="Find"/> gives
/// null and frames are swapped as before.
/// </summary>
internal sealed unsafe class WindowCopy
{
    private const int GlRenderer = 0x1F01;
    private const int GlxScreen = 0x800C;

    private readonly delegate* unmanaged<nint> _currentDisplay;
    private readonly delegate* unmanaged<nint> _currentDrawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;

    private WindowCopy(delegate* unmanaged<nint> display, delegate* unmanaged<nint> drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _currentDisplay = display;
        _currentDrawable = drawable;
        _copySubBuffer = copy;
    }

    /// <summary>The copy for the window whose GL context is current on this thread, or null where there is none to use.</summary>
    public static WindowCopy? Find()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                return null;
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var getContext)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var queryContext)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
                || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
                return null;
            // A context made through EGL (a Wayland window) is not current through GLX.
            nint context = ((delegate* unmanaged<nint>)getContext)();
            nint display = ((delegate* unmanaged<nint>)getDisplay)();
            nint drawable = ((delegate* unmanaged<nint>)getDrawable)();
            if (context == 0 || display == 0 || drawable == 0)
                return null;
            // Only a renderer that draws on the processor gains by drawing less; a graphics card is left to its swap.
            string renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, nint>)getString)(GlRenderer)) ?? "";
            if (!renderer.StartsWith("llvmpipe", StringComparison.Ordinal) && !renderer.StartsWith("softpipe", StringComparison.Ordinal))
                return null;
            int screen = 0;
            if (((delegate* unmanaged<nint, nint, int, int*, int>)queryContext)(display, context, GlxScreen, &screen) != 0)
                return null;
            string extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                return null;
            nint copy;
            fixed (byte* name = "glXCopySubBufferMESA"u8)
                copy = ((delegate* unmanaged<byte*, nint>)getProc)(name);
            return copy == 0 ? null : new WindowCopy((delegate* unmanaged<nint>)getDisplay, (delegate* unmanaged<nint>)getDrawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Puts the back buffer's <paramref name="width"/> by <paramref name="height"/> pixels on the screen; the back buffer keeps them.</summary>
    public void Show(int width, int height)
    {
        nint display = _currentDisplay();
        nint drawable = _currentDrawable();
        if (display != 0 && drawable != 0)
            _copySubBuffer(display, drawable, 0, 0, width, height);
    }
}
