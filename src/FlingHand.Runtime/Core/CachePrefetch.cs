using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace FlingHand.Runtime.Core;

/// <summary>
/// Asks the processor to start fetching memory a loop will reach some iterations later, so a loop
/// over scattered objects (the physics write-back's transforms) does not wait for each one in turn.
/// A hint only: it never faults, changes no value, and does nothing where the instruction is missing.
/// </summary>
internal static class CachePrefetch
{
    private const int LineSize = 64;

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="obj"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object obj, int lines)
    {
        if (!Sse.IsSupported) return;
        // The object may move before the fetch lands; a stale hint costs nothing.
        byte* p = (byte*)Unsafe.As<object, nint>(ref obj);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + i * LineSize);
    }

    /// <summary>A list object and the start of its items.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void List<T>(List<T> list) where T : class
    {
        if (!Sse.IsSupported) return;
        Object(list, 1);
        var items = CollectionsMarshal.AsSpan(list);
        if (items.Length > 0) Sse.Prefetch0(Unsafe.AsPointer(ref items[0]));
    }
}
