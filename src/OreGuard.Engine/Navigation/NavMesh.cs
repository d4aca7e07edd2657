using System.Numerics;

namespace OreGuard.Engine;

/// <summary>Queries over the active walkability grid. Without a grid nothing is walkable.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The grid that sampling, paths and agents use (set by the level's map).</summary>
    public static NavGrid? activeGrid;

    static readonly List<int> cellPath = new();

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var grid = activeGrid;
        if (grid is null || !(maxDistance >= 0f)) return false;
        float cs = grid.cellSize;
        float dy = sourcePosition.Y - grid.origin.Y;
        if (MathF.Abs(dy) > maxDistance) return false;
        grid.CellOf(sourcePosition, out int cx, out int cz); // may lie off the grid: the rings reach in
        float best = float.PositiveInfinity;
        Vector3 bestPoint = default;
        // Rings of cells around the point's cell, outward, until no nearer cell can remain; only the
        // part of each ring that lies on the grid is visited.
        int farthest = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(grid.width - 1 - cx)), Math.Max(Math.Abs(cz), Math.Abs(grid.length - 1 - cz)));
        int rings = (int)MathF.Min(MathF.Ceiling(maxDistance / cs) + 1f, farthest);
        for (int r = 0; r <= rings; r++)
        {
            // No cell of ring r lies nearer than (r - 1) cells.
            float ringMin = MathF.Max(0f, (r - 1) * cs);
            if (ringMin * ringMin + dy * dy > best * best) break;
            int x0 = Math.Max(0, cx - r), x1 = Math.Min(grid.width - 1, cx + r);
            for (int x = x0; x <= x1; x++)
            {
                if (x == cx - r || x == cx + r)
                {
                    int z0 = Math.Max(0, cz - r), z1 = Math.Min(grid.length - 1, cz + r);
                    for (int z = z0; z <= z1; z++) Consider(x, z);
                }
                else
                {
                    Consider(x, cz - r);
                    if (r > 0) Consider(x, cz + r);
                }
            }
        }
        if (best > maxDistance) return false;
        hit = new NavMeshHit { position = bestPoint, normal = Vector3.UnitY, distance = best, mask = 1, hit = true };
        return true;

        void Consider(int x, int z)
        {
            if (!grid.IsWalkable(x, z)) return;
            var p = grid.ClampIntoCell(sourcePosition, x, z);
            float d = Vector3.Distance(p, sourcePosition);
            if (d < best) { best = d; bestPoint = p; }
        }
    }

    /// <summary>
    /// A path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>: A* over the
    /// cells with eight neighbours (diagonals only between two open side cells), then shortened by
    /// line of sight. When the target cannot be reached the path ends at the reachable point nearest
    /// to it (partial). Returns false (invalid) when there is no grid or the start is off the grid.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.cornerList.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        var grid = activeGrid;
        if (grid is null) return false;
        var start = sourcePosition;
        if (!grid.CellOf(start, out int sx, out int sz) || !grid.IsWalkable(sx, sz))
        {
            if (!SamplePosition(start, out var sh, grid.cellSize, areaMask)) return false;
            start = sh.position;
            grid.CellOf(start, out sx, out sz);
        }
        start.Y = grid.origin.Y;

        bool reached = Search(grid, sx, sz, targetPosition, out int endCell);
        int ex = endCell / grid.length, ez = endCell % grid.length;
        var end = grid.ClampIntoCell(targetPosition, ex, ez);
        if (reached && grid.CellOf(targetPosition, out int tx, out int tz) && tx == ex && tz == ez)
            end = new Vector3(targetPosition.X, grid.origin.Y, targetPosition.Z);

        // Corners: keep a cell centre only where the straight line from the last corner would leave the open cells.
        var list = path.cornerList;
        list.Add(start);
        var anchor = start;
        for (int i = 1; i < cellPath.Count; i++)
        {
            var next = i == cellPath.Count - 1 ? end : Centre(grid, cellPath[i]);
            if (grid.LineOfSight(anchor, next)) continue;
            var prev = Centre(grid, cellPath[i - 1]);
            list.Add(prev);
            anchor = prev;
        }
        if (Vector3.DistanceSquared(list[^1], end) > 1e-10f || list.Count == 1) list.Add(end);
        path.status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        cellPath.Clear();
        return true;
    }

    static Vector3 Centre(NavGrid g, int i) => g.CellCenter(i / g.length, i % g.length);

    /// <summary>A* from (sx, sz) toward the target's cell; fills <see cref="cellPath"/> with the cells from
    /// start to end. Without a way to the target the end is the explored cell nearest to it.</summary>
    static bool Search(NavGrid grid, int sx, int sz, Vector3 target, out int endCell)
    {
        int L = grid.length;
        int stamp = ++grid.searchStamp;
        if (stamp == int.MaxValue) { Array.Clear(grid.seen); Array.Clear(grid.closed); grid.searchStamp = stamp = 1; }
        float cs = grid.cellSize;
        float gx = (target.X - grid.origin.X) / cs - 0.5f, gz = (target.Z - grid.origin.Z) / cs - 0.5f;
        bool goalValid = grid.CellOf(target, out int tx, out int tz) && grid.IsWalkable(tx, tz);
        int goal = goalValid ? tx * L + tz : -1;

        int startCell = sx * L + sz;
        int heapCount = 0;
        grid.g[startCell] = 0f;
        grid.parent[startCell] = -1;
        grid.seen[startCell] = stamp;
        Push(grid, ref heapCount, startCell, H(sx, sz, gx, gz));
        int bestCell = startCell;
        float bestH = Dist(sx, sz, gx, gz);
        bool found = false;

        while (heapCount > 0)
        {
            int cur = Pop(grid, ref heapCount);
            if (grid.closed[cur] == stamp) continue;
            grid.closed[cur] = stamp;
            if (cur == goal) { found = true; bestCell = cur; break; }
            int x = cur / L, z = cur % L;
            float hd = Dist(x, z, gx, gz);
            if (hd < bestH) { bestH = hd; bestCell = cur; }
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!grid.IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz))) continue;
                    int ni = nx * L + nz;
                    if (grid.closed[ni] == stamp) continue;
                    float ng = grid.g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (grid.seen[ni] == stamp && ng >= grid.g[ni]) continue;
                    grid.seen[ni] = stamp;
                    grid.g[ni] = ng;
                    grid.parent[ni] = cur;
                    Push(grid, ref heapCount, ni, ng + H(nx, nz, gx, gz));
                }
        }

        cellPath.Clear();
        for (int c = bestCell; c >= 0; c = grid.parent[c]) cellPath.Add(c);
        cellPath.Reverse();
        endCell = bestCell;
        return found;
    }

    /// <summary>Octile distance: exact on an open eight-neighbour grid, so A* stays optimal.</summary>
    static float H(int x, int z, float gx, float gz)
    {
        float dx = MathF.Abs(x - gx), dz = MathF.Abs(z - gz);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    static float Dist(int x, int z, float gx, float gz) => MathF.Sqrt((x - gx) * (x - gx) + (z - gz) * (z - gz));

    static void Push(NavGrid g, ref int count, int idx, float key)
    {
        if (count == g.heapIdx.Length)
        {
            Array.Resize(ref g.heapIdx, count * 2);
            Array.Resize(ref g.heapKey, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (g.heapKey[p] <= key) break;
            g.heapIdx[i] = g.heapIdx[p]; g.heapKey[i] = g.heapKey[p];
            i = p;
        }
        g.heapIdx[i] = idx; g.heapKey[i] = key;
    }

    static int Pop(NavGrid g, ref int count)
    {
        int top = g.heapIdx[0];
        count--;
        if (count == 0) return top;
        int idx = g.heapIdx[count]; float key = g.heapKey[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int m = r < count && g.heapKey[r] < g.heapKey[l] ? r : l;
            if (g.heapKey[m] >= key) break;
            g.heapIdx[i] = g.heapIdx[m]; g.heapKey[i] = g.heapKey[m];
            i = m;
        }
        g.heapIdx[i] = idx; g.heapKey[i] = key;
        return top;
    }

    internal static void Reset() => activeGrid = null;
}
