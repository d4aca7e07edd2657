using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace OreGuard.Engine;

/// <summary>Hints to the processor about memory a loop will read soon. A walk over scattered objects
/// asks for an object a few steps before it gets there, so that the read is under way while the
/// entries before it run. Only a hint: it reads nothing and changes nothing, and where the processor
/// has no such instruction it does nothing at all.</summary>
public static class CacheHint
{
    /// <summary>Asks for the line holding the start of <paramref name="o"/> and the line after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        // The address is only handed to the hint: if the collector moves the object meanwhile, the
        // hint fetches a line nobody reads, and nothing else happens.
        nint p = Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0((void*)p);
        Sse.Prefetch0((void*)(p + 56));
    }

    /// <summary>Asks for the line holding <paramref name="at"/> (an element of an array, a field).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T at)
    {
        // As above: if the collector moves the array meanwhile, the hint fetches a line nobody reads.
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref at));
    }
}
