using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace OreGuard.Engine;

/// <summary>
/// The physics world: every enabled collider in a grid over the ground plane (x, z), trigger
/// contacts once per physics step and the overlap and ray queries.
/// </summary>
/// <remarks>
/// Contacts: a pair is tested when at least one side is a trigger, the two belong to different
/// bodies (an object, or the hierarchy under a character controller or a navigation agent) and at
/// least one side is dynamic (it has moved since it was first placed, or it belongs to such a body).
/// A collider whose transform or shape changes puts itself on a list; a step looks only at that
/// list, finds the contacts of each collider on it and compares them with the ones it had, so the
/// still blocks cost nothing while nothing moves near them. A newly enabled collider reports enter
/// for what it overlaps at the next step; a disabled, deactivated or destroyed one reports exit to
/// the other side at once. Contacts go only to components that handle them, and a stay is not even
/// noted where neither side has such a component.
///
/// The grid: a collider no wider than a cell has one entry, in the cell of its centre, and a search
/// widens its range by the largest such half width; still colliders and moving ones keep separate
/// entries, so a moving collider's entry is rewritten where it stands and moves only when its
/// centre changes cell. Wider colliders have an entry in every cell they cover; the very widest,
/// and those too far out for the grid, sit in a list that every search reads.
///
/// The data: everything a step reads lives in arrays by slot (shape, grid place, the keys of the
/// collider's object and body, its contacts as runs of one shared array), and a grid entry carries
/// what a search asks of it before the shapes (a sphere's centre and radius too). The grid's runs are
/// packed again in cell order once many have moved, and a step with many changed colliders searches
/// them in that order, each from its own entry, so that one search reads much of what the one before
/// it read; each then settles its contacts at once. The contact runs are packed in that order too,
/// and the lists the next searches will read are asked for a search or two ahead. Whether a collider
/// changed in this step is one bit a slot; what a step only reads it leaves unwritten (a contact found again
/// in its place, an unchanged list), and the grid's keys start on cache lines. A
/// transform that is a plain root (not turned, not scaled) writes its new position beside its
/// colliders when it changes; a step then carries a
/// settled sphere or box along from that alone, making exactly the shape the transform would give,
/// so a step over moving triggers touches no collider or transform object, only the components that
/// hear a contact.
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
    const float InvCell = 1f / CellSize;
    /// <summary>Colliders covering more cells than this are kept in the list every search reads.</summary>
    const int MaxCells = 256;
    /// <summary>Largest number of cells the grid may span; colliders beyond go to that list.</summary>
    const int MaxGridCells = 1 << 20;

    internal const byte EnterBit = 1, StayBit = 2, ExitBit = 4;

    // ---------------------------------------------------------------- data

    /// <summary>A collider's place in the grid.</summary>
    internal enum Bin : byte { None, Still, Mover, Wide, Oversized }

    /// <summary>One small collider in a cell: its height range, slot and what a search asks of it before
    /// its shape (a copy of its <see cref="Tag"/>). Beside it, in the layer's keys, its extent over the
    /// ground; the two together are its box, so a search reads only the cell.</summary>
    struct Entry
    {
        public float minY, maxY;
        public int slot;
        public int owner, body;
        /// <summary>The collider is a box along the world axes: its box is its shape.</summary>
        public bool exactBox;
        /// <summary>The collider is dynamic (still ones are not tested against each other).</summary>
        public bool mover;
        public bool trigger;
        /// <summary>The collider is a sphere: its centre and radius follow.</summary>
        public bool sphere;
        public Vector3 center;
        public float radius;

        /// <summary>The box's extent over the ground as four lanes (min x, min z, -max x, -max z): it meets
        /// a box whose lanes (max x, max z, -min x, -min z) are all greater.</summary>
        public static Vector128<float> Key(Vector3 min, Vector3 max) => Vector128.Create(min.X, min.Z, -max.X, -max.Z);

        public static Vector128<float> Probe(Vector3 min, Vector3 max) => Vector128.Create(max.X, max.Z, -min.X, -min.Z);
    }

    /// <summary>One layer of small colliders: each cell's entries are a run in one shared array, so that a
    /// search reads neighbouring cells from neighbouring memory; beside it, each entry's extent over the
    /// ground in sixteen bytes, which is all a search reads of most entries. A cell whose run is full
    /// moves it to the end; the arrays are packed again, in cell order, when they run out of room or when
    /// many runs have moved out of that order.</summary>
    sealed class Layer
    {
        public struct Run
        {
            public int start, count, capacity;
        }

        public Run[] cells = Array.Empty<Run>();
        public Entry[] pool = new Entry[64];
        /// <summary>Keys past the pool's end, so that a search may read eight keys from any entry on.</summary>
        public const int KeyPad = 8;

        public LineArray<Vector128<float>> keys = new(64 + KeyPad);
        Entry[] spare = Array.Empty<Entry>();
        LineArray<Vector128<float>> spareKeys = LineArray<Vector128<float>>.Empty;
        int used;
        /// <summary>Cells with a run, and runs put at the end since the last packing.</summary>
        int runs, displaced;

        /// <summary>Whether so many runs lie out of cell order that searches of neighbouring cells read
        /// scattered memory.</summary>
        public bool Scattered => displaced * 4 > runs;

        // Every entry's index in the pool is kept in its slot's place (Place.at), so that a collider
        // finds its entry without reading its cell: the methods that put an entry somewhere note where.

        public void Set(int at, in Entry e, Vector128<float> key)
        {
            pool[at] = e;
            keys.Span[at] = key;
        }

        /// <summary>Adds the entry to the cell.</summary>
        public void Add(int cell, in Entry e, Vector128<float> key)
        {
            if (cells[cell].count == cells[cell].capacity) Grow(cell);
            ref var run = ref cells[cell];
            int at = run.start + run.count++;
            pool[at] = e;
            keys.Span[at] = key;
            placeOf[e.slot].at = at;
        }

        /// <summary>Removes the entry at pool index <paramref name="at"/> of the cell by moving the cell's last one into its place.</summary>
        public void RemoveAt(int cell, int at)
        {
            ref var run = ref cells[cell];
            int last = run.start + --run.count;
            if (at == last) return;
            pool[at] = pool[last];
            var k = keys.Span;
            k[at] = k[last];
            placeOf[pool[at].slot].at = at;
        }

        /// <summary>The entries from <paramref name="from"/> on (<paramref name="count"/> of them) were moved there.</summary>
        void NoteMoved(Entry[] entries, int from, int count)
        {
            for (int i = from, end = from + count; i < end; i++) placeOf[entries[i].slot].at = i;
        }

        void Grow(int cell)
        {
            int capacity = cells[cell].capacity == 0 ? 4 : cells[cell].capacity * 2;
            if (cells[cell].capacity == 0) runs++;
            if (used + capacity > pool.Length) Pack(capacity);
            displaced++;
            ref var run = ref cells[cell];
            Array.Copy(pool, run.start, pool, used, run.count);
            var k = keys.Span;
            k.Slice(run.start, run.count).CopyTo(k.Slice(used));
            NoteMoved(pool, used, run.count);
            run.start = used;
            run.capacity = capacity;
            used += capacity;
        }

        /// <summary>Packs the runs in cell order, with room for <paramref name="extra"/> more entries.</summary>
        public void Pack(int extra)
        {
            int need = extra;
            for (int c = 0; c < cells.Length; c++) need += cells[c].capacity;
            int size = pool.Length;
            while (size < need * 2) size *= 2;
            if (spare.Length != size)
            {
                spare = new Entry[size];
                spareKeys = new LineArray<Vector128<float>>(size + KeyPad);
            }
            int at = 0;
            var from = keys.Span;
            var to = spareKeys.Span;
            for (int c = 0; c < cells.Length; c++)
            {
                ref var run = ref cells[c];
                if (run.capacity == 0) continue;
                Array.Copy(pool, run.start, spare, at, run.count);
                from.Slice(run.start, run.count).CopyTo(to.Slice(at));
                NoteMoved(spare, at, run.count);
                run.start = at;
                at += run.capacity;
            }
            bool keep = pool.Length == size;
            (pool, spare) = (spare, keep ? pool : Array.Empty<Entry>());
            (keys, spareKeys) = (spareKeys, keep ? keys : LineArray<Vector128<float>>.Empty);
            used = at;
            displaced = 0;
        }

        /// <summary>The grid grew: the runs move to the cells' new indices (the entries stay where they are).</summary>
        public void Regrid(int oldW, int oldH, long w, long h, int shiftX, int shiftZ)
        {
            var next = new Run[w * h];
            for (int i = 0; i < oldW; i++)
                for (int j = 0; j < oldH; j++)
                    next[(i + shiftX) * h + (j + shiftZ)] = cells[i * oldH + j];
            cells = next;
        }
    }

    /// <summary>What a step asks of every changed collider, by slot, kept up to date when its shape is made
    /// or its values change: three bytes a slot, instead of the collider itself. (Its box and centre are its
    /// shape's or its grid entry's, whether it is a trigger its <see cref="Tag"/>'s.)</summary>
    struct Hot
    {
        public ShapeKind kind;
        public bool dynamic;
        /// <summary>The shape follows a plain position of its transform (see <see cref="Plain"/>).</summary>
        public bool plain;
    }

    /// <summary>What a search asks of every collider it meets before their shapes, twelve bytes a slot.</summary>
    struct Tag
    {
        /// <summary>The keys of its object and of the body it is part of (0: none).</summary>
        public int owner, body;
        public bool trigger;
    }

    /// <summary>How a collider whose transform is a plain root (not turned, not scaled) is carried by a
    /// move of it: its centre in its own space, its half extent, and the position the transform wrote.</summary>
    struct Plain
    {
        public Vector3 localCenter;
        public Vector3 half;
        public Vector3 position;
        /// <summary>The change in which the transform last wrote a plain position (0: it did not).</summary>
        public int written;
    }

    /// <summary>A collider's place in the grid.</summary>
    struct Place
    {
        public Bin bin;
        public int binX, binZ;
        /// <summary>A small collider's entry: its index in the grid's pool.</summary>
        public int at;
        public int wx0, wz0, wx1, wz1;
    }

    struct SlotBucket
    {
        public int[]? items;
        public int count;
    }

    /// <summary>A contact as one side keeps it: the other side's slot and the pair.</summary>
    struct ContactRef
    {
        public int other;
        public int pair;
    }

    /// <summary>A slot's contacts: a run in the shared contact array.</summary>
    struct ContactList
    {
        public int start, count, capacity;
        /// <summary>How many at the start its last search found, again or anew (see <see cref="touchFront"/>).</summary>
        public int front;
    }

    struct PairData
    {
        public int a, b;
        public int generation;
        public int bornStep;
        public bool alive;
        public bool entered;
    }

    enum Kind : byte { Enter, Stay, Exit }

    /// <summary>A contact event of a step: an enter or a stay names its pair (and the pair's generation,
    /// so that one ended meanwhile is passed over), an exit the two colliders, as its pair is gone.</summary>
    struct TriggerEvent
    {
        public int pair;
        public int generation;
        public Collider a, b;
        public Kind kind;
    }

    // Slots: every enabled collider has one; the arrays beside it are indexed by slot.
    static Collider?[] colliders = new Collider?[64];
    static ContactList[] contactsOf = new ContactList[64];
    // Every slot's contacts, each a run of this array; a run that is full moves to the end, and the
    // runs are packed again, in slot order, when the end is reached.
    static ContactRef[] contactPool = new ContactRef[256];
    static ContactRef[] contactSpare = Array.Empty<ContactRef>();
    static int contactUsed;
    /// <summary>Slots with a run, and runs moved to the end since the last packing.</summary>
    static int contactRuns, contactsDisplaced;
    static byte[] listenOf = new byte[64];
    static int[] slotStamp = new int[64];
    static Hot[] hot = new Hot[64];
    static Tag[] tags = new Tag[64];
    static int keyCounter;
    static WorldShape[] shapes = new WorldShape[64];
    static Plain[] plainOf = new Plain[64];
    static Place[] placeOf = new Place[64];
    static int[] changeMarkOf = new int[64];
    /// <summary>One bit a slot: the collider changed in the step under way (set as the step looks at what
    /// changed, cleared at the next). The search asks it of every collider it meets, and settling of every
    /// contact it ends; at an eighth of a byte a slot, the bits of a whole level stay at hand.</summary>
    static ulong[] movedNow = new ulong[1];
    /// <summary>The next collider on the same transform (-1: none).</summary>
    static int[] nextOnTransform = new int[64];
    /// <summary>Bumped by a reset: transforms linked in an older world are not this world's.</summary>
    static int world = 1;
    /// <summary>Enabled colliders whose object handles stays: with none, a step notes no stay at all.</summary>
    static int stayListeners;
    static int wideCount;
    static int slotCount;
    static readonly Stack<int> freeSlots = new();

    static PairData[] pairs = new PairData[64];
    static int pairHigh;
    static int livePairs;
    static readonly Stack<int> freePairs = new();

    // The grid as dense arrays over the part of the plane in use, grown when a collider lands outside it.
    static Layer smalls = new();
    static SlotBucket[] wides = Array.Empty<SlotBucket>();
    static int gx0, gz0, gw, gh;
    /// <summary>The largest half width of a small collider, and of a small dynamic one.</summary>
    static float smallReach, moverReach;
    static readonly List<Collider> oversized = new();
    // Cells that some collider's box covers (rays clip to them).
    static int minCx = int.MaxValue, minCz = int.MaxValue, maxCx = int.MinValue, maxCz = int.MinValue;

    // Slots whose transform or shape changed since the last step (and the ones just enabled).
    static List<int> changed = new();
    static List<int> changedSpare = new();
    static int changeEpoch = 1;

    static readonly List<int> moved = new();
    static readonly List<int> newPairs = new();
    static readonly List<TriggerEvent> stepEvents = new();
    static readonly List<TriggerEvent> immediateEvents = new();
    static readonly List<Collider> queryResults = new();
    static readonly List<RaycastHit> rayHits = new();
    static readonly List<Collider> candidates = new();
    static int immediateDepth;
    static int stepId;
    static int stampCounter;

    /// <summary>Number of enabled colliders (diagnostics and tests).</summary>
    public static int colliderCount => slotCount - freeSlots.Count;

    /// <summary>Number of touching pairs being tracked (diagnostics and tests).</summary>
    public static int contactCount => livePairs;

    // ---------------------------------------------------------------- registration

    internal static void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        c.hasShape = false;
        if (freeSlots.Count > 0) c.slot = freeSlots.Pop();
        else
        {
            if (slotCount == colliders.Length)
            {
                int n = slotCount * 2;
                Array.Resize(ref colliders, n);
                Array.Resize(ref contactsOf, n);
                Array.Resize(ref listenOf, n);
                Array.Resize(ref slotStamp, n);
                Array.Resize(ref hot, n);
                Array.Resize(ref tags, n);
                Array.Resize(ref shapes, n);
                Array.Resize(ref plainOf, n);
                Array.Resize(ref placeOf, n);
                Array.Resize(ref changeMarkOf, n);
                Array.Resize(ref nextOnTransform, n);
                Array.Resize(ref movedNow, (n + 63) >> 6);
            }
            c.slot = slotCount++;
        }
        int slot = c.slot;
        colliders[slot] = c;
        if (contactsOf[slot].capacity > 0) contactRuns--;
        contactsOf[slot] = default;
        slotStamp[slot] = 0;
        changeMarkOf[slot] = 0;
        placeOf[slot] = default;
        plainOf[slot] = default;
        hot[slot] = default;
        ref var tag = ref tags[slot];
        tag.owner = KeyOf(c.gameObject);
        tag.trigger = c.isTrigger;
        SetListeners(slot, c.gameObject.triggerListeners);
        LinkToTransform(c);
        c.lastParent = c.transform.parent;
        c.body = FindBody(c);
        tag.body = KeyOf(c.body);
        c.shapeDirty = true;
        Refresh(c);
        c.pendingEnter = true;
        hot[slot].plain = false;
        Changed(slot);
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
    static bool IsRegistered(Collider c) => c.slot >= 0 && c.slot < slotCount && colliders[c.slot] == c;

    /// <summary>The world shape of an enabled collider (a disabled one's is made where it is asked for).</summary>
    internal static ref WorldShape ShapeOf(Collider c) => ref shapes[c.slot];

    static bool IsSmall(int slot) => placeOf[slot].bin is Bin.Still or Bin.Mover;

    /// <summary>The grid entry of a small collider.</summary>
    static ref Entry EntryAt(int slot)
    {
        ref readonly var pl = ref placeOf[slot];
        return ref smalls.pool[pl.at];
    }

    /// <summary>The collider changed in this step.</summary>
    static void MarkMoved(int slot) => movedNow[slot >> 6] |= 1ul << slot;

    static int KeyOf(EngineObject? o)
    {
        if (o is null) return 0;
        if (o.physicsKey == 0) o.physicsKey = ++keyCounter;
        return o.physicsKey;
    }

    /// <summary>The collider became a trigger or stopped being one.</summary>
    internal static void TriggerChanged(Collider c)
    {
        if (!IsRegistered(c)) return;
        tags[c.slot].trigger = c.isTrigger;
        if (IsSmall(c.slot)) EntryAt(c.slot).trigger = c.isTrigger;
    }

    internal static void Unregister(Collider c)
    {
        if (!IsRegistered(c))
        {
            // A collider of an older world: its transform's links are not this world's.
            c.slot = -1;
            c.linked = false;
            return;
        }
        RemoveFromBin(c.slot);
        UnlinkFromTransform(c);
        ref var list = ref contactsOf[c.slot];
        while (list.count > 0)
        {
            int pid = contactPool[list.start + list.count - 1].pair;
            ref var p = ref pairs[pid];
            if (p.entered) immediateEvents.Add(new TriggerEvent { a = colliders[p.a]!, b = colliders[p.b]!, kind = Kind.Exit });
            RemovePair(pid, p.a, p.b);
        }
        colliders[c.slot] = null;
        hot[c.slot] = default;
        tags[c.slot] = default;
        shapes[c.slot] = default;
        SetListeners(c.slot, 0);
        freeSlots.Push(c.slot);
        c.slot = -1;
        c.pendingEnter = false;
        c.settled = false;
        c.hasShape = false;
        DispatchImmediate();
    }

    static void LinkToTransform(Collider c)
    {
        if (c.linked) return;
        var t = c.transform;
        if (t.physicsWorld != world) { t.firstSlot = -1; t.physicsWorld = world; }
        nextOnTransform[c.slot] = t.firstSlot;
        t.firstSlot = c.slot;
        c.linked = true;
    }

    static void UnlinkFromTransform(Collider c)
    {
        if (!c.linked) return;
        c.linked = false;
        var t = c.transform;
        int slot = c.slot;
        if (t.physicsWorld != world) return;
        if (t.firstSlot == slot) t.firstSlot = nextOnTransform[slot];
        else
            for (int p = t.firstSlot; p >= 0; p = nextOnTransform[p])
                if (nextOnTransform[p] == slot) { nextOnTransform[p] = nextOnTransform[slot]; break; }
        nextOnTransform[slot] = -1;
    }

    /// <summary>A transform with colliders changed (its own values or one above it): each of them is
    /// looked at next step. A plain root also writes its position beside them, which is all the step
    /// then needs to carry a sphere or a box along.</summary>
    internal static void TransformChanged(Transform t)
    {
        if (t.physicsWorld != world) { t.firstSlot = -1; return; }
        bool plain = t.IsPlainRoot;
        var p = t.rawLocalPosition;
        for (int s = t.firstSlot; s >= 0; s = nextOnTransform[s])
        {
            ref var pl = ref plainOf[s];
            if (plain) { pl.position = p; pl.written = changeEpoch; }
            else pl.written = 0;
            Changed(s);
        }
    }

    /// <summary>The collider in <paramref name="slot"/> is looked at next step.</summary>
    internal static void Changed(int slot)
    {
        if (changeMarkOf[slot] == changeEpoch) return;
        changeMarkOf[slot] = changeEpoch;
        changed.Add(slot);
    }

    /// <summary>The object's components that handle contacts changed.</summary>
    internal static void ListenersChanged(GameObject go)
    {
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is Collider c && IsRegistered(c)) SetListeners(c.slot, go.triggerListeners);
    }

    static void SetListeners(int slot, byte bits)
    {
        if ((listenOf[slot] & StayBit) != 0) stayListeners--;
        listenOf[slot] = bits;
        if ((bits & StayBit) != 0) stayListeners++;
    }

    static readonly Dictionary<Type, byte> callbacksByType = new();

    /// <summary>Which trigger callbacks the component type overrides (bits Enter, Stay, Exit).</summary>
    internal static byte CallbacksOf(Type t)
    {
        if (callbacksByType.TryGetValue(t, out var bits)) return bits;
        bits = 0;
        if (Overrides(t, nameof(Component.OnTriggerEnter))) bits |= EnterBit;
        if (Overrides(t, nameof(Component.OnTriggerStay))) bits |= StayBit;
        if (Overrides(t, nameof(Component.OnTriggerExit))) bits |= ExitBit;
        callbacksByType[t] = bits;
        return bits;
    }

    static bool Overrides(Type t, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            var m = k.GetMethod(name, flags | System.Reflection.BindingFlags.DeclaredOnly, null, new[] { typeof(Collider) }, null);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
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
            if (IsRegistered(c)) tags[c.slot].body = KeyOf(c.body);
        }
        c.hasShape = true;
        int slot = c.slot;
        ref var s = ref shapes[slot];
        s = c.ComputeShape(t);
        c.shapeRev++;
        if (movedTransform) c.everMoved = true;
        ref var h = ref hot[slot];
        h.kind = s.kind;
        h.dynamic = c.IsDynamic;
        UpdatePlain(c);
        UpdateBin(slot);
        return true;
    }

    /// <summary>Whether a plain move of the collider's transform may carry its shape along without
    /// the collider: a settled, dynamic sphere or box, straight under a root that is neither turned
    /// nor scaled, with no enter pending. A step then makes exactly the shape the transform would.</summary>
    static void UpdatePlain(Collider c)
    {
        int slot = c.slot;
        ref var h = ref hot[slot];
        h.plain = false;
        if (!c.everMoved || !c.settled || c.pendingEnter || c.shapeDirty || c.lastParent is not null) return;
        var t = c.transform;
        if (!t.IsPlainRoot || !c.PlainParts(out var local, out var half)) return;
        ref readonly var s = ref shapes[slot];
        if (s.kind == ShapeKind.Box && s.rotation != Quaternion.Identity) return;
        ref var pl = ref plainOf[slot];
        pl.localCenter = local;
        pl.half = half;
        h.plain = true;
    }

    /// <summary>Brings the collider in <paramref name="slot"/> up to date; true when its shape was made anew.</summary>
    static bool RefreshSlot(int slot, int epoch)
    {
        ref var h = ref hot[slot];
        ref var pl = ref plainOf[slot];
        if (!h.plain || pl.written != epoch) return Refresh(colliders[slot]!);
        // The transform is a plain root: its matrix is a translation by the position it wrote.
        var center = Vector3.Transform(pl.localCenter, Matrix4x4.CreateTranslation(pl.position));
        ref var s = ref shapes[slot];
        s.center = center;
        s.min = center - pl.half;
        s.max = center + pl.half;
        if (!CarryEntry(slot, s.min, s.max, center)) UpdateBin(slot);
        return true;
    }

    /// <summary>A small moving collider carried along within its cell: its entry takes the new height
    /// range, extent and step, the rest of it stays. False when it needs <see cref="UpdateBin"/>.</summary>
    static bool CarryEntry(int slot, Vector3 min, Vector3 max, Vector3 center)
    {
        ref readonly var pl = ref placeOf[slot];
        if (pl.bin != Bin.Mover) return false;
        float half = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
        if (!(half <= CellSize)) return false;
        if (CellOf((min.X + max.X) * 0.5f) != pl.binX || CellOf((min.Z + max.Z) * 0.5f) != pl.binZ) return false;
        var layer = smalls;
        int i = pl.at;
        ref var e = ref layer.pool[i];
        e.minY = min.Y;
        e.maxY = max.Y;
        e.center = center;
        layer.keys.Span[i] = Entry.Key(min, max);
        if (half > smallReach) smallReach = half;
        if (half > moverReach) moverReach = half;
        return true;
    }

    /// <summary>Applies a change of a collider's own values at once, so that queries see it.</summary>
    internal static void Touch(Collider c)
    {
        if (!IsRegistered(c)) return;
        Refresh(c);
        Changed(c.slot);
    }

    /// <summary>The collider's current world shape (computed on demand for disabled colliders).</summary>
    internal static WorldShape CurrentShape(Collider c)
    {
        if (IsRegistered(c)) { RefreshSlot(c.slot, changeEpoch); return shapes[c.slot]; }
        return c.ComputeShape(c.transform);
    }

    // ---------------------------------------------------------------- grid

    /// <summary>Cell coordinates stay within this range: a collider placed absurdly far away (or at a
    /// position that is not a number) lands in the edge cells instead of overflowing the grid's sums.</summary>
    const int CellLimit = 1 << 24;

    static int CellOf(float v)
    {
        float c = MathF.Floor(v * InvCell);
        if (!(c > -CellLimit)) return -CellLimit;
        if (c > CellLimit) return CellLimit;
        return (int)c;
    }

    static int CellIndex(int x, int z) => (x - gx0) * gh + (z - gz0);

    static bool InGrid(int x, int z) => (uint)(x - gx0) < (uint)gw && (uint)(z - gz0) < (uint)gh;

    /// <summary>Grows the arrays to cover the cell range; false when that would make them too large.</summary>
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
        int ox = nx0 - mx, oz = nz0 - mz;
        smalls.Regrid(gw, gh, w, h, gx0 - ox, gz0 - oz);
        var nextWides = new SlotBucket[w * h];
        for (int i = 0; i < gw; i++)
            for (int j = 0; j < gh; j++)
                nextWides[(gx0 + i - ox) * h + (gz0 + j - oz)] = wides[i * gh + j];
        wides = nextWides;
        gx0 = ox; gz0 = oz; gw = (int)w; gh = (int)h;
        return true;
    }

    /// <summary>Puts the collider where its new shape belongs: rewrites its entry in place when it stays in its cell.</summary>
    static void UpdateBin(int slot)
    {
        ref readonly var s = ref shapes[slot];
        ref var pl = ref placeOf[slot];
        bool dynamic = hot[slot].dynamic;
        float half = MathF.Max(s.max.X - s.min.X, s.max.Z - s.min.Z) * 0.5f;
        Bin want;
        int bx = 0, bz = 0, x0 = 0, z0 = 0, x1 = 0, z1 = 0;
        if (half <= CellSize && !float.IsNaN(half))
        {
            want = dynamic ? Bin.Mover : Bin.Still;
            bx = CellOf((s.min.X + s.max.X) * 0.5f);
            bz = CellOf((s.min.Z + s.max.Z) * 0.5f);
            if (!(pl.bin == want && bx == pl.binX && bz == pl.binZ) && !Cover(bx, bz, bx, bz)) want = Bin.Oversized;
            // Its box lies within one cell of its centre's.
            x0 = bx - 1; z0 = bz - 1; x1 = bx + 1; z1 = bz + 1;
        }
        else if (float.IsNaN(half) || (long)((x1 = CellOf(s.max.X)) - (x0 = CellOf(s.min.X)) + 1) * ((z1 = CellOf(s.max.Z)) - (z0 = CellOf(s.min.Z)) + 1) > MaxCells)
            want = Bin.Oversized;
        else
        {
            want = Bin.Wide;
            if (!(pl.bin == Bin.Wide && x0 == pl.wx0 && z0 == pl.wz0 && x1 == pl.wx1 && z1 == pl.wz1) && !Cover(x0, z0, x1, z1)) want = Bin.Oversized;
        }

        if (want == Bin.Still || want == Bin.Mover)
        {
            ref readonly var tag = ref tags[slot];
            var entry = new Entry
            {
                minY = s.min.Y, maxY = s.max.Y, slot = slot, owner = tag.owner, body = tag.body,
                exactBox = s.kind == ShapeKind.Box && s.axisAligned, mover = want == Bin.Mover, trigger = tag.trigger,
                sphere = s.kind == ShapeKind.Sphere, center = s.center, radius = s.radius,
            };
            var key = Entry.Key(s.min, s.max);
            if ((pl.bin == Bin.Still || pl.bin == Bin.Mover) && bx == pl.binX && bz == pl.binZ)
            {
                smalls.Set(pl.at, entry, key);
                pl.bin = want;
            }
            else
            {
                RemoveFromBin(slot);
                smalls.Add(CellIndex(bx, bz), entry, key);
                pl.bin = want; pl.binX = bx; pl.binZ = bz;
            }
            if (half > smallReach) smallReach = half;
            if (want == Bin.Mover && half > moverReach) moverReach = half;
        }
        else if (want == Bin.Wide)
        {
            if (!(pl.bin == Bin.Wide && x0 == pl.wx0 && z0 == pl.wz0 && x1 == pl.wx1 && z1 == pl.wz1))
            {
                RemoveFromBin(slot);
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        ref var bucket = ref wides[CellIndex(x, z)];
                        if (bucket.items is null) bucket.items = new int[4];
                        else if (bucket.count == bucket.items.Length) Array.Resize(ref bucket.items, bucket.count * 2);
                        bucket.items[bucket.count++] = slot;
                    }
                pl.bin = Bin.Wide; pl.wx0 = x0; pl.wz0 = z0; pl.wx1 = x1; pl.wz1 = z1;
                wideCount++;
            }
        }
        else if (pl.bin != Bin.Oversized)
        {
            RemoveFromBin(slot);
            oversized.Add(colliders[slot]!);
            pl.bin = Bin.Oversized;
        }
        if (want != Bin.Oversized)
        {
            if (x0 < minCx) minCx = x0;
            if (z0 < minCz) minCz = z0;
            if (x1 > maxCx) maxCx = x1;
            if (z1 > maxCz) maxCz = z1;
        }
    }

    static void RemoveFromBin(int slot)
    {
        ref var pl = ref placeOf[slot];
        switch (pl.bin)
        {
            case Bin.Still:
            case Bin.Mover:
            {
                smalls.RemoveAt(CellIndex(pl.binX, pl.binZ), pl.at);
                break;
            }
            case Bin.Wide:
                wideCount--;
                for (int x = pl.wx0; x <= pl.wx1; x++)
                    for (int z = pl.wz0; z <= pl.wz1; z++)
                    {
                        ref var bucket = ref wides[CellIndex(x, z)];
                        var items = bucket.items!;
                        for (int i = 0; i < bucket.count; i++)
                            if (items[i] == slot) { items[i] = items[--bucket.count]; break; }
                    }
                break;
            case Bin.Oversized:
                oversized.Remove(colliders[slot]!);
                break;
        }
        pl.bin = Bin.None;
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>One physics step: refresh what changed, find its contacts, report enter, stay and exit.</summary>
    internal static void Step(float dt)
    {
        stepId++;
        var work = changed;
        changed = changedSpare;
        changedSpare = work;
        int epoch = changeEpoch++;
        // The last step's marks go (only its changed colliders have one).
        for (int i = 0; i < moved.Count; i++) movedNow[moved[i] >> 6] = 0;
        moved.Clear();
        for (int i = 0; i < work.Count; i++)
        {
            int slot = work[i];
            var c = colliders[slot];
            if (c is null) continue;
            ref var h = ref hot[slot];
            if (h.plain && plainOf[slot].written == epoch)
            {
                // Carried along by a plain move of its transform: a move, read from the slot alone.
                MarkMoved(slot);
                RefreshSlot(slot, epoch);
                moved.Add(slot);
                continue;
            }
            Refresh(c);
            if (c.shapeRev != c.stepRev || c.pendingEnter)
            {
                c.stepRev = c.shapeRev;
                c.pendingEnter = false;
                c.settled = true;
                MarkMoved(slot);
                UpdatePlain(c);
                moved.Add(slot);
            }
        }
        work.Clear();

        if (smalls.Scattered) smalls.Pack(0);
        if (ContactsScattered) PackContacts(0);
        newPairs.Clear();
        stepEvents.Clear();
        // Each changed collider is searched and then settles its contacts: those not found again have
        // ended. Many changed colliders are searched in the order their grid entries lie in (one search
        // then reads much of what the one before it read, and its own values from its entry, and settles
        // its contacts while they are still at hand); a few in the order they changed.
        if (moved.Count >= SearchInGridOrder)
        {
            SortByPlace();
            for (int k = 0; k < moved.Count; k++)
            {
                // The contacts of the next ones are asked for early: their lists are kept by slot, and in
                // the grid's order the slots come at random.
                if (k + 3 < moved.Count) CacheHint.Prefetch(ref contactsOf[searchOrder[k + 3]]);
                if (k + 2 < moved.Count) PrefetchContacts(searchOrder[k + 2]);
                int slot = searchOrder[k];
                Search(slot, sortKeys[k] > 0 ? sortIndex[k] : -1);
                if (contactsOf[slot].front < contactsOf[slot].count) EndUntouched(slot);
            }
        }
        else
        {
            for (int i = 0; i < moved.Count; i++)
            {
                Search(moved[i], -1);
                EndUntouched(moved[i]);
            }
        }
        for (int i = 0; i < newPairs.Count; i++)
        {
            int pid = newPairs[i];
            ref var p = ref pairs[pid];
            if (!p.alive || p.bornStep != stepId) continue;
            stepEvents.Add(new TriggerEvent { pair = pid, generation = p.generation, kind = Kind.Enter });
        }
        for (int pid = 0; stayListeners > 0 && pid < pairHigh; pid++)
        {
            ref var p = ref pairs[pid];
            if (!p.alive || p.bornStep == stepId || ((listenOf[p.a] | listenOf[p.b]) & StayBit) == 0) continue;
            stepEvents.Add(new TriggerEvent { pair = pid, generation = p.generation, kind = Kind.Stay });
        }
        DispatchStep();
        stepEvents.Clear();
    }

    /// <summary>Asks for the first and the last of the collider's contacts.</summary>
    static void PrefetchContacts(int slot)
    {
        ref readonly var list = ref contactsOf[slot];
        if (list.capacity == 0) return;
        CacheHint.Prefetch(ref contactPool[list.start]);
        CacheHint.Prefetch(ref contactPool[list.start + Math.Max(list.count - 1, 0)]);
    }

    static bool MovedNow(int slot) => (movedNow[slot >> 6] & (1ul << slot)) != 0;

    /// <summary>From this many changed colliders on, a step searches them in the order of the grid.</summary>
    const int SearchInGridOrder = 64;

    static int[] searchOrder = new int[64], sortKeys = new int[64], sortIndex = new int[64];
    static int[] sortTmp = new int[64], sortTmpKeys = new int[64], sortTmpIndex = new int[64];
    static readonly int[] digitCount = new int[257];

    /// <summary>The changed colliders in the order of their grid cells, which is the order their entries
    /// lie in (searchOrder; each one's cell + 1 in sortKeys, 0 for one that has no entry, and its index
    /// in the pool in sortIndex).</summary>
    static void SortByPlace()
    {
        int n = moved.Count;
        if (searchOrder.Length < n)
        {
            int size = Math.Max(n, searchOrder.Length * 2);
            searchOrder = new int[size]; sortKeys = new int[size]; sortIndex = new int[size];
            sortTmp = new int[size]; sortTmpKeys = new int[size]; sortTmpIndex = new int[size];
        }
        var a = searchOrder; var ka = sortKeys; var ia = sortIndex;
        var b = sortTmp; var kb = sortTmpKeys; var ib = sortTmpIndex;
        for (int i = 0; i < n; i++)
        {
            int slot = moved[i];
            ref readonly var pl = ref placeOf[slot];
            a[i] = slot;
            bool small = pl.bin is Bin.Still or Bin.Mover;
            ka[i] = small ? CellIndex(pl.binX, pl.binZ) + 1 : 0;
            ia[i] = pl.at;
        }
        // Least significant byte first: each pass keeps the order of the one before among equal bytes.
        int limit = gw * gh + 1;
        for (int shift = 0; shift < 32 && (limit >> shift) > 0; shift += 8)
        {
            var count = digitCount;
            Array.Clear(count);
            for (int i = 0; i < n; i++) count[((ka[i] >> shift) & 255) + 1]++;
            for (int d = 1; d < 257; d++) count[d] += count[d - 1];
            for (int i = 0; i < n; i++)
            {
                int at = count[(ka[i] >> shift) & 255]++;
                b[at] = a[i]; kb[at] = ka[i]; ib[at] = ia[i];
            }
            (a, b) = (b, a); (ka, kb) = (kb, ka); (ia, ib) = (ib, ia);
        }
        if (a != searchOrder)
        {
            Array.Copy(a, searchOrder, n);
            Array.Copy(ka, sortKeys, n);
            Array.Copy(ia, sortIndex, n);
        }
    }

    /// <summary>Finds the contacts of a changed collider and notes how many of its old ones it found first.</summary>
    static void Search(int slot, int entry)
    {
        FindContacts(slot, entry);
        // Left as it is when unchanged, so that an unchanged list is only read.
        ref var list = ref contactsOf[slot];
        if (list.front != touchFront) list.front = touchFront;
    }

    /// <summary>Ends the contacts of a changed collider that were not found touching in this step.</summary>
    static void EndUntouched(int slot)
    {
        if (colliders[slot] is null) return;
        ref var list = ref contactsOf[slot];
        // Those its own search found, again or anew, are at the front; the rest have ended, but for those
        // that are another's to find.
        for (int k = list.count - 1; k >= list.front; k--)
        {
            if (k >= list.count) continue;
            ref readonly var cr = ref contactPool[list.start + k];
            // A contact with a lower slot that also changed is that one's to find (see SearchEntries): its
            // search keeps it or its settling ends it, before or after this one's.
            int other = cr.other, pid = cr.pair;
            if (other < slot && MovedNow(other)) continue;
            // The pair is read only where someone hears the exit: its two slots are this one and the other.
            if (((listenOf[slot] | listenOf[other]) & ExitBit) != 0)
            {
                ref readonly var p = ref pairs[pid];
                if (p.entered) stepEvents.Add(new TriggerEvent { a = colliders[p.a]!, b = colliders[p.b]!, kind = Kind.Exit });
            }
            RemovePair(pid, slot, other);
        }
    }

    /// <summary>How many contacts of the collider being searched it has found so far: those found again and
    /// those begun are moved to the front of its list in the order found, which is the order the next search
    /// finds them in. What lies past them when the search ends has ended, but for contacts that are another's
    /// to find.</summary>
    static int touchFront;

    static void FindContacts(int self, int entry = -1)
    {
        touchFront = 0;
        if (entry >= 0 && wideCount == 0 && oversized.Count == 0)
        {
            SearchEntries(self, entry);
            return;
        }
        ref readonly var sh = ref shapes[self];
        Vector3 min = sh.min, max = sh.max;
        bool dynamic = hot[self].dynamic;

        if (placeOf[self].bin == Bin.Oversized)
        {
            for (int i = 0; i < slotCount; i++)
            {
                if (colliders[i] is null || i == self) continue;
                Consider(self, i, dynamic);
            }
            return;
        }

        // Still colliders meet only moving ones; moving ones meet everything.
        if (gw > 0)
        {
            SearchEntries(self, entry);
        }

        if (wideCount > 0)
        {
            int stamp = ++stampCounter;
            int x0 = Math.Max(CellOf(min.X), gx0), x1 = Math.Min(CellOf(max.X), gx0 + gw - 1);
            int z0 = Math.Max(CellOf(min.Z), gz0), z1 = Math.Min(CellOf(max.Z), gz0 + gh - 1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    ref var bucket = ref wides[CellIndex(x, z)];
                    for (int i = 0; i < bucket.count; i++)
                    {
                        int bs = bucket.items![i];
                        if (bs == self || slotStamp[bs] == stamp) continue;
                        slotStamp[bs] = stamp;
                        Consider(self, bs, dynamic);
                    }
                }
        }
        for (int i = 0; i < oversized.Count; i++)
        {
            int bs = oversized[i].slot;
            if (bs != self) Consider(self, bs, dynamic);
        }
    }

    /// <summary>The small colliders filed within reach of the box of the collider in <paramref name="self"/>
    /// (changed this step). A sphere against a box along the axes, or against another sphere, is decided
    /// from the grid's entries and the slots' dense data alone; the rest from both shapes.</summary>
    static void SearchEntries(int self, int entry)
    {
        var layer = smalls;
        Vector3 min, max, centre;
        float radius;
        bool dynamic, sphere, trigger;
        int owner, body;
        if (entry >= 0)
        {
            // Searched in the order of the grid: what it asks of itself is in its own entry, beside the
            // entries the search before it read.
            ref readonly var me = ref layer.pool[entry];
            var k = layer.keys.Span[entry];
            min = new Vector3(k.GetElement(0), me.minY, k.GetElement(1));
            max = new Vector3(-k.GetElement(2), me.maxY, -k.GetElement(3));
            centre = me.center; radius = me.radius;
            dynamic = me.mover; sphere = me.sphere; trigger = me.trigger;
            owner = me.owner; body = me.body;
        }
        else
        {
            ref readonly var s = ref shapes[self];
            min = s.min; max = s.max; centre = s.center; radius = s.radius;
            ref readonly var h = ref hot[self];
            dynamic = h.dynamic; sphere = h.kind == ShapeKind.Sphere;
            ref readonly var me = ref tags[self];
            owner = me.owner; body = me.body; trigger = me.trigger;
        }
        // A still collider meets only dynamic ones, so it looks only as far as they reach.
        float reach = dynamic ? smallReach : moverReach;
        int x0 = Math.Max(CellOf(min.X - reach), gx0), x1 = Math.Min(CellOf(max.X + reach), gx0 + gw - 1);
        int z0 = Math.Max(CellOf(min.Z - reach), gz0), z1 = Math.Min(CellOf(max.Z + reach), gz0 + gh - 1);
        float r = radius - Geometry.Eps;
        float r2 = r <= 0f ? 0f : r * r;
        var cells = layer.cells;
        var pool = layer.pool;
        var keys = layer.keys.Span;
        var probe = Entry.Probe(min, max);
        var probe2 = Vector256.Create(probe, probe);
        for (int x = x0; x <= x1; x++)
        {
            int row = (x - gx0) * gh - gz0;
            for (int z = z0; z <= z1; z++)
            {
                ref readonly var run = ref cells[row + z];
                for (int i = run.start, left = run.count; left > 0; i += 8, left -= 8)
                {
                    // Eight entries' extents over the ground against the box at once, the four sides of each
                    // with no branch (most entries fail one side or another at random, and a branch per entry
                    // that cannot be predicted costs more than the test); the lanes past the run are cleared.
                    uint m = Vector256.ExtractMostSignificantBits(Vector256.LessThan(Vector256.Create(keys[i], keys[i + 1]), probe2))
                        | Vector256.ExtractMostSignificantBits(Vector256.LessThan(Vector256.Create(keys[i + 2], keys[i + 3]), probe2)) << 8
                        | Vector256.ExtractMostSignificantBits(Vector256.LessThan(Vector256.Create(keys[i + 4], keys[i + 5]), probe2)) << 16
                        | Vector256.ExtractMostSignificantBits(Vector256.LessThan(Vector256.Create(keys[i + 6], keys[i + 7]), probe2)) << 24;
                    if (left < 8) m &= (1u << (left * 4)) - 1;
                    // One bit an entry, set when all four of its sides pass.
                    uint hits = m & (m >> 1) & (m >> 2) & (m >> 3) & 0x11111111u;
                    while (hits != 0)
                    {
                        int at = i + (BitOperations.TrailingZeroCount(hits) >> 2);
                        hits &= hits - 1;
                        ref var e = ref pool[at];
                        if (!(min.Y < e.maxY && max.Y > e.minY)) continue;
                        int bs = e.slot;
                        if (bs == self) continue;
                        // Two colliders that both changed this step are tested once, from the lower slot.
                        if (bs < self && MovedNow(bs)) continue;
                        if (!(dynamic || e.mover) || e.owner == owner || (body != 0 && e.body == body)) continue;
                        if (!trigger && !e.trigger) continue;
                        if (sphere && e.exactBox)
                        {
                            // The nearest point of the box (the plain min and max: a small collider's box is
                            // finite), the box read back from its key and height range.
                            var key = keys[at];
                            var bmin = new Vector3(key.GetElement(0), e.minY, key.GetElement(1));
                            var bmax = new Vector3(-key.GetElement(2), e.maxY, -key.GetElement(3));
                            var q = Vector128.MinNative(Vector128.MaxNative(centre.AsVector128Unsafe(), bmin.AsVector128Unsafe()), bmax.AsVector128Unsafe()).AsVector3();
                            if (Vector3.DistanceSquared(centre, q) >= r2) continue;
                        }
                        else if (sphere && e.sphere)
                        {
                            float rr = radius + e.radius - Geometry.Eps;
                            if (Vector3.DistanceSquared(centre, e.center) >= (rr <= 0f ? 0f : rr * rr)) continue;
                        }
                        else if (!Geometry.Overlap(shapes[self], shapes[bs])) continue;
                        Touched(self, bs);
                    }
                }
            }
        }
    }
    static void Consider(int a, int b, bool aDynamic)
    {
        ref readonly var ta = ref tags[a];
        ref readonly var tb = ref tags[b];
        if (b < a && MovedNow(b)) return;
        if (!ta.trigger && !tb.trigger) return;
        if (!aDynamic && !hot[b].dynamic) return;
        if (ta.owner == tb.owner || (ta.body != 0 && ta.body == tb.body)) return;
        if (!Geometry.Overlap(shapes[a], shapes[b])) return;
        Touched(a, b);
    }

    /// <summary>The two overlap this step: the contact goes on, or begins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Touched(int a, int b)
    {
        // A collider touches a few others at a time: its own list is quicker to search than a table,
        // and what the last search found comes first, in the order this one finds it.
        ref readonly var list = ref contactsOf[a];
        var pool = contactPool;
        int at = list.start + touchFront;
        for (int i = at, end = list.start + list.count; i < end; i++)
            if (pool[i].other == b)
            {
                // Found again: to the front, which settling does not look at.
                if (i != at) (pool[i], pool[at]) = (pool[at], pool[i]);
                touchFront++;
                return;
            }
        newPairs.Add(NewPair(a, b));
        // Begun: its contact went on the end of the list (which the adding may have moved), and joins the front.
        pool = contactPool;
        int first = list.start + touchFront, last = list.start + list.count - 1;
        if (last != first) (pool[last], pool[first]) = (pool[first], pool[last]);
        touchFront++;
    }

    static int NewPair(int a, int b)
    {
        int pid;
        if (freePairs.Count > 0) pid = freePairs.Pop();
        else
        {
            if (pairHigh == pairs.Length) Array.Resize(ref pairs, pairHigh * 2);
            pid = pairHigh++;
        }
        ref var p = ref pairs[pid];
        p.a = a; p.b = b; p.bornStep = stepId; p.alive = true; p.entered = false;
        livePairs++;
        AddContact(a, b, pid);
        AddContact(b, a, pid);
        return pid;
    }

    static void AddContact(int slot, int other, int pid)
    {
        if (contactsOf[slot].count == contactsOf[slot].capacity) GrowContacts(slot);
        ref var list = ref contactsOf[slot];
        contactPool[list.start + list.count++] = new ContactRef { other = other, pair = pid };
    }

    static void GrowContacts(int slot)
    {
        int capacity = contactsOf[slot].capacity == 0 ? 4 : contactsOf[slot].capacity * 2;
        if (contactsOf[slot].capacity == 0) contactRuns++;
        if (contactUsed + capacity > contactPool.Length) PackContacts(capacity);
        contactsDisplaced++;
        ref var list = ref contactsOf[slot];
        Array.Copy(contactPool, list.start, contactPool, contactUsed, list.count);
        list.start = contactUsed;
        list.capacity = capacity;
        contactUsed += capacity;
    }

    /// <summary>Whether so many runs have moved to the end that a search in grid order reads scattered contacts.</summary>
    static bool ContactsScattered => contactsDisplaced * 4 > contactRuns;

    /// <summary>Packs the runs in the order of the grid (the order a step with many changed colliders
    /// searches them in, so that it reads their contacts and those of their neighbours from neighbouring
    /// memory), those of colliders without a grid entry after them, with room for <paramref name="extra"/>
    /// more contacts.</summary>
    static void PackContacts(int extra)
    {
        int need = extra;
        for (int i = 0; i < slotCount; i++) need += contactsOf[i].capacity;
        int size = contactPool.Length;
        while (size < need * 2) size *= 2;
        if (contactSpare.Length != size) contactSpare = new ContactRef[size];
        int at = 0;
        contactRuns = 0;
        var cells = smalls.cells;
        var entries = smalls.pool;
        for (int c = 0; c < cells.Length; c++)
        {
            ref readonly var run = ref cells[c];
            for (int e = run.start, end = run.start + run.count; e < end; e++) MoveRun(entries[e].slot, ref at);
        }
        for (int i = 0; i < slotCount; i++)
            if (!IsSmall(i)) MoveRun(i, ref at);
        bool keep = contactPool.Length == size;
        (contactPool, contactSpare) = (contactSpare, keep ? contactPool : Array.Empty<ContactRef>());
        contactUsed = at;
        contactsDisplaced = 0;
    }

    static void MoveRun(int slot, ref int at)
    {
        ref var list = ref contactsOf[slot];
        if (list.capacity == 0) return;
        contactRuns++;
        Array.Copy(contactPool, list.start, contactSpare, at, list.count);
        list.start = at;
        at += list.capacity;
    }

    static void RemoveContact(int slot, int pid)
    {
        ref var list = ref contactsOf[slot];
        var pool = contactPool;
        for (int i = list.start, end = list.start + list.count; i < end; i++)
            if (pool[i].pair == pid) { pool[i] = pool[list.start + --list.count]; return; }
    }

    /// <summary>Ends the pair of the colliders in slots <paramref name="a"/> and <paramref name="b"/> (either order).</summary>
    static void RemovePair(int pid, int a, int b)
    {
        RemoveContact(a, pid);
        RemoveContact(b, pid);
        ref var p = ref pairs[pid];
        p.alive = false;
        p.entered = false;
        p.generation++;
        livePairs--;
        freePairs.Push(pid);
    }

    static void DispatchStep()
    {
        // Exits first, then enters, then stays, as the events were noted.
        for (int pass = 0; pass < 3; pass++)
        {
            var kind = pass == 0 ? Kind.Exit : pass == 1 ? Kind.Enter : Kind.Stay;
            byte bit = kind == Kind.Exit ? ExitBit : kind == Kind.Enter ? EnterBit : StayBit;
            for (int i = 0; i < stepEvents.Count; i++)
            {
                var e = stepEvents[i];
                if (e.kind != kind) continue;
                Collider a = e.a, b = e.b;
                if (kind != Kind.Exit)
                {
                    // The pair may have ended during an earlier callback of this step; while it lasts, its
                    // slots hold the colliders it was made of.
                    ref var p = ref pairs[e.pair];
                    if (p.generation != e.generation || !p.alive) continue;
                    if (kind == Kind.Enter) p.entered = true;
                    else if (!p.entered) continue;
                    if (((listenOf[p.a] | listenOf[p.b]) & bit) == 0) continue;
                    a = colliders[p.a]!;
                    b = colliders[p.b]!;
                }
                Send(a, b, kind, bit);
                Send(b, a, kind, bit);
            }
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
                Send(e.a, e.b, e.kind, ExitBit);
                Send(e.b, e.a, e.kind, ExitBit);
            }
        }
        finally
        {
            immediateEvents.Clear();
            immediateDepth--;
        }
    }

    /// <summary>Tells every enabled component of <paramref name="self"/>'s object that handles
    /// <paramref name="kind"/> about <paramref name="other"/>.</summary>
    static void Send(Collider self, Collider other, Kind kind, byte bit)
    {
        if (self.destroyed) return;
        var go = self.gameObject;
        if ((go.triggerListeners & bit) == 0) return;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.triggerCallbacks & bit) == 0 || !c.isActiveAndEnabled) continue;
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

    /// <summary>Brings changed colliders up to date before a query.</summary>
    static void SyncDynamic()
    {
        for (int i = 0; i < changed.Count; i++)
        {
            int slot = changed[i];
            if (colliders[slot] is not null) RefreshSlot(slot, changeEpoch);
        }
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

    /// <summary>Every enabled collider whose box may meet the box, once each.</summary>
    static void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        int s = ++stampCounter;
        if (gw > 0)
        {
            GatherEntries(smalls, smallReach, min, max, into, s);
            int x0 = Math.Max(CellOf(min.X), gx0), x1 = Math.Min(CellOf(max.X), gx0 + gw - 1);
            int z0 = Math.Max(CellOf(min.Z), gz0), z1 = Math.Min(CellOf(max.Z), gz0 + gh - 1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    ref var bucket = ref wides[CellIndex(x, z)];
                    for (int i = 0; i < bucket.count; i++)
                    {
                        int bs = bucket.items![i];
                        if (slotStamp[bs] == s) continue;
                        slotStamp[bs] = s;
                        into.Add(colliders[bs]!);
                    }
                }
        }
        for (int i = 0; i < oversized.Count; i++) into.Add(oversized[i]);
    }

    static void GatherEntries(Layer layer, float reach, Vector3 min, Vector3 max, List<Collider> into, int s)
    {
        int x0 = Math.Max(CellOf(min.X - reach), gx0), x1 = Math.Min(CellOf(max.X + reach), gx0 + gw - 1);
        int z0 = Math.Max(CellOf(min.Z - reach), gz0), z1 = Math.Min(CellOf(max.Z + reach), gz0 + gh - 1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref var run = ref layer.cells[CellIndex(x, z)];
                for (int i = run.start, end = run.start + run.count; i < end; i++)
                {
                    int bs = layer.pool[i].slot;
                    slotStamp[bs] = s;
                    into.Add(colliders[bs]!);
                }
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

    /// <summary>Walks the grid cells under the ray in order (a 2D digital differential analyser) and
    /// tests every collider whose box may reach each cell; the nearest-hit walk stops once the hit lies
    /// before the next cell.</summary>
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

        if (minCx <= maxCx && gw > 0)
        {
            // Clip the ray to the covered part of the grid.
            float t0 = 0f, t1 = maxDistance;
            if (!ClipSlab(origin.X, d.X, minCx * CellSize, (maxCx + 1) * CellSize, ref t0, ref t1) ||
                !ClipSlab(origin.Z, d.Z, minCz * CellSize, (maxCz + 1) * CellSize, ref t0, ref t1))
            {
                if (found && !all) best = nearest;
                return found;
            }
            int rs = (int)MathF.Ceiling(smallReach * InvCell);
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
                // Small colliders are filed by their centre: those that reach this cell sit within their reach of it.
                RayEntries(smalls, cx, cz, rs);
                if (InGrid(cx, cz))
                {
                    ref var bucket = ref wides[CellIndex(cx, cz)];
                    for (int i = 0; i < bucket.count; i++) TestRay(colliders[bucket.items![i]]!);
                }
                float exit = MathF.Min(nextX, nextZ);
                if (exit > t1) break;
                if (!all && found && bestDist <= exit) break;
                if (nextX < nextZ) { cx += sx; nextX += dx; } else { cz += sz; nextZ += dz; }
                if (cx < minCx || cx > maxCx || cz < minCz || cz > maxCz) break;
            }
        }
        if (found && !all) best = nearest;
        return found;

        void RayEntries(Layer layer, int cx, int cz, int r)
        {
            int x0 = Math.Max(cx - r, gx0), x1 = Math.Min(cx + r, gx0 + gw - 1);
            int z0 = Math.Max(cz - r, gz0), z1 = Math.Min(cz + r, gz0 + gh - 1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    ref var run = ref layer.cells[CellIndex(x, z)];
                    for (int i = run.start, end = run.start + run.count; i < end; i++) TestRay(colliders[layer.pool[i].slot]!);
                }
        }

        void TestRay(Collider c)
        {
            if (slotStamp[c.slot] == s) return;
            slotStamp[c.slot] = s;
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
    /// <remarks>In the order of their slots: the controller pushes out of them one after another, and
    /// its path must not depend on how the grid happens to file them.</remarks>
    internal static void GatherSolids(Vector3 min, Vector3 max, List<Collider> into)
    {
        Gather(min, max, into);
        int n = 0;
        for (int i = 0; i < into.Count; i++)
            if (!into[i].isTrigger) into[n++] = into[i];
        into.RemoveRange(n, into.Count - n);
        // A handful at a time: an insertion sort by slot.
        for (int i = 1; i < n; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].slot > c.slot) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    internal static void SyncForQuery() => SyncDynamic();

    /// <summary>Forgets every collider and contact.</summary>
    internal static void Reset()
    {
        Array.Clear(colliders); Array.Clear(contactsOf); Array.Clear(listenOf); Array.Clear(slotStamp);
        Array.Clear(hot); Array.Clear(tags); Array.Clear(shapes); Array.Clear(plainOf); Array.Clear(placeOf); Array.Clear(changeMarkOf); Array.Clear(movedNow);
        Array.Fill(nextOnTransform, -1);
        world++;
        stayListeners = 0; wideCount = 0;
        slotCount = 0; freeSlots.Clear();
        contactPool = new ContactRef[256]; contactSpare = Array.Empty<ContactRef>(); contactUsed = 0;
        contactRuns = contactsDisplaced = 0;
        Array.Clear(pairs); pairHigh = 0; livePairs = 0; freePairs.Clear();
        smalls = new Layer(); wides = Array.Empty<SlotBucket>();
        gx0 = gz0 = gw = gh = 0;
        smallReach = moverReach = 0f;
        oversized.Clear();
        changed.Clear(); changedSpare.Clear(); changeEpoch++;
        moved.Clear(); newPairs.Clear(); stepEvents.Clear(); immediateEvents.Clear(); queryResults.Clear(); rayHits.Clear(); candidates.Clear();
        immediateDepth = 0; stepId = 0; stampCounter = 0;
        minCx = minCz = int.MaxValue; maxCx = maxCz = int.MinValue;
        queriesHitTriggers = true;
        NavMesh.Reset();
        gravity = new Vector3(0f, -9.81f, 0f);
    }
}
