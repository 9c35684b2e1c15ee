using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Core;

/// <summary>
/// Asks the processor to bring an object's first bytes into its cache ahead of a loop reaching it. Only a hint: an
/// address that a collection has since moved costs a wasted fetch, never a fault.
/// </summary>
internal static class Prefetch
{
    /// <summary>
    /// The shortest list worth fetching ahead for. A shorter one's objects are still in the core's cache from the
    /// frame before, and the reads that find the next objects' addresses would only add to the frame (the game's
    /// screens, with a few hundred renderers, most of them hidden, took 1.0 us a frame with them and 0.7 without).
    /// </summary>
    public const int From = 1024;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null)
            return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++)
            Sse.Prefetch0(at + (64 * i));
    }

    /// <summary>The same for an element of an array about to be written.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Element<T>(ref T element, int lines = 1)
    {
        if (!Sse.IsSupported)
            return;
        byte* at = (byte*)Unsafe.AsPointer(ref element);
        for (int i = 0; i < lines; i++)
            Sse.Prefetch0(at + (64 * i));
    }
}
