using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Hordekeep.Engine;

/// <summary>
/// Asks the processor to start loading memory a few iterations before a loop reaches it. The loops
/// over thousands of crowd objects (behaviours, collider transforms, a leader's followers) otherwise
/// wait for memory at every object once the crowd outgrows the caches. A hint only: a stale address
/// (the collector moved the object) costs a wasted load and nothing else; without the instruction it
/// does nothing.
/// </summary>
public static class Prefetch
{
    /// <summary>The object's header and the fields after it, <paramref name="lines"/> cache lines of 64 bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 2)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = *(byte**)Unsafe.AsPointer(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }

    /// <summary>
    /// Every cache line of <paramref name="bytes"/> bytes of the object from <paramref name="start"/> (0:
    /// its header). Objects start anywhere in a line, so 128 bytes may lie in three lines, which two loads
    /// 64 bytes apart would not all ask for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Bytes(object? o, int bytes, int start = 0)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = *(byte**)Unsafe.AsPointer(ref o) + start;
        byte* end = at + bytes - 1;
        for (; at < end; at += 64) Sse.Prefetch0(at);
        Sse.Prefetch0(end);
    }

    /// <summary>The cache line holding <paramref name="field"/> (a field of an object the loop will read).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Field<T>(ref T field)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref field));
    }
}
