using System.Numerics;
using System.Runtime.CompilerServices;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The level's square grid of cells, cut into chunks. Converts between world positions and cell
/// locations, keeps a <see cref="Grid"/> per cell and groups the open cells into connected sets;
/// the set of the avatar's cell and the sight points is reachable (group 0): its cells lose their
/// dark cover and blocks next to it become diggable. Starts (<see cref="Init"/>) and resumes
/// (<see cref="Continue"/>) a level.
/// </summary>
public class Map : Component, ISaver
{
    public const string SaveFile = "map.dat";

    public int length;
    public int width;
    public int sideLen;
    public static Map? instance;
    public GameObject? chunkGo;
    public GameObject? darkBlock;
    public Vector3 playerLoc;
    public GameObject? decFolder;
    public List<FloorDecoration> decConfigs = new();
    public string floorMat1 = "";
    public string floorMat2 = "";
    public List<Chunk> chunks = new();
    public List<List<Grid>> grids = new();
    public List<List<GameObject?>> darkBlocks = new();
    public List<Block?> blocks = new();
    /// <summary>Every construction of the map, in hierarchy order; saves index them so.</summary>
    public List<Construction> constructions = new();
    /// <summary>Every mine of the map, in hierarchy order.</summary>
    public List<Mine> mines = new();
    public List<GameObject> decorations = new();
    public int maxGroup;
    public float totalIntegrity, integrityParam, advanceTimeParam, coinExp, coinFactor, warCoinExp, warCoinFactor, Score2Star;
    public bool gameOver;
    public event Action? onGameOver;
    public int conclusion = -1;
    public List<Vector3> SightPoint = new();

    // Cells that chests free while the blocks are being initialised wait until every block is in place.
    bool initialisingBlocks;
    readonly List<Vector3> deferredSpares = new();
    Action? unloadHandler;
    // The last record taken back was accepted.
    bool restored;
    NavGrid? navGrid;

    /// <summary>The walkable area of this level: its open cells.</summary>
    public NavGrid? NavGrid => navGrid;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        ReleaseNavGrid();
        if (instance == this) instance = null;
    }

    void ReleaseNavGrid()
    {
        if (navGrid is not null && NavMesh.activeGrid == navGrid) NavMesh.activeGrid = null;
    }

    protected override void Start()
    {
        var lm = LevelManager.instance;
        if (lm is null) return;
        unloadHandler = () =>
        {
            SaveManager.instance?.RemoveSaver(this);
            ReleaseNavGrid();
            lm.OnLevelUnload -= unloadHandler;
        };
        lm.OnLevelUnload += unloadHandler;
    }

    // ---- coordinates ----

    internal static float LenUnit => LevelManager.instance is { } lm && lm.lenUnit != 0f ? lm.lenUnit : 1f;
    static Vector3 Origin => instance ? instance!.transform.position : Vector3.Zero;

    public static Vector3 Lo2Po(Vector3 location) => location * LenUnit + Origin;

    public static Vector3 Po2Lo(Vector3 position)
    {
        var o = Origin;
        var u = LenUnit;
        return new Vector3(Conv.Trunc((position.X - o.X) / u), 0f, Conv.Trunc((position.Z - o.Z) / u));
    }

    public static void ParseLocation(Vector3 location, out int x, out int z)
    {
        x = Conv.Nearest(location.X);
        z = Conv.Nearest(location.Z);
    }

    public static Vector3 CombineLocation(int x, int y) => new(x, 0f, y);

    public static int DetermineChunk(Vector3 location) => instance!.ChunkIndexOf(Conv.Trunc(location.X), Conv.Trunc(location.Z));

    /// <summary>The number of the chunk that cell (x, z) falls in, as the chunks are numbered.</summary>
    internal int ChunkIndexOf(int x, int z) => z / sideLen + x / sideLen * length;

    public Vector3 ParseChunk(int i) => new(i / length, 0f, i % length);

    public Vector3 SubChunk(int a, int b) => new(a / length - b / length, 0f, a % length - b % length);

    public bool IsValidLocation(Vector3 location)
    {
        if (location.X < 0 || location.Z < 0) return false;
        if (location.X >= grids.Count) return false;
        if (location.Z >= grids[0].Count) return false;
        return true;
    }

    public bool IsValidChunk(Vector3 location)
    {
        int i = DetermineChunk(location);
        return i >= 0 && i < chunks.Count && chunks[i] && chunks[i].gameObject.activeInHierarchy;
    }

    /// <summary>Whether a world position lies on this level: over its cells, no more than a cell
    /// above or below its ground.</summary>
    public bool ContainsPosition(Vector3 position)
    {
        if (grids.Count == 0 || grids[0].Count == 0) return false;
        var o = transform.position;
        var u = LenUnit;
        return position.X >= o.X && position.X <= o.X + grids.Count * u
            && position.Z >= o.Z && position.Z <= o.Z + grids[0].Count * u
            && position.Y >= o.Y - u && position.Y <= o.Y + u;
    }

    public static void PutObject(GameObject obj, int x, int y) => obj.transform.position = Lo2Po(CombineLocation(x, y));

    internal static int NextGroup()
    {
        if (instance is null) return 1;
        return ++instance.maxGroup;
    }

    // ---- cells ----

    MapCells? cells;
    // Set while the map works over all its cells at once: the grids cannot change under it, so the
    // view is not checked again for every block and chunk.
    int cellsTrusted;

    /// <summary>The dense arrays of the current cells; taken over anew when the grids were laid out afresh.</summary>
    internal MapCells Cells
    {
        get
        {
            if (cells is not null && (cellsTrusted > 0 || cells.Covers(grids))) return cells;
            return cells = MapCells.Adopt(grids);
        }
    }

    /// <summary>Starts a run over all cells (see <see cref="cellsTrusted"/>); returns the cells.</summary>
    MapCells TrustCells()
    {
        var c = Cells;
        cellsTrusted++;
        return c;
    }

    void UntrustCells() => cellsTrusted--;

    /// <summary>A block stands on the cell (a valid one): it is its occupant and, unless it lets the avatar pass, blocks it.</summary>
    internal void Occupy(int x, int z, StaticObject block, bool blocks)
    {
        var c = Cells;
        c.Occupy(x * c.cols + z, block, blocks);
    }

    public Grid GridAt(Vector3 location)
    {
        ParseLocation(location, out var x, out var z);
        return grids[x][z];
    }

    public void ShowDark(Vector3 location) => SetDark(location, true);
    public void HideDark(Vector3 location) => SetDark(location, false);

    // What the map last made of each cover (0 unknown, 1 hidden, 2 shown): a cover that is already
    // as wanted is not touched again, which keeps the recomputation after every dig cheap.
    byte[]? darkState;
    int darkCols;

    /// <summary>The cover tiles were made anew: nothing is known about them.</summary>
    internal void ForgetDarkState() { darkState = null; cells?.ForgetOutcomes(); coverWant = null; pendingCovers.Clear(); coversLikeCells = false; }

    internal void ForgetOutcome(int i) => cells?.ForgetOutcome(i);

    // While the map works over many cells at once (a level start, a scan), a cover is only noted as
    // wanted and its tile is switched once at the end: a level start hides the covers chunk by chunk
    // and then shows most of them again, and switching a tile is far dearer than noting a byte.
    int coverBatch;
    byte[]? coverWant;
    readonly List<int> pendingCovers = new();

    void SetDark(Vector3 location, bool shown)
    {
        ParseLocation(location, out var x, out var z);
        SetDarkAt(x, z, shown);
    }

    internal void SetDarkAt(int x, int z, bool shown)
    {
        if (x < 0 || x >= darkBlocks.Count || z < 0 || z >= darkBlocks[x].Count) return;
        int cols = darkBlocks[0].Count;
        if (darkState is null || darkCols != cols || darkState.Length != darkBlocks.Count * cols)
        {
            darkState = new byte[darkBlocks.Count * cols];
            darkCols = cols;
            coverWant = null;
            pendingCovers.Clear();
        }
        byte want = shown ? (byte)2 : (byte)1;
        int i = x * cols + z;
        if (coverBatch > 0)
        {
            coverWant ??= new byte[darkState.Length];
            if (coverWant[i] == 0) pendingCovers.Add(i);
            coverWant[i] = want;
            return;
        }
        ApplyCover(i, want);
    }

    void ApplyCover(int i, byte want)
    {
        ref var state = ref darkState![i];
        if (state == want) return;
        bool shown = want == 2;
        var tile = darkBlocks[i / darkCols][i % darkCols];
        if (tile.IsAlive() && tile.activeSelf != shown) tile.SetActive(shown);
        state = want;
    }

    // Whether, in the current run of cover changes, the covers lie as the cells do (same rows, same
    // columns), so that a cell's number is its cover's number.
    bool coversLikeCells;

    /// <summary>Cover changes are only noted now and made at the end of the run (see <see cref="BeginCovers"/>).</summary>
    internal bool CoversBatched => coverBatch > 0;

    void BeginCovers()
    {
        if (coverBatch++ > 0) return;
        coversLikeCells = false;
        int rows = darkBlocks.Count;
        if (rows == 0 || grids.Count != rows) return;
        int cols = darkBlocks[0].Count;
        if (cols == 0) return;
        for (int x = 0; x < rows; x++)
            if (darkBlocks[x].Count != cols || grids[x].Count != cols) return;
        if (darkState is null || darkCols != cols || darkState.Length != rows * cols)
        {
            darkState = new byte[rows * cols];
            darkCols = cols;
            coverWant = null;
            pendingCovers.Clear();
        }
        coverWant ??= new byte[darkState.Length];
        coversLikeCells = true;
    }

    /// <summary>The cover of the cell numbered i (at x, z) is to be shown or hidden.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetCoverOfCell(int i, int x, int z, bool shown)
    {
        // Only noted: the end of the run looks over every cover (see EndCovers).
        if (coversLikeCells && coverBatch > 0) coverWant![i] = shown ? (byte)2 : (byte)1;
        else SetDarkAt(x, z, shown);
    }

    /// <summary>Where a cover noted in this run goes when covers lie as the cells do (1 hidden, 2 shown, by
    /// cell number; see <see cref="SetCoverOfCell"/>), else null.</summary>
    internal byte[]? CoverNotes => coversLikeCells && coverBatch > 0 ? coverWant : null;

    /// <summary>The covers of the cells (x, za) to (x, zb - 1) are all to be shown or hidden.</summary>
    internal void SetCoversOfRow(int x, int za, int zb, bool shown)
    {
        if (coversLikeCells && coverBatch > 0) coverWant.AsSpan(x * darkCols + za, zb - za).Fill(shown ? (byte)2 : (byte)1);
        else for (int z = za; z < zb; z++) SetDarkAt(x, z, shown);
    }

    /// <summary>For tests: the scan joins its pairs one by one and the covers are worked out chunk by chunk,
    /// finding every neighbour outside a chunk in turn, as the plainer walks do.</summary>
    internal bool stepByStep;

    // Scratch space of the chunks' walks, kept for the next one.
    int[] joinBuffer = Array.Empty<int>();
    byte[] reachBuffer = Array.Empty<byte>();
    int reachCols = -1;
    int[] blockedBuffer = Array.Empty<int>();
    int[] chunkStarts = Array.Empty<int>();

    internal int[] JoinBuffer(int n) => joinBuffer.Length >= n ? joinBuffer : joinBuffer = new int[n];
    internal int[] BlockedBuffer(int n) => blockedBuffer.Length >= n ? blockedBuffer : blockedBuffer = new int[n];

    /// <summary>Whether each cell is open and reachable, as the cover computation finds it: cell (x, z) at
    /// (x + 1) × (cols + 2) + z + 1, in a ring of entries for the cells off the map that always read 0.</summary>
    internal byte[] ReachOfCells(MapCells c)
    {
        int n = (c.rows + 2) * (c.cols + 2);
        if (reachCols != c.cols || reachBuffer.Length < n) { reachBuffer = new byte[n]; reachCols = c.cols; }
        return reachBuffer;
    }

    /// <summary>Ends a run of cover changes: every cover noted since the outermost run began takes its last wanted state.</summary>
    void EndCovers()
    {
        if (--coverBatch > 0) return;
        if (coverWant is null || darkState is null) { pendingCovers.Clear(); return; }
        if (coversLikeCells)
        {
            // Covers were noted cell by cell, without a list: every noted cover is looked at, a block of
            // covers at a time, and those not already as wanted are switched.
            ApplyNotedCovers(coverWant, darkState);
            pendingCovers.Clear();
            return;
        }
        for (int k = 0; k < pendingCovers.Count; k++)
        {
            int i = pendingCovers[k];
            byte want = coverWant[i];
            coverWant[i] = 0;
            if (want != 0) ApplyCover(i, want);
        }
        pendingCovers.Clear();
    }

    void ApplyNotedCovers(byte[] want, byte[] state)
    {
        int n = Math.Min(want.Length, state.Length), i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int step = Vector<byte>.Count;
            for (; i + step <= n; i += step)
            {
                var w = new Vector<byte>(want, i);
                if (w == Vector<byte>.Zero) continue;
                // Lanes not noted, or noted as they already are, need nothing.
                var idle = Vector.Equals(w, Vector<byte>.Zero) | Vector.Equals(w, new Vector<byte>(state, i));
                if (idle != Vector<byte>.AllBitsSet)
                    for (int j = i; j < i + step; j++)
                        if (want[j] != 0) ApplyCover(j, want[j]);
                Vector<byte>.Zero.CopyTo(want, i);
            }
        }
        for (; i < n; i++)
        {
            byte w = want[i];
            if (w == 0) continue;
            want[i] = 0;
            ApplyCover(i, w);
        }
    }

    public bool CheckDark(Vector3 location)
    {
        if (!IsValidLocation(location)) return false;
        ParseLocation(location, out var x, out var z);
        var tile = darkBlocks.Count > x && darkBlocks[x].Count > z ? darkBlocks[x][z] : null;
        if (!tile.IsAlive()) return false;
        if (coverBatch > 0 && coverWant is not null && darkState is not null && darkCols == darkBlocks[0].Count)
        {
            byte want = coverWant[x * darkCols + z];
            if (want != 0) return want == 2;
        }
        return tile.activeSelf;
    }

    /// <summary>Marks the reachable seeds, joins the open cells of the available chunks, recomputes the cover.</summary>
    public void Scan()
    {
        BeginCovers();
        var cs = TrustCells();
        try
        {
            if (Player.instance.IsAlive()) MarkReachable(cs, Po2Lo(Player.instance.transform.position));
            foreach (var p in SightPoint) MarkReachable(cs, p);
            foreach (var c in chunks) if (c) c.Scan();
            cs.freshSets = false;
            CalDark();
        }
        finally { UntrustCells(); EndCovers(); }
    }

    // The seed marks its set's representative: a seed added after earlier joins (a portal's sight
    // point) would otherwise mark a member whose set stays unreachable.
    void MarkReachable(MapCells c, Vector3 location)
    {
        ParseLocation(location, out var x, out var z);
        var l = CombineLocation(x, z);
        if (!IsValidLocation(l)) return;
        int i = x * c.cols + z;
        c.group[c.Find(i)] = 0;
        c.group[i] = 0;
    }

    internal static readonly Vector3[] dirs = MyMath.dirs;

    /// <summary>The four neighbour steps, in the order +x, -x, +z, -z.</summary>
    public static IReadOnlyList<Vector3> Dirs => dirs;

    /// <summary>Opens a cell whose block is gone: joins its open neighbours and recomputes the cover.</summary>
    public void SpareGrid(Vector3 location)
    {
        ParseLocation(location, out var x, out var z);
        var l = CombineLocation(x, z);
        if (!IsValidLocation(l)) return;
        var c = Cells;
        int i = x * c.cols + z;
        c.SetFlag(i, MapCells.Blocked, false);
        c.SetOccupant(i, null);
        foreach (var d in dirs)
        {
            var n = l + d;
            if (IsValidLocation(n)) c.Join(i, (int)n.X * c.cols + (int)n.Z);
        }
        if (navGrid is not null && NavMesh.activeGrid == navGrid) navGrid.SetWalkable(x, z, true);
        CalDark();
    }

    /// <summary>Frees a cell from a block's own initialisation: waits until every block is in place.</summary>
    public void SpareGridAfterInit(Vector3 location)
    {
        if (initialisingBlocks) deferredSpares.Add(location);
        else SpareGrid(location);
    }

    public void CalDark()
    {
        BeginCovers();
        var cs = TrustCells();
        try { CalDarkChunks(cs); }
        finally { UntrustCells(); EndCovers(); }
    }

    /// <summary>The cover computation of every chunk (<see cref="Chunk.CalDark"/>), in two steps over them all:
    /// first which cells are open and reachable, then the blocked cells' covers and blocks, chunk by chunk in
    /// order, so that a blocked cell at a chunk's edge reads its neighbours from what the first step found.
    /// A block that became diggable and was heard may have changed the cells: the chunks after it then
    /// run one by one.</summary>
    void CalDarkChunks(MapCells c)
    {
        int count = chunks.Count;
        if (stepByStep || c.rows >= 1 << 15 || c.cols >= 1 << 16)
        {
            foreach (var ch in chunks) if (ch) ch.CalDark();
            return;
        }
        var reach = ReachOfCells(c);
        var blocked = BlockedBuffer(c.rows * c.cols);
        if (chunkStarts.Length < count + 1) chunkStarts = new int[count + 1];
        var starts = chunkStarts;
        int nb = 0;
        for (int k = 0; k < count; k++)
        {
            starts[k] = nb;
            var ch = chunks[k];
            if (ch) nb = ch.FindReach(c, reach, blocked, nb);
        }
        starts[count] = nb;
        for (int k = 0; k < count; k++)
        {
            var ch = chunks[k];
            if (!ch || !ch.DecideBlocked(c, reach, blocked, starts[k], starts[k + 1])) continue;
            for (int j = k + 1; j < count; j++) if (chunks[j]) chunks[j].CalDark();
            return;
        }
    }

    public void PutPlayer()
    {
        var p = Player.instance;
        if (!p.IsAlive()) return;
        PutObject(p.gameObject, Conv.Trunc(playerLoc.X), Conv.Trunc(playerLoc.Z));
        p.transform.rotation = Quaternion.Identity;
    }

    public void ShowEntireMap()
    {
        for (int x = grids.Count - 1; x >= 0; x--)
            for (int z = grids[x].Count - 1; z >= 0; z--)
            {
                var l = CombineLocation(x, z);
                if (IsValidChunk(l)) HideDark(l);
            }
    }

    public void ReScan()
    {
        InitGrids();
        maxGroup = 0;
        Scan();
    }

    public void SetFloorMat()
    {
        instance = this;
        for (int i = 0; i < chunks.Count; i++)
            if (chunks[i] && chunks[i].gameObject.activeInHierarchy) chunks[i].SetFloorMat(i % 2);
    }

    void InitGrids() => Cells.ResetAll();

    void InitBlocks(bool lastFirst)
    {
        initialisingBlocks = true;
        var c = TrustCells();
        try
        {
            PrepareKnownBlocks();
            // A block is taken as unmoved only when nothing changed under its parent since the last
            // pass over every block; what changes from now on counts for the next pass.
            int since = knownMark, mark = Transform.MarkChildChanges();
            if (lastFirst) { for (int i = blocks.Count - 1; i >= 0; i--) InitBlock(c, i, since); }
            else for (int i = 0; i < blocks.Count; i++) InitBlock(c, i, since);
            knownMark = mark;
        }
        finally { UntrustCells(); initialisingBlocks = false; }
        var pending = deferredSpares.ToArray();
        deferredSpares.Clear();
        foreach (var l in pending) SpareGrid(l);
    }

    // What the map knows of each entry of blocks as its last initialisation left it: the block, the
    // transform it hung under and that parent's version then, its cell and whether it blocks it. A plain
    // block that has not moved since and whose cell's cover outcome still says covered would be
    // initialised to exactly what it is: it stands on the same cell, is not diggable and its model is at
    // the covered scale. Such a block is registered from what the map knows, without reading the block's
    // objects; every other block runs its Init.
    // Whether it moved is read from its parent alone (a chunk, shared by the chunk's blocks): the parent's
    // version moves with any change of the parent or above it, and its child stamp with any change of a
    // child's own placement or parent since the mark taken when the blocks were last looked at.
    struct KnownBlock
    {
        public Block? block;
        public Transform? parent;
        public int parentVersion;
        // The cell's number × 2, plus 1 when the block blocks its cell.
        public int cellAndBlocks;
    }

    KnownBlock[] known = Array.Empty<KnownBlock>();
    // The mark of child changes taken before the last pass over the blocks that ran to its end.
    int knownMark;
    // The map's own placement and unit when the blocks were last known (a location is relative to them).
    Transform? knownOrigin;
    int knownOriginVersion;
    float knownUnit;

    void PrepareKnownBlocks()
    {
        var t = transform;
        float unit = LenUnit;
        bool sameFrame = ReferenceEquals(knownOrigin, t) && knownOriginVersion == t.version && knownUnit == unit && instance == this;
        if (known.Length != blocks.Count || !sameFrame)
        {
            ForgetKnownBlocks();
            known = new KnownBlock[blocks.Count];
            _ = t.position;
            knownOrigin = t;
            knownOriginVersion = t.version;
            knownUnit = unit;
        }
    }

    void ForgetKnownBlocks()
    {
        foreach (ref var k in known.AsSpan()) if (k.block is { } b && b.knownBy == this) b.knownBy = null;
        Array.Clear(known);
    }

    /// <summary>A remembered block was destroyed: it is run through its Init again (which skips it) from now on.</summary>
    internal void ForgetBlock(Block b)
    {
        int k = b.knownAt;
        if (k >= 0 && k < known.Length && ReferenceEquals(known[k].block, b)) known[k].block = null;
        b.knownBy = null;
    }

    void InitBlock(MapCells c, int k, int sinceMark)
    {
        var b = blocks[k];
        ref var kb = ref known[k];
        if (b is not null && ReferenceEquals(kb.block, b))
        {
            var p = kb.parent!;
            if (p.childChange <= sinceMark && p.version == kb.parentVersion
                && c.StandsCovered(kb.cellAndBlocks >> 1, b, kb.cellAndBlocks & MapCells.Blocked)) return;
        }
        kb.block = null;
        if (!b.IsAlive()) return;
        b.Init();
        // Only a plain block that the engine tells of its destruction is remembered.
        if (b.GetType() != typeof(Block) || !b.awake || b.isBroken) return;
        ParseLocation(b.location, out var x, out var z);
        if (!IsValidLocation(CombineLocation(x, z))) return;
        // Its Init read its world position, so its parent's placement is up to date: any later change
        // of it or above it moves the parent's version.
        var parent = b.transform.parent;
        if (parent is null) return;
        kb.block = b;
        kb.parent = parent;
        kb.parentVersion = parent.version;
        kb.cellAndBlocks = (x * c.cols + z) * 2 + (b.blockType != BlockType.GRASS ? MapCells.Blocked : 0);
        b.knownBy = this;
        b.knownAt = k;
    }

    // ---- level start and resume ----

    /// <summary>Starts a new level on this map.</summary>
    public virtual void Init()
    {
        StartCells(continued: false);
        OpenLevel(continued: false);
    }

    /// <summary>Resumes a saved level on this map. A record of another level or layout is not used:
    /// the level starts new instead of half restored.</summary>
    public void Continue()
    {
        restored = false;
        LoadData();
        if (!restored)
        {
            HintManager.instance?.ShowText("存档与关卡不符，关卡重新开始");
            Init();
            return;
        }
        StartCells(continued: true);
        OpenLevel(continued: true);
    }

    /// <summary>Cells, blocks and their connectivity at a level start; each cover tile is switched once, at the end.</summary>
    void StartCells(bool continued)
    {
        BeginCovers();
        TrustCells();
        try
        {
            InitCells(lastBlockFirst: continued);
            if (!continued)
            {
                // A copy is walked: a construction's start may add to or take from the list.
                foreach (var c in constructions.ToArray()) c.StartGame();
                PutPlayer();
            }
            maxGroup = 0;
            Scan();
        }
        finally { UntrustCells(); EndCovers(); }
    }

    /// <summary>Why a record cannot be continued on this map, or null when it can.</summary>
    public string? Mismatch(MapStorage? s)
    {
        if (s is null) return "no stored map";
        int level = LevelManager.instance?.atLevel ?? s.level;
        if (s.level != level) return $"the record is of level {s.level}, this is level {level}";
        if (s.blockAvailables.Count != blocks.Count || s.chunkAvailables.Count != chunks.Count || s.cstrStorages.Count != constructions.Count)
            return $"the record holds {s.blockAvailables.Count} blocks, {s.chunkAvailables.Count} chunks and {s.cstrStorages.Count} constructions, this level {blocks.Count}, {chunks.Count} and {constructions.Count}";
        return null;
    }

    void InitCells(bool lastBlockFirst)
    {
        foreach (var c in chunks) if (c && c.gameObject.activeInHierarchy) c.Init();
        InitGrids();
        InitBlocks(lastBlockFirst);
    }

    /// <summary>The rest of a level start once the cells are scanned.</summary>
    void OpenLevel(bool continued)
    {
        BuildNavGrid();
        // A continued level whose ending was shown again stays over: its result panel is open.
        bool ended = continued && gameOver;
        if (!ended) gameOver = false;
        SaveManager.instance?.AddSaver(this);
        if (continued) EnemyManager.instance?.LoadData();
        else EnemyManager.instance?.Init();
        if (!ended && Player.instance) Player.instance!.StartGame();
    }

    /// <summary>Prepares the map as it is stored with its level: lists, cells, covers and blocks.</summary>
    public void ReadyToRun()
    {
        instance = this;
        PutPlayer();
        InitGrids();
        var all = new List<StaticObject>();
        gameObject.CollectStatics(all);
        constructions.Clear();
        mines.Clear();
        foreach (var s in all)
        {
            if (s is Construction c) constructions.Add(c);
            if (s is Mine m) mines.Add(m);
        }
        TrustCells();
        try { foreach (var s in all) s.ReadyToRun(); }
        finally { UntrustCells(); }
    }

    /// <summary>Makes the open cells the walkable area of the navigation.</summary>
    void BuildNavGrid()
    {
        if (grids.Count == 0 || grids[0].Count == 0) return;
        // A level started again on the same map keeps its grid (large maps would otherwise allocate anew).
        if (navGrid is null || navGrid.width != grids.Count || navGrid.length != grids[0].Count
            || navGrid.origin != transform.position || navGrid.cellSize != LenUnit)
            navGrid = new NavGrid(transform.position, LenUnit, grids.Count, grids[0].Count);
        navGrid.SetWalkableWhereClear(Cells.flags, MapCells.Blocked);
        NavMesh.activeGrid = navGrid;
    }

    // ---- the map record ----

    public virtual void SaveData() => SaveManager.SaveData(SaveFile, BuildStorage());

    public virtual void LoadData() => Apply(SaveManager.LoadData<MapStorage>(SaveFile, CheckRecord));

    /// <summary>A record that does not fit this level (see <see cref="Mismatch"/>) is set aside when read.</summary>
    protected void CheckRecord(MapStorage s, SaveCheck check)
    {
        if (Mismatch(s) is { } why) check.Fault(why);
    }

    /// <summary>A fresh record of the map as it is now.</summary>
    public MapStorage BuildStorage()
    {
        var s = NewStorage();
        s.level = LevelManager.instance?.atLevel ?? 0;
        foreach (var b in blocks) s.blockAvailables.Add(b is not null && b && !b.isBroken);
        foreach (var c in chunks) s.chunkAvailables.Add(c && c.available);
        foreach (var c in constructions) s.cstrStorages.Add(c.SaveData());
        s.totalIntegrity = totalIntegrity;
        s.conclusion = conclusion;
        return s;
    }

    /// <summary>The empty record this kind of map writes.</summary>
    protected virtual MapStorage NewStorage() => new();

    /// <summary>Takes a record back (one that <see cref="Mismatch"/> accepts): removes the blocks that were
    /// gone, opens the chunks that were bought, restores every construction, and shows a stored ending again.</summary>
    public bool Apply(MapStorage? s)
    {
        var mismatch = Mismatch(s);
        if (mismatch is not null)
        {
            Log.Warning($"{SaveFile}: {mismatch}; the level starts new.");
            return false;
        }
        restored = true;
        totalIntegrity = s!.totalIntegrity;
        for (int i = blocks.Count - 1; i >= 0; i--)
        {
            if (s.blockAvailables[i]) continue;
            var b = blocks[i];
            if (b)
            {
                if (b!.blockCenter) b.blockCenter!.gameObject.SetActive(false);
                Destroy(b.gameObject);
            }
            blocks[i] = null;
        }
        for (int i = 0; i < chunks.Count; i++)
            if (s.chunkAvailables[i] && chunks[i]) chunks[i].Restore();
        for (int i = 0; i < constructions.Count; i++) constructions[i].LoadData(s.cstrStorages[i]);
        foreach (var m in mines) if (m) m.CheckStrategy();
        conclusion = s.conclusion;
        if (conclusion == 2) Fail();
        else if (conclusion == 1) Success();
        return true;
    }

    // ---- battles ----

    /// <summary>A wave starts: every construction starts its battle, in list order (a copy of the list is
    /// walked, so a construction that adds or removes one in its battle start does not upset the walk).</summary>
    public void StartBattle()
    {
        foreach (var c in constructions.ToArray()) if (c) c.StartBattle();
    }

    /// <summary>A battle is over: its integrity share, then every construction ends its battle.</summary>
    public void EndBattle()
    {
        CountIntegrity();
        foreach (var c in constructions.ToArray()) if (c) c.EndBattle();
    }

    /// <summary>The rebuild-everything ad: every construction, last to first, is rebuilt fully (a
    /// rebuild-once kind without raising its next price). A rebuild may change the list, so a copy is walked.</summary>
    public void RecoverAll()
    {
        var all = constructions.ToArray();
        for (int i = all.Length - 1; i >= 0; i--)
        {
            var c = all[i];
            if (!c) continue;
            if (c is Construction2 c2) c2.RecoverByAd();
            else c.Recover();
        }
    }

    /// <summary>Adds the mean standing share of the built constructions (graves left out), weighted by the wave.</summary>
    public void CountIntegrity()
    {
        float sum = 0f;
        int counted = 0;
        foreach (var c in constructions)
        {
            if (!c || !c.built || c.panelType == PanelType.Cstr_Grave) continue;
            counted++;
            if (c.destructed) continue;
            float total = c.TotalHp;
            // A building without hit points has nothing left to count.
            if (!(total > 0f)) continue;
            float share = c.hp / total;
            if (share > 0f) sum += share;
        }
        float mean = counted > 0 ? sum / counted : 0f;
        totalIntegrity += mean * (EnemyManager.instance?.atWave?.weight ?? 0);
    }

    // ---- the end of the level ----

    public void Success()
    {
        conclusion = 1;
        if (!gameOver)
        {
            var score = Statistic();
            UIController.instance?.ReceiveInteraction(PanelType.Success, score);
        }
        RaiseGameOver();
    }

    public void Fail()
    {
        conclusion = 2;
        if (!gameOver)
        {
            var score = Statistic();
            UIController.instance?.ReceiveInteraction(PanelType.Failure, score);
        }
        RaiseGameOver();
    }

    /// <summary>The level's score: integrity, time, resources, stars and relic bonus, in that order.</summary>
    public List<UIUnitMessage> Statistic()
    {
        gameOver = true;
        float coins = 0f, warCoins = 0f;
        if (ResManager.instance is { } res)
        {
            res.ExchangeCoin();
            res.ExchangeWarCoin();
            coins = res.coinAmount;
            warCoins = res.warCoinAmount;
        }
        int integrity = Conv.Trunc(totalIntegrity * integrityParam);
        int time = Conv.Trunc(EnemyManager.instance?.timeScore ?? 0f);
        int resources = Conv.Trunc(MathF.Pow(coins, coinExp) * coinFactor + MathF.Pow(warCoins, warCoinExp) * warCoinFactor);
        int sum = unchecked(integrity + time + resources);
        int bonus = Conv.Trunc((MetaBonusManager.instance?.GetScoreFactor() ?? 0f) * sum);
        int stars = StarsOf(Score2Star * unchecked(sum + bonus), conclusion == 2);
        return new List<UIUnitMessage>
        {
            new IntParamMessage(integrity), new IntParamMessage(time), new IntParamMessage(resources),
            new IntParamMessage(stars), new IntParamMessage(bonus),
        };
    }

    /// <summary>Stars of a star product: truncated the game's way, 30 when that is negative (an infinite
    /// product included), a fifth on a defeat.</summary>
    public static int StarsOf(float product, bool defeat)
    {
        int stars = Conv.Trunc(product);
        if (stars < 0) stars = 30;
        if (defeat) stars /= 5;
        return stars;
    }

    /// <summary>Raises <see cref="onGameOver"/> (the end of a level).</summary>
    protected void RaiseGameOver() => onGameOver?.Invoke();

    // ---- map preparation ----

    /// <summary>Places floor decorations anew: each kind of <see cref="decConfigs"/> in turn gives every cell
    /// of an active chunk without one a decoration with its density in percent. Draws come from
    /// <paramref name="rng"/> when given (a generated map's own generator), else the game's.</summary>
    public void Decorate(Random? rng = null)
    {
        float Value() => rng is null ? GameRandom.value : (float)rng.NextDouble();
        for (int i = decorations.Count - 1; i >= 0; i--) if (decorations[i]) DestroyImmediate(decorations[i]);
        decorations.Clear();
        foreach (var dec in decConfigs)
        {
            if (dec.decPfb is null) continue;
            for (int x = 0; x < grids.Count; x++)
                for (int z = 0; z < grids[x].Count; z++)
                {
                    var g = grids[x][z];
                    if (g.atDec) continue;
                    var l = CombineLocation(x, z);
                    int ci = DetermineChunk(l);
                    if (ci < 0 || ci >= chunks.Count || !chunks[ci] || !chunks[ci].gameObject.activeInHierarchy) continue;
                    if (Value() * 100f >= dec.density) continue;
                    var go = Instantiate(dec.decPfb, decFolder ? decFolder!.transform : transform);
                    go.transform.position = Lo2Po(l) + new Vector3(1f, 0f, 1f);
                    float yaw = (rng is null ? GameRandom.Range(0f, 360f) : (float)rng.NextDouble() * 360f) * MathF.PI / 180f;
                    go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                    g.atDec = go;
                    decorations.Add(go);
                }
        }
    }

    /// <summary>Lays the map out afresh from its size: chunks from the chunk pool, a cell record and a hidden
    /// cover tile from the cover pool for every cell.</summary>
    public void Generate()
    {
        instance = this;
        ClearChunk();
        chunks.Clear();
        GenerateMap();
        grids.Clear();
        darkBlocks.Clear();
        ForgetDarkState();
        var pool = darkBlock is not null ? PublicPoolManager.instance?.GetPool(darkBlock) : null;
        for (int x = 0; x < width * sideLen; x++)
        {
            var gridRow = new List<Grid>();
            var darkRow = new List<GameObject?>();
            for (int z = 0; z < length * sideLen; z++)
            {
                var g = new Grid();
                g.Init();
                gridRow.Add(g);
                GameObject? tile = null;
                if (pool is not null)
                {
                    tile = pool.CreateFromPool();
                    int ci = DetermineChunk(CombineLocation(x, z));
                    if (ci >= 0 && ci < chunks.Count) tile.transform.SetParent(chunks[ci].transform, true);
                    PutObject(tile, x, z);
                    tile.SetActive(false);
                }
                darkRow.Add(tile);
            }
            grids.Add(gridRow);
            darkBlocks.Add(darkRow);
        }
    }

    /// <summary>Gives every chunk and cover tile back to its pool and forgets them.</summary>
    public void ClearChunk()
    {
        var ppm = PublicPoolManager.instance;
        if (ppm is not null && chunkGo is not null)
        {
            var pool = ppm.GetPool(chunkGo);
            foreach (var c in chunks)
                if (c) { if (pool.folder.IsAlive()) c.transform.SetParent(pool.folder.transform, true); pool.ReturnPool(c.gameObject); }
        }
        if (ppm is not null && darkBlock is not null)
        {
            var pool = ppm.GetPool(darkBlock);
            foreach (var row in darkBlocks)
                foreach (var t in row)
                    if (t.IsAlive()) { if (pool.folder.IsAlive()) t.transform.SetParent(pool.folder.transform, true); pool.ReturnPool(t); }
        }
        chunks.Clear();
        darkBlocks.Clear();
        ForgetDarkState();
    }

    /// <summary>Takes a chunk from the chunk pool for every chunk index of the map's size.</summary>
    public void GenerateMap()
    {
        if (chunkGo is null || PublicPoolManager.instance is not { } ppm) return;
        var pool = ppm.GetPool(chunkGo);
        for (int cx = 0; cx < width; cx++)
            for (int cz = 0; cz < length; cz++)
            {
                if (cz + cx * length < chunks.Count) continue;
                var go = pool.CreateFromPool();
                var chunk = go.GetComponent<Chunk>();
                if (chunk is null) { Log.Error("The chunk template has no Chunk."); pool.ReturnPool(go); return; }
                chunk.location = new Vector3(cx * sideLen, 0, cz * sideLen);
                go.transform.position = Lo2Po(chunk.location);
                go.transform.SetParent(transform, true);
                chunks.Add(chunk);
            }
    }

    /// <summary>Moves every placed object under the chunk that holds its cell.</summary>
    public void Organize()
    {
        var all = new List<StaticObject>();
        gameObject.CollectStatics(all);
        foreach (var s in all)
        {
            if (s is Chunk || !s.gameObject.activeInHierarchy) continue;
            s.location = Po2Lo(s.transform.position);
            int ci = DetermineChunk(s.location);
            if (ci < 0 || ci >= chunks.Count || !chunks[ci]) continue;
            if (s.GetComponentInParent<Chunk>() != chunks[ci]) s.transform.SetParent(chunks[ci].transform, true);
        }
    }
}

internal static class StaticObjectWalk
{
    /// <summary>Every active StaticObject under the object, in hierarchy order (the object's own first).</summary>
    internal static void CollectStatics(this GameObject go, List<StaticObject> into)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.Components) if (c is StaticObject s) into.Add(s);
        foreach (var ch in go.transform.Children) ch.gameObject.CollectStatics(into);
    }
}
