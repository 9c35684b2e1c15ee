using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// On Linux, ALSA prints dozens of lines to standard error while it looks for a sound card that is not there.
/// While the sound device opens, its error printer is replaced by one that prints nothing; the program's own log
/// says once that it runs silent.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    public static void Run(Action openDevice)
    {
        delegate* unmanaged[Cdecl]<nint, int> setHandler = null;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
            setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        if (setHandler is not null)
            setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try
        {
            openDevice();
        }
        finally
        {
            // Null puts ALSA's own printer back.
            if (setHandler is not null)
                setHandler(0);
        }
    }

    // The handler is variadic in C; the caller cleans up the extra arguments, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
