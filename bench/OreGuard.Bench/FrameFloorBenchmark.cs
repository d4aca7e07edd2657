using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;

namespace OreGuard.Bench;

/// <summary>
/// The floor under <see cref="FrameBenchmark"/>: exactly its work written as plain C# with no engine
/// around it. The same per-frame entries walked from the last to the first, the same spheres circling
/// over the same field of boxes, physics steps on the same fixed clock, the same contacts found and the
/// same enter, stay and exit counts. The boxes sit in a fixed grid, one entry each; the spheres are
/// binned again every step; each sphere's new contact list is compared with its old one. Scale
/// multiplies every count, as there.
/// </summary>
[MemoryDiagnoser]
public class FrameFloorBenchmark
{
    [Params(1, 2, 4)]
    public int Scale;

    FloorWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Verify(Scale);
        Runtime.Reset();
        world = new FloorWorld(Scale);
        for (int i = 0; i < FrameBenchmark.SettleFrames; i++) world.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Frame(1f / 60f);

    /// <summary>Runs the engine scene (with counting listeners on the spheres) and the floor side by
    /// side and refuses to measure if they ever disagree on what a frame found and reported. The first
    /// frames are left out: there the engine's spheres have not moved yet since they were placed, and
    /// colliders that never moved do not meet.</summary>
    static void Verify(int scale)
    {
        const int from = 10;
        var scene = FrameBenchmark.Build(scale, countContacts: true);
        var floor = new FloorWorld(scale);
        var e = scene.counts;
        long ee = 0, es = 0, ex = 0, fe = 0, fs = 0, fx = 0;
        for (int i = 0; i < FrameBenchmark.SettleFrames; i++)
        {
            Runtime.Step(1f / 60f);
            floor.Frame(1f / 60f);
            if (i >= from && (Physics.contactCount != floor.contacts || e.enters - ee != floor.enters - fe ||
                e.stays - es != floor.stays - fs || e.exits - ex != floor.exits - fx))
                throw new InvalidOperationException(
                    $"frame {i}: engine {Physics.contactCount} contacts, {e.enters - ee}/{e.stays - es}/{e.exits - ex} enter/stay/exit; " +
                    $"floor {floor.contacts}, {floor.enters - fe}/{floor.stays - fs}/{floor.exits - fx}");
            (ee, es, ex, fe, fs, fx) = (e.enters, e.stays, e.exits, floor.enters, floor.stays, floor.exits);
        }
        Runtime.Reset();
    }
}

interface IFloorUpdate { void MyUpdate(); }

sealed class FloorBusy : IFloorUpdate
{
    public float acc;
    public void MyUpdate() => acc = acc * 0.5f + 1f;
}

sealed class FloorCircler : IFloorUpdate
{
    public FloorWorld world = null!;
    public int index;
    public Vector3 centre;
    public float radius = 2f;
    public float phase;

    public void MyUpdate()
    {
        phase += world.deltaTime * 1.5f;
        world.spherePos[index] = centre + new Vector3(MathF.Cos(phase) * radius, 0f, MathF.Sin(phase) * radius);
    }
}

/// <summary>The plain world of the floor benchmark.</summary>
sealed class FloorWorld
{
    const float Eps = 1e-5f, SphereRadius = 0.5f, BoxHalf = 0.5f;
    const float FixedStep = Time.DefaultFixedDeltaTime;

    readonly IFloorUpdate[] updates;
    public float deltaTime;
    float accumulator;

    // Boxes: a fixed grid of unit cells, one entry each (a box sits in the cell of its centre).
    readonly Vector3[] boxMin, boxMax;
    readonly int[] boxCellStart, boxCellItems;
    // Spheres: binned again every step by the cell of their centre.
    public readonly Vector3[] spherePos;
    readonly int[] sphereCellStart, sphereCellItems, sphereCellOf;
    // Both grids span the field with a margin the circling spheres never leave.
    readonly int gridMin, gridSide;
    const int Margin = 4;

    // Each sphere's contacts: box ids, or sphere ids offset by the number of boxes (kept by the lower sphere).
    int[][] contactsOld, contactsNew;
    int[] countOld, countNew;

    public long contacts, enters, stays, exits;

    public FloorWorld(int scale)
    {
        var rnd = new Random(1);
        int side = (int)MathF.Sqrt(FrameBenchmark.Blocks * scale);
        gridMin = -Margin;
        gridSide = side + 2 * Margin;
        int cells = gridSide * gridSide;

        int boxes = side * side;
        boxMin = new Vector3[boxes];
        boxMax = new Vector3[boxes];
        var boxCell = new int[boxes];
        for (int x = 0, i = 0; x < side; x++)
            for (int z = 0; z < side; z++, i++)
            {
                var c = new Vector3(x, 0.5f, z);
                boxMin[i] = c - new Vector3(BoxHalf);
                boxMax[i] = c + new Vector3(BoxHalf);
                boxCell[i] = CellIndex(c);
            }
        boxCellStart = new int[cells + 1];
        boxCellItems = new int[boxes];
        Bin(boxCell, boxes, boxCellStart, boxCellItems);

        int spheres = FrameBenchmark.Triggers * scale;
        spherePos = new Vector3[spheres];
        sphereCellStart = new int[cells + 1];
        sphereCellItems = new int[spheres];
        sphereCellOf = new int[spheres];
        contactsOld = new int[spheres][];
        contactsNew = new int[spheres][];
        countOld = new int[spheres];
        countNew = new int[spheres];
        for (int i = 0; i < spheres; i++) { contactsOld[i] = new int[16]; contactsNew[i] = new int[16]; }

        int total = FrameBenchmark.Updates * scale;
        updates = new IFloorUpdate[total];
        for (int i = 0; i < spheres; i++)
        {
            var c = new FloorCircler { world = this, index = i };
            c.centre = new Vector3((float)rnd.NextDouble() * side, 1.2f, (float)rnd.NextDouble() * side);
            c.phase = (float)rnd.NextDouble() * 6.28f;
            spherePos[i] = c.centre;
            updates[i] = c;
        }
        for (int i = spheres; i < total; i++) updates[i] = new FloorBusy();
    }

    int CellIndex(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor(p.X) - gridMin, 0, gridSide - 1);
        int z = Math.Clamp((int)MathF.Floor(p.Z) - gridMin, 0, gridSide - 1);
        return x * gridSide + z;
    }

    /// <summary>Counting sort of items into cells: items[start[c]] .. items[start[c + 1] - 1] are the
    /// items of cell c, in index order.</summary>
    static void Bin(int[] cellOf, int n, int[] start, int[] items)
    {
        Array.Clear(start);
        for (int i = 0; i < n; i++) start[cellOf[i] + 1]++;
        for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
        // Filled from the back: start[c + 1] moves down to the first item of cell c.
        for (int i = n - 1; i >= 0; i--) items[--start[cellOf[i] + 1]] = i;
        for (int c = 0; c < start.Length - 1; c++) start[c] = start[c + 1];
        start[^1] = n;
    }

    public void Frame(float dt)
    {
        deltaTime = dt;
        for (int i = updates.Length - 1; i >= 0; i--) updates[i].MyUpdate();
        accumulator += dt;
        int steps = 0;
        while (accumulator >= FixedStep && steps < 8)
        {
            accumulator -= FixedStep;
            steps++;
            Step();
        }
        if (steps == 8 && accumulator > FixedStep) accumulator = 0f;
    }

    void Step()
    {
        int n = spherePos.Length;
        for (int i = 0; i < n; i++) sphereCellOf[i] = CellIndex(spherePos[i]);
        Bin(sphereCellOf, n, sphereCellStart, sphereCellItems);

        int boxes = boxMin.Length;
        for (int i = 0; i < n; i++)
        {
            var p = spherePos[i];
            var min = p - new Vector3(SphereRadius);
            var max = p + new Vector3(SphereRadius);
            var list = contactsNew[i];
            int count = 0;
            float r2 = (SphereRadius - Eps) * (SphereRadius - Eps);

            // Boxes whose centre cell lies within half a box of the sphere's reach.
            int x0 = Math.Max((int)MathF.Floor(min.X - BoxHalf) - gridMin, 0), x1 = Math.Min((int)MathF.Floor(max.X + BoxHalf) - gridMin, gridSide - 1);
            int z0 = Math.Max((int)MathF.Floor(min.Z - BoxHalf) - gridMin, 0), z1 = Math.Min((int)MathF.Floor(max.Z + BoxHalf) - gridMin, gridSide - 1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    int cell = x * gridSide + z;
                    for (int k = boxCellStart[cell], e = boxCellStart[cell + 1]; k < e; k++)
                    {
                        int b = boxCellItems[k];
                        var bmin = boxMin[b]; var bmax = boxMax[b];
                        if (!(min.X < bmax.X && max.X > bmin.X && min.Y < bmax.Y && max.Y > bmin.Y && min.Z < bmax.Z && max.Z > bmin.Z)) continue;
                        if (Vector3.DistanceSquared(p, Vector3.Clamp(p, bmin, bmax)) >= r2) continue;
                        if (count == list.Length) contactsNew[i] = list = Grow(list);
                        list[count++] = b;
                    }
                }

            // Spheres of a higher index whose centre cell lies within one sphere of the reach.
            float rr2 = (2 * SphereRadius - Eps) * (2 * SphereRadius - Eps);
            x0 = Math.Max((int)MathF.Floor(min.X - SphereRadius) - gridMin, 0); x1 = Math.Min((int)MathF.Floor(max.X + SphereRadius) - gridMin, gridSide - 1);
            z0 = Math.Max((int)MathF.Floor(min.Z - SphereRadius) - gridMin, 0); z1 = Math.Min((int)MathF.Floor(max.Z + SphereRadius) - gridMin, gridSide - 1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    int cell = x * gridSide + z;
                    for (int k = sphereCellStart[cell], e = sphereCellStart[cell + 1]; k < e; k++)
                    {
                        int j = sphereCellItems[k];
                        if (j <= i) continue;
                        var q = spherePos[j];
                        var qmin = q - new Vector3(SphereRadius); var qmax = q + new Vector3(SphereRadius);
                        if (!(min.X < qmax.X && max.X > qmin.X && min.Y < qmax.Y && max.Y > qmin.Y && min.Z < qmax.Z && max.Z > qmin.Z)) continue;
                        if (Vector3.DistanceSquared(p, q) >= rr2) continue;
                        if (count == list.Length) contactsNew[i] = list = Grow(list);
                        list[count++] = boxes + j;
                    }
                }
            countNew[i] = count;
        }

        // Compare each sphere's new list with its old one. A sphere–sphere contact is heard by both
        // spheres, a sphere–box contact by the sphere only (what the engine scene's listeners count).
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            var now = contactsNew[i]; var was = contactsOld[i];
            int cn = countNew[i], co = countOld[i], kept = 0, keptSpheres = 0, newSpheres = 0, oldSpheres = 0;
            for (int k = 0; k < cn; k++)
            {
                int id = now[k];
                bool sphere = id >= boxes;
                if (sphere) newSpheres++;
                for (int m = 0; m < co; m++)
                    if (was[m] == id) { kept++; if (sphere) keptSpheres++; break; }
            }
            for (int m = 0; m < co; m++) if (was[m] >= boxes) oldSpheres++;
            enters += (cn - kept) + (newSpheres - keptSpheres);
            stays += kept + keptSpheres;
            exits += (co - kept) + (oldSpheres - keptSpheres);
            total += cn;
            (contactsOld[i], contactsNew[i]) = (now, was);
            countOld[i] = cn;
        }
        contacts = total;
    }

    static int[] Grow(int[] a)
    {
        var b = new int[a.Length * 2];
        a.CopyTo(b, 0);
        return b;
    }
}
