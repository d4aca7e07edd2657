using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// The physics world: every enabled collider in a uniform grid over the ground plane (x, z),
/// trigger contacts once per physics step and the overlap and ray queries.
/// </summary>
/// <remarks>
/// Contacts: a pair is tested when at least one side is a trigger, the two belong to different
/// bodies (an object, or the hierarchy under a character controller or a navigation agent) and at
/// least one side is dynamic (it has moved since it was first placed, or it belongs to such a body).
/// Only colliders that changed since the last step are re-tested; the static blocks cost nothing
/// while nothing moves near them. A newly enabled collider reports enter for what it overlaps at
/// the next step; a disabled, deactivated or destroyed one reports exit to the other side at once.
/// </remarks>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>Whether queries see triggers when they do not say (like the usual engine default: yes).</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>The gravity vector projectiles fall with.</summary>
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Side of one grid cell in world units (blocks are 1 unit).</summary>
    internal const float CellSize = 2f;
    /// <summary>Colliders covering more cells than this are kept in a separate list tested against everything.</summary>
    const int MaxCells = 256;

    sealed class Pair
    {
        public Collider a = null!, b = null!;
        public int index;
        public int touchStep;
        public bool isNew, entered;
        public int generation;
    }

    enum Kind : byte { Enter, Stay, Exit }

    struct TriggerEvent
    {
        public Pair? pair;
        public int generation;
        public Collider a, b;
        public Kind kind;
    }

    static readonly List<Collider?> slots = new();
    static readonly Stack<int> freeSlots = new();
    static readonly List<List<Pair>> pairsBySlot = new();
    static readonly List<Collider> dynamicColliders = new();
    static readonly List<Collider> oversized = new();
    // The cells as one dense array over the part of the plane in use, grown when a collider lands outside it.
    static List<Collider>?[] cells = Array.Empty<List<Collider>?>();
    static int gx0, gz0, gw, gh;
    /// <summary>Largest number of cells the array may span; colliders beyond go to the oversized list.</summary>
    const int MaxGridCells = 1 << 20;
    static readonly List<Pair> pairList = new();
    static readonly Stack<Pair> pairPool = new();
    static readonly List<Collider> moved = new();
    /// <summary>Colliders enabled since the last step: they may still be being placed.</summary>
    static readonly List<Collider> fresh = new();
    static readonly List<TriggerEvent> stepEvents = new();
    static readonly List<TriggerEvent> immediateEvents = new();
    static readonly List<Collider> queryResults = new();
    static readonly List<RaycastHit> rayHits = new();
    static int immediateDepth;
    static int stepId;
    static int stampCounter;
    static int minCx = int.MaxValue, minCz = int.MaxValue, maxCx = int.MinValue, maxCz = int.MinValue;

    /// <summary>Number of enabled colliders (diagnostics and tests).</summary>
    public static int colliderCount => slots.Count - freeSlots.Count;

    /// <summary>Number of touching pairs being tracked (diagnostics and tests).</summary>
    public static int contactCount => pairList.Count;

    // ---------------------------------------------------------------- registration

    internal static void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        c.inGrid = false;
        c.hasShape = false;
        if (freeSlots.Count > 0) { c.slot = freeSlots.Pop(); slots[c.slot] = c; }
        else
        {
            c.slot = slots.Count;
            slots.Add(c);
            pairsBySlot.Add(new List<Pair>());
        }
        c.lastParent = c.transform.parent;
        c.body = FindBody(c);
        c.shapeDirty = true;
        Refresh(c);
        if (c.IsDynamic) MarkDynamic(c);
        c.pendingEnter = true;
        fresh.Add(c);
    }

    /// <summary>The character controller or navigation agent at or above the collider, if any.</summary>
    static Component? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
            foreach (var comp in t.gameObject.components)
                if ((comp is CharacterController || comp is NavAgent) && !comp.destroyed) return comp;
        return null;
    }

    /// <summary>Whether the collider is in this world (a reset forgets colliders of the old one).</summary>
    static bool IsRegistered(Collider c) => c.slot >= 0 && c.slot < slots.Count && slots[c.slot] == c;

    internal static void Unregister(Collider c)
    {
        if (!IsRegistered(c)) { c.slot = -1; c.inGrid = false; return; }
        RemoveFromGrid(c);
        if (InDynamicList(c))
        {
            var last = dynamicColliders[^1];
            dynamicColliders[c.dynIndex] = last;
            last.dynIndex = c.dynIndex;
            dynamicColliders.RemoveAt(dynamicColliders.Count - 1);
        }
        c.dynIndex = -1;
        var list = pairsBySlot[c.slot];
        while (list.Count > 0)
        {
            var p = list[^1];
            bool entered = p.entered;
            var a = p.a; var b = p.b;
            RemovePair(p);
            if (entered) immediateEvents.Add(new TriggerEvent { a = a, b = b, kind = Kind.Exit });
        }
        slots[c.slot] = null;
        freeSlots.Push(c.slot);
        c.slot = -1;
        c.pendingEnter = false;
        c.settled = false;
        c.hasShape = false;
        DispatchImmediate();
    }

    static bool InDynamicList(Collider c) =>
        c.dynIndex >= 0 && c.dynIndex < dynamicColliders.Count && dynamicColliders[c.dynIndex] == c;

    static void MarkDynamic(Collider c)
    {
        if (InDynamicList(c)) return;
        c.dynIndex = dynamicColliders.Count;
        dynamicColliders.Add(c);
    }

    /// <summary>Recomputes the world shape when the transform or the shape's values changed.</summary>
    static bool Refresh(Collider c)
    {
        var t = c.transform;
        int v = t.version;
        if (c.hasShape && v == c.seenVersion && !c.shapeDirty) return false;
        // Placement in the frame a collider appears (set up after Instantiate) is not a move.
        bool movedTransform = c.hasShape && c.settled && v != c.seenVersion;
        c.seenVersion = v;
        c.shapeDirty = false;
        if (c.slot >= 0 && t.parent != c.lastParent)
        {
            // Re-parented: it may have joined or left a character controller's or an agent's body.
            c.lastParent = t.parent;
            c.body = FindBody(c);
            if (c.IsDynamic) MarkDynamic(c);
        }
        c.hasShape = true;
        c.shape = c.ComputeShape(t);
        c.shapeRev++;
        if (movedTransform && !c.everMoved)
        {
            c.everMoved = true;
            if (c.slot >= 0) MarkDynamic(c);
        }
        if (c.slot >= 0) UpdateCells(c);
        return true;
    }

    /// <summary>Applies a change of a collider's own values at once, so that queries see it.</summary>
    internal static void Touch(Collider c)
    {
        if (IsRegistered(c)) Refresh(c);
    }

    /// <summary>The collider's current world shape (computed on demand for disabled colliders).</summary>
    internal static WorldShape CurrentShape(Collider c)
    {
        if (IsRegistered(c)) { Refresh(c); return c.shape; }
        return c.ComputeShape(c.transform);
    }

    // ---------------------------------------------------------------- grid

    /// <summary>Cell coordinates stay within this range: a collider placed absurdly far away (or at a
    /// position that is not a number) lands in the edge cells instead of overflowing the grid's sums.</summary>
    const int CellLimit = 1 << 24;

    static int CellOf(float v)
    {
        float c = MathF.Floor(v / CellSize);
        if (!(c > -CellLimit)) return -CellLimit;
        if (c > CellLimit) return CellLimit;
        return (int)c;
    }

    static List<Collider>? CellAt(int x, int z)
    {
        int i = x - gx0, j = z - gz0;
        if ((uint)i >= (uint)gw || (uint)j >= (uint)gh) return null;
        return cells[i * gh + j];
    }

    /// <summary>Grows the array to cover the cell range; false when that would make it too large.</summary>
    static bool Cover(int x0, int z0, int x1, int z1)
    {
        if (gw > 0 && x0 >= gx0 && z0 >= gz0 && x1 < gx0 + gw && z1 < gz0 + gh) return true;
        int nx0 = gw > 0 ? Math.Min(gx0, x0) : x0, nz0 = gw > 0 ? Math.Min(gz0, z0) : z0;
        int nx1 = gw > 0 ? Math.Max(gx0 + gw - 1, x1) : x1, nz1 = gw > 0 ? Math.Max(gz0 + gh - 1, z1) : z1;
        // Room to spare on every side, so that a level's first colliders do not regrow it each time.
        int mx = Math.Max(8, (nx1 - nx0 + 1) / 2), mz = Math.Max(8, (nz1 - nz0 + 1) / 2);
        long w = (long)nx1 - nx0 + 1 + 2L * mx, h = (long)nz1 - nz0 + 1 + 2L * mz;
        if (w * h > MaxGridCells)
        {
            mx = mz = 0;
            w = (long)nx1 - nx0 + 1; h = (long)nz1 - nz0 + 1;
            if (w * h > MaxGridCells) return false;
        }
        var next = new List<Collider>?[w * h];
        int ox = nx0 - mx, oz = nz0 - mz;
        for (int i = 0; i < gw; i++)
            for (int j = 0; j < gh; j++)
            {
                var c = cells[i * gh + j];
                if (c is not null) next[(gx0 + i - ox) * h + (gz0 + j - oz)] = c;
            }
        cells = next;
        gx0 = ox; gz0 = oz; gw = (int)w; gh = (int)h;
        return true;
    }

    static void UpdateCells(Collider c)
    {
        int x0 = CellOf(c.shape.min.X), z0 = CellOf(c.shape.min.Z), x1 = CellOf(c.shape.max.X), z1 = CellOf(c.shape.max.Z);
        bool big = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells;
        if (!big && !(c.inGrid && !c.oversize && x0 == c.cx0 && z0 == c.cz0 && x1 == c.cx1 && z1 == c.cz1) && !Cover(x0, z0, x1, z1)) big = true;
        if (c.inGrid && big == c.oversize && (big || (x0 == c.cx0 && z0 == c.cz0 && x1 == c.cx1 && z1 == c.cz1))) return;
        RemoveFromGrid(c);
        c.cx0 = x0; c.cz0 = z0; c.cx1 = x1; c.cz1 = z1;
        c.oversize = big;
        c.inGrid = true;
        if (big) { oversized.Add(c); return; }
        if (x0 < minCx) minCx = x0;
        if (z0 < minCz) minCz = z0;
        if (x1 > maxCx) maxCx = x1;
        if (z1 > maxCz) maxCz = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref var cell = ref cells[(x - gx0) * gh + (z - gz0)];
                cell ??= new List<Collider>(4);
                cell.Add(c);
            }
    }

    static void RemoveFromGrid(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.oversize) { oversized.Remove(c); return; }
        for (int x = c.cx0; x <= c.cx1; x++)
            for (int z = c.cz0; z <= c.cz1; z++)
                if (CellAt(x, z) is { } cell)
                {
                    int i = cell.IndexOf(c);
                    if (i >= 0) { cell[i] = cell[^1]; cell.RemoveAt(cell.Count - 1); }
                }
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>One physics step: refresh what moved, find its contacts, report enter, stay and exit.</summary>
    internal static void Step(float dt)
    {
        stepId++;
        moved.Clear();
        for (int i = 0; i < slots.Count; i++)
        {
            var c = slots[i];
            if (c is null) continue;
            Refresh(c);
            if (c.shapeRev != c.stepRev || c.pendingEnter)
            {
                c.stepRev = c.shapeRev;
                c.pendingEnter = false;
                c.settled = true;
                c.movedStep = stepId;
                moved.Add(c);
            }
        }
        fresh.Clear();
        for (int i = 0; i < moved.Count; i++) FindContacts(moved[i]);

        stepEvents.Clear();
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            var p = pairList[i];
            if (p.touchStep == stepId)
            {
                stepEvents.Add(new TriggerEvent { pair = p, generation = p.generation, a = p.a, b = p.b, kind = p.isNew ? Kind.Enter : Kind.Stay });
                p.isNew = false;
            }
            else if (p.a.movedStep == stepId || p.b.movedStep == stepId)
            {
                bool entered = p.entered;
                var a = p.a; var b = p.b;
                RemovePair(p);
                if (entered) stepEvents.Add(new TriggerEvent { a = a, b = b, kind = Kind.Exit });
            }
            else stepEvents.Add(new TriggerEvent { pair = p, generation = p.generation, a = p.a, b = p.b, kind = Kind.Stay });
        }
        DispatchStep(Kind.Exit);
        DispatchStep(Kind.Enter);
        DispatchStep(Kind.Stay);
        stepEvents.Clear();
    }

    static void FindContacts(Collider a)
    {
        int s = ++stampCounter;
        a.stamp = s;
        if (a.oversize)
        {
            for (int i = 0; i < slots.Count; i++)
            {
                var b = slots[i];
                if (b is null || b.stamp == s) continue;
                b.stamp = s;
                Consider(a, b);
            }
            return;
        }
        for (int x = a.cx0; x <= a.cx1; x++)
            for (int z = a.cz0; z <= a.cz1; z++)
            {
                var cell = CellAt(x, z);
                if (cell is null) continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    var b = cell[i];
                    if (b.stamp == s) continue;
                    b.stamp = s;
                    Consider(a, b);
                }
            }
        for (int i = 0; i < oversized.Count; i++)
        {
            var b = oversized[i];
            if (b.stamp == s) continue;
            b.stamp = s;
            Consider(a, b);
        }
    }

    static void Consider(Collider a, Collider b)
    {
        // Two colliders that both changed this step are tested once, from the lower slot.
        if (b.movedStep == stepId && b.slot < a.slot) return;
        if (!a.isTrigger && !b.isTrigger) return;
        if (!a.IsDynamic && !b.IsDynamic) return;
        if (SameBody(a, b)) return;
        if (!Geometry.Overlap(a.shape, b.shape)) return;
        // A collider touches a few others at a time: its own list is quicker to search than a table.
        var la = pairsBySlot[a.slot]; var lb = pairsBySlot[b.slot];
        var shorter = la.Count <= lb.Count ? la : lb;
        for (int i = 0; i < shorter.Count; i++)
        {
            var q = shorter[i];
            if ((q.a == a && q.b == b) || (q.a == b && q.b == a)) { q.touchStep = stepId; return; }
        }
        var p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        p.a = a; p.b = b; p.touchStep = stepId; p.isNew = true; p.entered = false;
        p.index = pairList.Count;
        pairList.Add(p);
        pairsBySlot[a.slot].Add(p);
        pairsBySlot[b.slot].Add(p);
    }

    static bool SameBody(Collider a, Collider b)
    {
        if (a.gameObject == b.gameObject) return true;
        return a.body is not null && a.body == b.body;
    }

    static void RemovePair(Pair p)
    {
        int last = pairList.Count - 1;
        if (p.index != last) { var moving = pairList[last]; pairList[p.index] = moving; moving.index = p.index; }
        pairList.RemoveAt(last);
        if (p.a.slot >= 0) RemoveFrom(pairsBySlot[p.a.slot], p);
        if (p.b.slot >= 0) RemoveFrom(pairsBySlot[p.b.slot], p);
        p.generation++;
        p.a = null!; p.b = null!;
        pairPool.Push(p);
    }

    static void RemoveFrom(List<Pair> list, Pair p)
    {
        int i = list.IndexOf(p);
        if (i >= 0) { list[i] = list[^1]; list.RemoveAt(list.Count - 1); }
    }

    static void DispatchStep(Kind kind)
    {
        for (int i = 0; i < stepEvents.Count; i++)
        {
            var e = stepEvents[i];
            if (e.kind != kind) continue;
            if (e.pair is not null)
            {
                // The pair may have ended during an earlier callback of this step.
                if (e.pair.generation != e.generation) continue;
                if (kind == Kind.Enter) e.pair.entered = true;
                else if (!e.pair.entered) continue;
            }
            Send(e.a, e.b, kind);
            Send(e.b, e.a, kind);
        }
    }

    static void DispatchImmediate()
    {
        if (immediateDepth > 0) return;
        immediateDepth++;
        try
        {
            for (int i = 0; i < immediateEvents.Count; i++)
            {
                var e = immediateEvents[i];
                Send(e.a, e.b, e.kind);
                Send(e.b, e.a, e.kind);
            }
        }
        finally
        {
            immediateEvents.Clear();
            immediateDepth--;
        }
    }

    /// <summary>Tells every enabled component of <paramref name="self"/>'s object about <paramref name="other"/>.</summary>
    static void Send(Collider self, Collider other, Kind kind)
    {
        if (self.destroyed) return;
        var comps = self.gameObject.components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: c.OnTriggerEnter(other); break;
                    case Kind.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (Runtime.CatchExceptions)
            {
                Log.Error($"OnTrigger{kind} of {c.GetType().Name} on '{c.name}': {ex}");
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Brings moving colliders up to date before a query.</summary>
    static void SyncDynamic()
    {
        for (int i = 0; i < dynamicColliders.Count; i++) Refresh(dynamicColliders[i]);
        for (int i = 0; i < fresh.Count; i++)
            if (fresh[i].slot >= 0) Refresh(fresh[i]);
    }

    static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (c.isTrigger)
        {
            bool hit = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    /// <summary>Visits each enabled collider whose grid cells meet the box once.</summary>
    static void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        int s = ++stampCounter;
        int x0 = CellOf(min.X), z0 = CellOf(min.Z), x1 = CellOf(max.X), z1 = CellOf(max.Z);
        x0 = Math.Max(x0, minCx); z0 = Math.Max(z0, minCz); x1 = Math.Min(x1, maxCx); z1 = Math.Min(z1, maxCz);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var cell = CellAt(x, z);
                if (cell is null) continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    var c = cell[i];
                    if (c.stamp == s) continue;
                    c.stamp = s;
                    into.Add(c);
                }
            }
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if (c.stamp == s) continue;
            c.stamp = s;
            into.Add(c);
        }
    }

    /// <summary>Every collider overlapping the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphereInto(center, radius, layerMask, queryTriggers, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders overlapping the sphere (as many as fit);
    /// returns how many were stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        queryResults.Clear();
        OverlapSphereInto(center, radius, layerMask, queryTriggers, queryResults);
        int n = Math.Min(results.Length, queryResults.Count);
        for (int i = 0; i < n; i++) results[i] = queryResults[i];
        queryResults.Clear();
        return n;
    }

    static readonly List<Collider> candidates = new();

    static void OverlapSphereInto(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> into)
    {
        SyncDynamic();
        var probe = WorldShape.Sphere(center, MathF.Max(0f, radius));
        Gather(probe.min, probe.max, candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, q)) continue;
            if (OverlapOrTouch(probe, c.shape)) into.Add(c);
        }
        candidates.Clear();
    }

    /// <summary>Query overlap: a sphere of radius 0 still finds the collider it lies in.</summary>
    static bool OverlapOrTouch(in WorldShape probe, in WorldShape s)
    {
        if (probe.radius > 1e-4f) return Geometry.Overlap(probe, s);
        var p = probe.center;
        return s.kind switch
        {
            ShapeKind.Sphere => Vector3.DistanceSquared(p, s.center) <= s.radius * s.radius,
            ShapeKind.Box => Vector3.DistanceSquared(p, Geometry.ClosestOnBox(p, s)) <= 1e-8f,
            _ => Vector3.DistanceSquared(p, Geometry.ClosestOnSegment(p, s.a, s.b)) <= s.radius * s.radius,
        };
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. A ray that
    /// starts inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return Cast(origin, direction, maxDistance, layerMask, queryTriggers, false, ref hit);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        RaycastHit dummy = default;
        rayHits.Clear();
        Cast(origin, direction, maxDistance, layerMask, queryTriggers, true, ref dummy);
        var arr = rayHits.ToArray();
        rayHits.Clear();
        Array.Sort(arr, static (x, y) => x.distance.CompareTo(y.distance));
        return arr;
    }

    /// <summary>Walks the grid cells under the ray in order (a 2D digital differential analyser)
    /// and tests what they hold; the nearest-hit walk stops once the hit lies before the next cell.</summary>
    static bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, bool all, ref RaycastHit best)
    {
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f)) return false;
        SyncDynamic();
        var d = Vector3.Normalize(direction);
        int s = ++stampCounter;
        bool found = false;
        float bestDist = maxDistance;
        RaycastHit nearest = default;

        for (int i = 0; i < oversized.Count; i++) TestRay(oversized[i]);

        if (minCx <= maxCx)
        {
            // Clip the ray to the occupied part of the grid.
            float t0 = 0f, t1 = maxDistance;
            if (!ClipSlab(origin.X, d.X, minCx * CellSize, (maxCx + 1) * CellSize, ref t0, ref t1) ||
                !ClipSlab(origin.Z, d.Z, minCz * CellSize, (maxCz + 1) * CellSize, ref t0, ref t1))
            {
                if (found && !all) best = nearest;
                return found;
            }
            var p = origin + d * t0;
            int cx = Math.Clamp(CellOf(p.X), minCx, maxCx), cz = Math.Clamp(CellOf(p.Z), minCz, maxCz);
            int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sz = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
            float nextX = sx == 0 ? float.PositiveInfinity : ((cx + (sx > 0 ? 1 : 0)) * CellSize - origin.X) / d.X;
            float nextZ = sz == 0 ? float.PositiveInfinity : ((cz + (sz > 0 ? 1 : 0)) * CellSize - origin.Z) / d.Z;
            float dx = sx == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.X);
            float dz = sz == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.Z);
            int guard = (maxCx - minCx + 1) + (maxCz - minCz + 1) + 4;
            while (guard-- > 0)
            {
                if (CellAt(cx, cz) is { } cell)
                    for (int i = 0; i < cell.Count; i++) TestRay(cell[i]);
                float exit = MathF.Min(nextX, nextZ);
                if (exit > t1) break;
                if (!all && found && bestDist <= exit) break;
                if (nextX < nextZ) { cx += sx; nextX += dx; } else { cz += sz; nextZ += dz; }
                if (cx < minCx || cx > maxCx || cz < minCz || cz > maxCz) break;
            }
        }
        if (found && !all) best = nearest;
        return found;

        void TestRay(Collider c)
        {
            if (c.stamp == s) return;
            c.stamp = s;
            if (!Accepts(c, layerMask, q)) return;
            if (!Geometry.Ray(c.shape, origin, d, all ? maxDistance : bestDist, out var dist, out var n)) return;
            var h = new RaycastHit { point = origin + d * dist, normal = n, distance = dist, collider = c };
            if (all) { rayHits.Add(h); found = true; return; }
            if (!found || dist < bestDist) { nearest = h; bestDist = dist; found = true; }
        }
    }

    static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Solid colliders near a box, for the character controller.</summary>
    internal static void GatherSolids(Vector3 min, Vector3 max, List<Collider> into)
    {
        Gather(min, max, into);
        for (int i = into.Count - 1; i >= 0; i--)
            if (into[i].isTrigger) { into[i] = into[^1]; into.RemoveAt(into.Count - 1); }
    }

    internal static void SyncForQuery() => SyncDynamic();

    /// <summary>Forgets every collider and contact.</summary>
    internal static void Reset()
    {
        slots.Clear(); freeSlots.Clear(); pairsBySlot.Clear();
        dynamicColliders.Clear(); oversized.Clear();
        cells = Array.Empty<List<Collider>?>(); gx0 = gz0 = gw = gh = 0; pairList.Clear(); pairPool.Clear();
        moved.Clear(); fresh.Clear(); stepEvents.Clear(); immediateEvents.Clear(); queryResults.Clear(); rayHits.Clear(); candidates.Clear();
        immediateDepth = 0; stepId = 0; stampCounter = 0;
        minCx = minCz = int.MaxValue; maxCx = maxCz = int.MinValue;
        queriesHitTriggers = true;
        NavMesh.Reset();
        gravity = new Vector3(0f, -9.81f, 0f);
    }
}
