using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The map of the endless mode: 50 × 50 cells whose layout is generated from a few designer weights
/// every time a level starts on it: portals and post stations on the outer ring, graves on the inner
/// corners and the outer ring, the home base at the centre, the other buildings in the 7 × 7 interiors
/// of the ring chunks, one block beside every building and blocks over about half of the free cells.
/// The layout follows from its seed, which the map record keeps, so a continued level generates the
/// same layout again before its record is applied.
/// </summary>
public sealed class EndlessMap : Map
{
    public const int Size = 50;
    static readonly Vector3 HomeCell = new(25, 0, 25);
    static readonly Vector3[] StartCells = { new(25, 0, 22), new(25, 0, 21), new(24, 0, 22), new(24, 0, 21) };
    static readonly Vector3[] PortalCells = { new(8, 0, 8), new(8, 0, 42), new(42, 0, 8), new(42, 0, 42) };
    static readonly Vector3[] PostCells =
    {
        new(8, 0, 15), new(8, 0, 35), new(15, 0, 8), new(15, 0, 42), new(35, 0, 8), new(35, 0, 42), new(42, 0, 15), new(42, 0, 35),
    };
    static readonly Vector3[] InnerCorners = { new(12, 0, 12), new(12, 0, 38), new(38, 0, 12), new(38, 0, 38) };

    public Chunk[] outer = Array.Empty<Chunk>();
    public Chunk[] inner = Array.Empty<Chunk>();
    public Chunk? center;
    public List<Vector3> outerValidGrids = new();
    public List<Vector3> innerValidGrids = new();
    public List<Vector3> centerGrids = new();
    public List<Vector3> arounds = new();
    public List<Vector3> arounds2 = new();
    /// <summary>The construction template of each building kind.</summary>
    public Dictionary<PanelType, GameObject> buildings = new();
    /// <summary>The block kinds, from the least to the most valuable.</summary>
    public List<BlockType> blockInfos = new();
    public List<float> basicProbs = new();
    public List<float> abundanceFactor = new();
    public float abundance;
    public int oracleNum;
    public int turretNum;

    /// <summary>The chunks of the two rings and the centre, by chunk index.</summary>
    public List<int> outerChunks = new();
    public List<int> innerChunks = new();
    public int centerChunk;

    /// <summary>The seed of the current layout.</summary>
    public int seed;

    Random rng = new(0);
    readonly HashSet<string> missingKinds = new();

    /// <summary>Why the designer values cannot make a layout, or null; such a map generates nothing.</summary>
    public DataException? designError;

    protected override void Awake()
    {
        base.Awake();
        try { CheckDesignerValues(); }
        catch (DataException e)
        {
            designError = e;
            Log.Error(e.Message);
        }
    }

    /// <summary>A new level: a new layout, then the ordinary start.</summary>
    public override void Init()
    {
        seed = GameRandom.Range(1, int.MaxValue);
        PreProcess();
        GenerateContent();
        base.Init();
    }

    /// <summary>A continued level: the layout of the saved seed comes back before the record is applied.</summary>
    public override void LoadData()
    {
        var s = SaveManager.LoadData<MapStorage>(SaveFile);
        if (s is EndlessMapStorage e)
        {
            var player = Player.instance;
            var (pos, rot) = player ? (player!.transform.position, player.transform.rotation) : (Vector3.Zero, Quaternion.Identity);
            seed = e.seed;
            PreProcess();
            GenerateContent();
            if (player.IsAlive()) { player.transform.position = pos; player.transform.rotation = rot; }
        }
        else if (s is not null) Log.Warning("map.dat holds no layout seed for the endless map; the level starts new.");
        // The layout is known only now: a record that does not fit it is set aside like any unusable file.
        if (s is not null && Mismatch(s) is { } why) SaveManager.SetAside(SaveFile, why);
        Apply(s);
    }

    protected override MapStorage NewStorage() => new EndlessMapStorage { seed = seed };

    /// <summary>The candidate cells of the rings and the centre, and the two square offset lists.</summary>
    public void PreProcess()
    {
        ResolveChunks();
        outerValidGrids.Clear();
        innerValidGrids.Clear();
        centerGrids.Clear();
        foreach (var c in outer) AddInterior(c, outerValidGrids);
        foreach (var c in inner) AddInterior(c, innerValidGrids);
        if (center.IsAlive()) AddInterior(center, centerGrids);
        arounds.Clear();
        arounds2.Clear();
        for (int i = -3; i <= 3; i++) for (int j = -3; j <= 3; j++) arounds.Add(new Vector3(i, 0, j));
        for (int i = -2; i <= 2; i++) for (int j = -2; j <= 2; j++) arounds2.Add(new Vector3(i, 0, j));
    }

    static void AddInterior(Chunk c, List<Vector3> into)
    {
        if (!c) return;
        for (int i = 2; i <= 8; i++)
            for (int j = 2; j <= 8; j++)
                into.Add(c.location + new Vector3(i, 0, j));
    }

    void ResolveChunks()
    {
        Chunk? At(int i) => i >= 0 && i < chunks.Count ? chunks[i] : null;
        outer = outerChunks.Select(At).Where(c => c is not null).ToArray()!;
        inner = innerChunks.Select(At).Where(c => c is not null).ToArray()!;
        center = At(centerChunk);
    }

    /// <summary>The generation steps, drawing from the generator of <see cref="seed"/>.</summary>
    public void GenerateContent()
    {
        instance = this;
        if (designError is not null) { Log.Error("Endless map: " + designError.Message); return; }
        rng = new Random(seed);
        DestroyGenerated();

        var ends = new Portal?[PortalCells.Length];
        for (int i = 0; i < PortalCells.Length; i++)
        {
            ends[i] = Place(PanelType.Cstr_Portal, PortalCells[i]) as Portal;
            PutCstr2(PortalCells[i], outerValidGrids);
        }
        // Opposite corners are pairs: (8, 8) with (42, 42), (8, 42) with (42, 8).
        PairPortals(ends[0], ends[3]);
        PairPortals(ends[1], ends[2]);

        foreach (var cell in PostCells)
        {
            Place(PanelType.Cstr_PostStation, cell);
            PutCstr2(cell, outerValidGrids);
        }

        PlaceGraves();

        Place(PanelType.Cstr_Home, HomeCell);
        PutCstr(HomeCell, centerGrids);
        PlaceDrawn(PanelType.Cstr_MineralHome, innerValidGrids);
        PlaceDrawn(PanelType.Cstr_Smithy, outerValidGrids);

        PlaceDrawn(PanelType.Cstr_StoneMine, innerValidGrids);
        PlaceDrawn(PanelType.Cstr_RedGemMine, innerValidGrids);
        PlaceDrawn(PanelType.Cstr_RedGemMine, outerValidGrids);
        PlaceDrawn(PanelType.Cstr_GoldMine, outerValidGrids);
        PlaceDrawn(PanelType.Cstr_GoldMine, outerValidGrids);

        for (int t = 0; t < turretNum; t++) PlaceOnRings(PanelType.Cstr_Turret, wide: true);
        for (int t = 0; t < turretNum; t++) PlaceOnRings(PanelType.Cstr_BombDummy, wide: false);

        Decorate(rng);
        SetFloorMat();
        ReadyToRun();
        ShowEntireMap();
        GenerateBlocks();
    }

    static void PairPortals(Portal? a, Portal? b)
    {
        if (a is null || b is null) return;
        a.pair = b;
        b.pair = a;
    }

    void PlaceGraves()
    {
        int r = IntRange(1, 11);
        int n = oracleNum;
        var corners = new List<Vector3>(InnerCorners);
        if (r <= 6)
        {
            PlaceGraveAt(corners);
            if (r <= 2) { PlaceGraveAt(corners); n -= 2; }
            else n -= 1;
        }
        for (int i = 0; i < n; i++) PlaceDrawn(PanelType.Cstr_Grave, outerValidGrids);
    }

    void PlaceGraveAt(List<Vector3> corners)
    {
        int k = IntRange(0, corners.Count);
        var cell = corners[k];
        Place(PanelType.Cstr_Grave, cell);
        PutCstr(cell, innerValidGrids);
        corners.RemoveAt(k);
    }

    /// <summary>A building on a cell drawn from the list, whose 7 × 7 square then leaves the list.
    /// A list without room places nothing.</summary>
    void PlaceDrawn(PanelType kind, List<Vector3> from)
    {
        if (from.Count == 0) { NoRoom(kind); return; }
        var cell = from[IntRange(0, from.Count)];
        PutCstr(cell, from);
        Place(kind, cell);
    }

    void PlaceOnRings(PanelType kind, bool wide)
    {
        int outerCount = outerValidGrids.Count, total = outerCount + innerValidGrids.Count;
        if (total == 0) { NoRoom(kind); return; }
        int k = IntRange(0, total);
        var list = k < outerCount ? outerValidGrids : innerValidGrids;
        var cell = list[k < outerCount ? k : k - outerCount];
        if (wide) PutCstr(cell, list); else PutCstr2(cell, list);
        Place(kind, cell);
    }

    void NoRoom(PanelType kind) => Log.Warning($"Endless map: no room left for {kind}; it is left out.");

    /// <summary>A construction of the kind from its template at the cell, under the map.</summary>
    Construction? Place(PanelType kind, Vector3 cell)
    {
        if (!buildings.TryGetValue(kind, out var tpl) || tpl is null)
        {
            if (missingKinds.Add(kind.ToString())) Log.Warning($"Endless map: no template for {kind}; it is left out.");
            return null;
        }
        var go = Instantiate(tpl, transform);
        go.transform.position = Lo2Po(cell);
        go.transform.rotation = Quaternion.Identity;
        var c = go.GetComponent<Construction>();
        if (c is null) Log.Error($"Endless map: the template of {kind} has no Construction.");
        return c;
    }

    /// <summary>Removes the 7 × 7 square around the cell from the list.</summary>
    public void PutCstr(Vector3 location, List<Vector3> list) => RemoveSquare(location, list, arounds);

    /// <summary>Removes the 5 × 5 square around the cell from the list.</summary>
    public void PutCstr2(Vector3 location, List<Vector3> list) => RemoveSquare(location, list, arounds2);

    static void RemoveSquare(Vector3 location, List<Vector3> list, List<Vector3> offsets)
    {
        var square = new HashSet<Vector3>();
        foreach (var o in offsets) square.Add(location + o);
        list.RemoveAll(square.Contains);
    }

    /// <summary>Destroys every construction and block of the map at once and empties both lists.</summary>
    public void DestroyGenerated()
    {
        for (int i = constructions.Count - 1; i >= 0; i--) if (constructions[i]) DestroyImmediate(constructions[i].gameObject);
        constructions.Clear();
        mines.Clear();
        for (int i = blocks.Count - 1; i >= 0; i--) if (blocks[i]) DestroyImmediate(blocks[i]!.gameObject);
        blocks.Clear();
    }

    /// <summary>One block beside every building and blocks on about half of the free cells, by weight.</summary>
    public void GenerateBlocks()
    {
        var level = GetComponent<LevelFile>();
        if (level is null) { Log.Error("Endless map: no level file to make blocks with."); return; }
        var w = new float[blockInfos.Count];
        float sum = 0f;
        for (int k = 0; k < w.Length; k++)
        {
            w[k] = basicProbs[k] * MathF.Exp(abundance * abundanceFactor[k]);
            sum += w[k];
        }

        int W = grids.Count, L = W > 0 ? grids[0].Count : 0;
        var free = new bool[W, L];
        for (int x = 0; x < W; x++) for (int z = 0; z < L; z++) free[x, z] = true;
        void Take(Vector3 l) { if (IsValidLocation(l)) free[(int)l.X, (int)l.Z] = false; }
        foreach (var c in StartCells) Take(c);

        foreach (var c in constructions)
        {
            if (!c) continue;
            var l = c.location;
            if (c.panelType == PanelType.Cstr_Grave)
            {
                foreach (var o in arounds2) Take(l + o);
                continue;
            }
            var side = l + new Vector3(-1, 0, 0);
            if (Pick(w, sum, FloatRange(0f, sum)) is int kind && IsValidLocation(side)) AddBlock(level, blockInfos[kind], side);
            Take(side);
            Take(l);
            Take(l + new Vector3(0, 0, -1));
            Take(l + new Vector3(-1, 0, -1));
        }

        // The map's edge is a wall of blocks that are never dug, so nothing walks off the map.
        for (int x = 0; x < W; x++)
            for (int z = 0; z < L; z++)
            {
                if (x != 0 && z != 0 && x != W - 1 && z != L - 1) continue;
                AddBlock(level, BlockType.BLACK, new Vector3(x, 0, z));
                free[x, z] = false;
            }

        for (int x = 0; x < W; x++)
            for (int z = 0; z < L; z++)
            {
                if (!free[x, z]) continue;
                if (Pick(w, sum, FloatRange(0f, 2f * sum)) is int kind) AddBlock(level, blockInfos[kind], new Vector3(x, 0, z));
            }
    }

    // The first kind whose running total of weights reaches v; none when v lies beyond the total.
    // A kind of weight 0 is never picked, so weights of 0 everywhere place nothing.
    static int? Pick(float[] w, float sum, float v)
    {
        if (!(sum > 0f)) return null;
        float total = 0f;
        int last = -1;
        for (int k = 0; k < w.Length; k++)
        {
            if (!(w[k] > 0f)) continue;
            total += w[k];
            last = k;
            if (total >= v) return k;
        }
        // A draw of exactly the whole sum that rounding left just above the running total.
        return v <= sum && last >= 0 ? last : null;
    }

    void AddBlock(LevelFile level, BlockType kind, Vector3 l)
    {
        var b = level.CreateBlock(kind, l);
        b.ReadyToRun();
        blocks.Add(b);
    }

    // Draws as the engine's: an integer from a to b − 1, a real from a to b inclusive.
    int IntRange(int a, int b) => b <= a ? a : rng.Next(a, b);
    float FloatRange(float a, float b) => a + (float)rng.NextDouble() * (b - a);

    void CheckDesignerValues()
    {
        string where = gameObject.scene?.name ?? name;
        if (blockInfos.Count != basicProbs.Count || blockInfos.Count != abundanceFactor.Count)
            throw new DataException($"{where}: blockInfos, basicProbs and abundanceFactor must have the same length.");
        foreach (var p in basicProbs)
            if (!(p >= 0f) || float.IsInfinity(p)) throw new DataException($"{where}: basicProbs must be numbers of 0 or more.");
        foreach (var f in abundanceFactor)
            if (!float.IsFinite(f)) throw new DataException($"{where}: abundanceFactor must be finite numbers.");
        if (!float.IsFinite(abundance)) throw new DataException($"{where}: abundance must be a finite number.");
        if (oracleNum < 0 || turretNum < 0) throw new DataException($"{where}: oracleNum and turretNum must be 0 or more.");
        if (width * sideLen != Size || length * sideLen != Size)
            throw new DataException($"{where}: the endless map is {Size} × {Size} cells (width × sideLen and length × sideLen).");
    }
}
