using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OreGuard.Engine;

/// <summary>
/// An array of plain values whose first element starts a cache line (64 bytes). The collector lays
/// arrays out at any multiple of eight bytes, so that a run of sixteen-byte values starting at a
/// multiple of four may reach into one line more than it fills; here such a run fills whole lines.
/// The bytes are pinned (they never move, so the start stays on its line); the values are reached
/// through a span, with the usual range checks.
/// </summary>
internal sealed class LineArray<T> where T : unmanaged
{
    const int Line = 64;

    readonly byte[] bytes;
    readonly int offset;

    public static readonly LineArray<T> Empty = new(0);

    public LineArray(int length)
    {
        Length = length;
        int size = Unsafe.SizeOf<T>();
        bytes = length == 0 ? Array.Empty<byte>() : GC.AllocateArray<byte>(length * size + Line, pinned: true);
        if (length == 0) return;
        long at = (long)Marshal.UnsafeAddrOfPinnedArrayElement(bytes, 0);
        offset = (int)((Line - at % Line) % Line);
    }

    public int Length { get; }

    public Span<T> Span
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MemoryMarshal.Cast<byte, T>(bytes.AsSpan(offset, Length * Unsafe.SizeOf<T>()));
    }
}
