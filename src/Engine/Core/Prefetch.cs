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
    /// The fewest scene objects for which the frame's loops fetch ahead. A smaller scene's objects are still in the
    /// core's cache from the frame before, and the reads that find the next objects' addresses would only add to the
    /// frame (the game's screens, a few hundred objects, took 1.0 us a frame with them and 0.7 without). It is the
    /// scene's size that counts, not a list's: the 800 pick boxes of 4000 sprites lie spread over all of their memory.
    /// </summary>
    public const int FromObjects = 2048;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null)
            return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++)
            Sse.Prefetch0(at + (64 * i));
    }

    /// <summary>
    /// Ahead of a loop over components at <paramref name="i"/>: the component eight on (its first
    /// <paramref name="componentLines"/> cache lines), the object of the one four on, and the placement of the one two
    /// on, which the loop reads in that order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AheadOf<T>(ReadOnlySpan<T> components, int i, int componentLines = 1)
        where T : Component
    {
        if (i + 8 < components.Length)
            Object(components[i + 8], componentLines);
        if (i + 4 < components.Length)
            Object(components[i + 4].SceneObject, 2);
        if (i + 2 < components.Length)
            Object(components[i + 2].SceneObject.Transform, 3);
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
