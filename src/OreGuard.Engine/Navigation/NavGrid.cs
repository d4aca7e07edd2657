using System.Numerics;
using System.Runtime.InteropServices;

namespace OreGuard.Engine;

/// <summary>
/// The walkable area as a grid of square cells in the horizontal plane at height <see cref="origin"/>.y.
/// Cell (x, z) covers [origin.x + x·cellSize, origin.x + (x+1)·cellSize) × the same along z.
/// Opening or closing a cell is a single flag change; paths are searched on demand.
/// </summary>
public sealed class NavGrid
{
    public Vector3 origin { get; }
    public float cellSize { get; }
    public int width { get; }
    public int length { get; }

    /// <summary>Bumped on every change of a cell; agents re-plan when it moves.</summary>
    public int version { get; private set; }

    readonly bool[] walkable;

    // Search scratch, kept between searches so that a path allocates nothing.
    internal readonly float[] g;
    internal readonly int[] parent;
    internal readonly int[] seen;
    internal readonly int[] closed;
    internal int searchStamp;
    internal int[] heapIdx = new int[64];
    internal float[] heapKey = new float[64];

    public NavGrid(Vector3 origin, float cellSize, int width, int length)
    {
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), "A cell must have a positive size.");
        if (width <= 0 || length <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell.");
        this.origin = origin;
        this.cellSize = cellSize;
        this.width = width;
        this.length = length;
        int n = width * length;
        walkable = new bool[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    public bool InRange(int x, int z) => x >= 0 && z >= 0 && x < width && z < length;

    public bool IsWalkable(int x, int z) => InRange(x, z) && walkable[x * length + z];

    /// <summary>Every cell at once, as <see cref="SetWalkable"/> on each would: cell (x, z) is open when its
    /// entry cells[x × length + z] has none of <paramref name="closedBits"/> set (entries past the grid are not read).</summary>
    public void SetWalkableWhereClear(ReadOnlySpan<byte> cells, byte closedBits)
    {
        var w = MemoryMarshal.Cast<bool, byte>(walkable.AsSpan());
        int n = Math.Min(cells.Length, w.Length), i = 0, changes = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int step = Vector<byte>.Count;
            var bits = new Vector<byte>(closedBits);
            var one = Vector<byte>.One;
            for (; i + step <= n; i += step)
            {
                var open = Vector.Equals(new Vector<byte>(cells.Slice(i, step)) & bits, Vector<byte>.Zero) & one;
                var now = w.Slice(i, step);
                if (open == new Vector<byte>(now)) continue;
                for (int j = 0; j < step; j++) changes += now[j] != open[j] ? 1 : 0;
                open.CopyTo(now);
            }
        }
        for (; i < n; i++)
        {
            byte open = (cells[i] & closedBits) == 0 ? (byte)1 : (byte)0;
            changes += w[i] != open ? 1 : 0;
            w[i] = open;
        }
        version += changes;
    }

    /// <summary>Opens or closes one cell. Cells outside the grid are ignored.</summary>
    public void SetWalkable(int x, int z, bool value)
    {
        if (!InRange(x, z)) return;
        ref var w = ref walkable[x * length + z];
        if (w == value) return;
        w = value;
        version++;
    }

    /// <summary>The cell holding a world point (false when outside the grid).</summary>
    public bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - origin.X) / cellSize);
        z = (int)MathF.Floor((p.Z - origin.Z) / cellSize);
        return InRange(x, z);
    }

    public Vector3 CellCenter(int x, int z) =>
        new(origin.X + (x + 0.5f) * cellSize, origin.Y, origin.Z + (z + 0.5f) * cellSize);

    /// <summary>The point of cell (x, z) nearest to <paramref name="p"/>, kept a hair inside the cell
    /// so that it belongs to that cell and not to its neighbour.</summary>
    internal Vector3 ClampIntoCell(Vector3 p, int x, int z)
    {
        float inset = cellSize * 1e-3f;
        float x0 = origin.X + x * cellSize, z0 = origin.Z + z * cellSize;
        return new Vector3(
            Math.Clamp(p.X, x0 + inset, x0 + cellSize - inset),
            origin.Y,
            Math.Clamp(p.Z, z0 + inset, z0 + cellSize - inset));
    }

    /// <summary>Whether the straight segment between two points crosses only walkable cells
    /// (where it passes exactly through a cell corner, both side cells must be walkable).</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        float fx = (from.X - origin.X) / cellSize, fz = (from.Z - origin.Z) / cellSize;
        float tx = (to.X - origin.X) / cellSize, tz = (to.Z - origin.Z) / cellSize;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!IsWalkable(cx, cz) || !IsWalkable(ex, ez)) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float nextX = sx == 0 ? float.PositiveInfinity : ((cx + (sx > 0 ? 1 : 0)) - fx) / dx;
        float nextZ = sz == 0 ? float.PositiveInfinity : ((cz + (sz > 0 ? 1 : 0)) - fz) / dz;
        float stepX = sx == 0 ? float.PositiveInfinity : MathF.Abs(1f / dx);
        float stepZ = sz == 0 ? float.PositiveInfinity : MathF.Abs(1f / dz);
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                // Through a corner: the two cells beside it must be open too.
                if (!IsWalkable(cx + sx, cz) || !IsWalkable(cx, cz + sz)) return false;
                cx += sx; cz += sz; nextX += stepX; nextZ += stepZ;
            }
            else if (nextX < nextZ) { cx += sx; nextX += stepX; }
            else { cz += sz; nextZ += stepZ; }
            if (!IsWalkable(cx, cz)) return false;
        }
        return true;
    }
}
