using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Shamble.Platform.Core;

/// <summary>
/// Asks the processor to start loading an object's first bytes ahead of its use. Walks over
/// thousands of scattered objects (the behaviours of a horde) otherwise wait on memory at every
/// object; a hint for one a few places ahead hides that wait behind the work on the current one.
/// A hint never faults and changes no result, even for an object the collector has just moved.
/// </summary>
public static class CachePrefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object item)
    {
        if (!Sse.IsSupported)
            return;
        byte* start = (byte*)Unsafe.As<object, nint>(ref item);
        Sse.Prefetch0(start);
        Sse.Prefetch0(start + 64);
    }

    /// <summary>Asks for every line from the one that holds <paramref name="first"/> to the one that holds <paramref name="last"/>, two fields of one object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fields<TFirst, TLast>(ref TFirst first, ref TLast last)
    {
        if (!Sse.IsSupported)
            return;
        byte* end = (byte*)Unsafe.AsPointer(ref last);
        for (byte* line = (byte*)((nint)Unsafe.AsPointer(ref first) & ~63); line <= end; line += 64)
            Sse.Prefetch0(line);
    }

    /// <summary>Asks for the line that holds <paramref name="field"/>, for a field deep inside a large object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Field<T>(ref T field)
    {
        if (!Sse.IsSupported)
            return;
        Sse.Prefetch0(Unsafe.AsPointer(ref field));
    }
}
