using System.Numerics;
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
    NavGrid? navGrid;
    bool constructionsRestored;

    /// <summary>The walkable area of this level: its open cells.</summary>
    public NavGrid? NavGrid => navGrid;

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => ReleaseNavGrid();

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

    public static int DetermineChunk(Vector3 location)
    {
        var m = instance!;
        return Conv.Trunc(location.Z) / m.sideLen + Conv.Trunc(location.X) / m.sideLen * m.length;
    }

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

    public static void PutObject(GameObject obj, int x, int y) => obj.transform.position = Lo2Po(CombineLocation(x, y));

    internal static int NextGroup()
    {
        if (instance is null) return 1;
        return ++instance.maxGroup;
    }

    // ---- cells ----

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
    internal void ForgetDarkState() { darkState = null; blockOutcome = null; }

    // The last outcome of the cover computation for each blocked cell (0 unknown, 1 covered, 2 diggable).
    // A block whose outcome has not changed is not visited again: blocks only go from covered to
    // diggable during play, and every writer of their state (block and chunk initialisation) forgets it.
    byte[]? blockOutcome;

    internal bool OutcomeUnchanged(int x, int z, bool open)
    {
        int cols = grids[0].Count;
        if (blockOutcome is null || blockOutcome.Length != grids.Count * cols) blockOutcome = new byte[grids.Count * cols];
        ref var o = ref blockOutcome[x * cols + z];
        byte want = open ? (byte)2 : (byte)1;
        if (o == want) return true;
        o = want;
        return false;
    }

    internal void ForgetOutcome(int x, int z)
    {
        if (blockOutcome is not null && grids.Count > 0) blockOutcome[x * grids[0].Count + z] = 0;
    }

    void SetDark(Vector3 location, bool shown)
    {
        ParseLocation(location, out var x, out var z);
        if (x < 0 || x >= darkBlocks.Count || z < 0 || z >= darkBlocks[x].Count) return;
        int cols = darkBlocks[0].Count;
        if (darkState is null || darkCols != cols || darkState.Length != darkBlocks.Count * cols)
        {
            darkState = new byte[darkBlocks.Count * cols];
            darkCols = cols;
        }
        byte want = shown ? (byte)2 : (byte)1;
        ref var state = ref darkState[x * cols + z];
        if (state == want) return;
        var tile = darkBlocks[x][z];
        if (tile && tile!.activeSelf != shown) tile.SetActive(shown);
        state = want;
    }

    public bool CheckDark(Vector3 location)
    {
        if (!IsValidLocation(location)) return false;
        ParseLocation(location, out var x, out var z);
        var tile = darkBlocks.Count > x && darkBlocks[x].Count > z ? darkBlocks[x][z] : null;
        return tile && tile!.activeSelf;
    }

    /// <summary>Marks the reachable seeds, joins the open cells of the available chunks, recomputes the cover.</summary>
    public void Scan()
    {
        if (Player.instance) MarkReachable(Po2Lo(Player.instance!.transform.position));
        foreach (var p in SightPoint) MarkReachable(p);
        foreach (var c in chunks) if (c) c.Scan();
        CalDark();
    }

    // The seed marks its set's representative: a seed added after earlier joins (a portal's sight
    // point) would otherwise mark a member whose set stays unreachable.
    void MarkReachable(Vector3 location)
    {
        ParseLocation(location, out var x, out var z);
        var l = CombineLocation(x, z);
        if (!IsValidLocation(l)) return;
        grids[x][z].GetGroup().group = 0;
        grids[x][z].group = 0;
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
        var g = grids[x][z];
        g.blocked = false;
        g.atGrid = null;
        foreach (var d in dirs)
        {
            var n = l + d;
            if (IsValidLocation(n)) g.JoinGroup(grids[(int)n.X][(int)n.Z]);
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
        foreach (var c in chunks) if (c) c.CalDark();
    }

    public void PutPlayer()
    {
        var p = Player.instance;
        if (!p) return;
        PutObject(p!.gameObject, Conv.Trunc(playerLoc.X), Conv.Trunc(playerLoc.Z));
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

    void InitGrids()
    {
        foreach (var row in grids) foreach (var g in row) g.Init();
    }

    void InitBlocks(bool lastFirst)
    {
        blockOutcome = null;
        initialisingBlocks = true;
        try
        {
            if (lastFirst) { for (int i = blocks.Count - 1; i >= 0; i--) if (blocks[i]) blocks[i]!.Init(); }
            else foreach (var b in blocks) if (b) b!.Init();
        }
        finally { initialisingBlocks = false; }
        var pending = deferredSpares.ToArray();
        deferredSpares.Clear();
        foreach (var l in pending) SpareGrid(l);
    }

    // ---- level start and resume ----

    /// <summary>Starts a new level on this map.</summary>
    public virtual void Init()
    {
        InitCells(lastBlockFirst: false);
        foreach (var c in constructions) c.StartGame();
        PutPlayer();
        OpenLevel(continued: false);
    }

    /// <summary>Resumes a saved level on this map.</summary>
    public void Continue()
    {
        constructionsRestored = false;
        LoadData();
        // Without a matching record the constructions start afresh, so that their rows exist.
        if (!constructionsRestored) foreach (var c in constructions) c.StartGame();
        InitCells(lastBlockFirst: true);
        OpenLevel(continued: true);
    }

    void InitCells(bool lastBlockFirst)
    {
        foreach (var c in chunks) if (c && c.gameObject.activeInHierarchy) c.Init();
        InitGrids();
        InitBlocks(lastBlockFirst);
    }

    void OpenLevel(bool continued)
    {
        maxGroup = 0;
        Scan();
        BuildNavGrid();
        gameOver = false;
        SaveManager.instance?.AddSaver(this);
        if (continued) EnemyManager.instance?.LoadData();
        else EnemyManager.instance?.Init();
        if (Player.instance) Player.instance!.StartGame();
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
        foreach (var s in all) s.ReadyToRun();
    }

    /// <summary>Makes the open cells the walkable area of the navigation.</summary>
    void BuildNavGrid()
    {
        if (grids.Count == 0 || grids[0].Count == 0) return;
        // A level started again on the same map keeps its grid (large maps would otherwise allocate anew).
        if (navGrid is null || navGrid.width != grids.Count || navGrid.length != grids[0].Count
            || navGrid.origin != transform.position || navGrid.cellSize != LenUnit)
            navGrid = new NavGrid(transform.position, LenUnit, grids.Count, grids[0].Count);
        for (int x = 0; x < grids.Count; x++)
            for (int z = 0; z < grids[x].Count; z++)
                navGrid.SetWalkable(x, z, !grids[x][z].blocked);
        NavMesh.activeGrid = navGrid;
    }

    // ---- the map record ----

    public virtual void SaveData() => SaveManager.SaveData(SaveFile, BuildStorage());

    public virtual void LoadData()
    {
        var s = SaveManager.LoadData<MapStorage>(SaveFile);
        if (s is null) { Log.Warning("map.dat: no saved map, the level resumes as prepared."); return; }
        Apply(s);
    }

    /// <summary>A fresh record of the map as it is now.</summary>
    public MapStorage BuildStorage()
    {
        var s = new MapStorage();
        foreach (var b in blocks) s.blockAvailables.Add(b is not null && b && !b.isBroken);
        foreach (var c in chunks) s.chunkAvailables.Add(c && c.available);
        foreach (var c in constructions) s.cstrStorages.Add(c.SaveData());
        s.totalIntegrity = totalIntegrity;
        s.conclusion = conclusion;
        return s;
    }

    /// <summary>Takes a record back: removes the blocks that were gone and opens the chunks that were bought.
    /// A record of another layout is refused whole, so the level is never left half restored.</summary>
    public void Apply(MapStorage s)
    {
        if (s.blockAvailables.Count != blocks.Count || s.chunkAvailables.Count != chunks.Count)
        {
            Log.Error($"map.dat does not match this level ({s.blockAvailables.Count} blocks and {s.chunkAvailables.Count} chunks saved, {blocks.Count} and {chunks.Count} here); the level resumes as prepared.");
            return;
        }
        totalIntegrity = s.totalIntegrity;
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
        if (s.cstrStorages.Count == constructions.Count)
        {
            for (int i = 0; i < constructions.Count; i++) constructions[i].LoadData(s.cstrStorages[i]);
            constructionsRestored = true;
        }
        else Log.Error($"map.dat holds {s.cstrStorages.Count} construction records, this level has {constructions.Count}; the constructions start afresh.");
        conclusion = s.conclusion;
    }

    /// <summary>Raises <see cref="onGameOver"/> (the end of a level).</summary>
    protected void RaiseGameOver() => onGameOver?.Invoke();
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
