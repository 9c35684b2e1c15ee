using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Core;

/// <summary>
/// Asks the processor to bring an object's first bytes into its cache ahead of a loop reaching it. Only a hint: an
/// address that a collection has since moved costs a wasted fetch, never a fault.
/// </summary>
internal static class Prefetch
{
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
