using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The level object's layout, read from the level file: the chunk grid, the cells as text rows (row x,
/// column z; one character a cell), the level's block overrides and the placements. When the level
/// scene loads it builds the chunks, floors, covers and blocks under the map and prepares the map,
/// as a designed scene arrives prepared. Blocks are listed row by row, chunks by chunk index, and
/// constructions in file order: saves index them so.
/// </summary>
public sealed class LevelFile : Component
{
    public List<ChunkEntry> chunkGrid = new();
    public List<string> rows = new();
    public Dictionary<BlockType, BlockKindOverride> blockOverrides = new();
    public List<CstrPlacement> constructions = new();
    public List<CstrPlacement> graves = new();
    public GameObject? floorTemplate;
    public GameObject? blockTemplate;
    public GameObject? chestTemplate;
    public GameObject? hintTemplate;
    /// <summary>The material, by name in the cover template's materials, of the covers of every other
    /// chunk (chunks in a checkerboard), so that chunk borders show in the dark.</summary>
    public string altChunkDarkMat = "otherChunk";
    /// <summary>Where the map view may be panned on this level; none lets it see the whole map from above its middle.</summary>
    public MapCameraLimits? mapCamera;

    static BlockTable? sharedTable;
    static string? sharedTableRoot;

    /// <summary>Why the layout could not be built, or null.</summary>
    public DataException? buildError;

    protected override void Awake()
    {
        try { Build(); }
        catch (DataException e)
        {
            buildError = e;
            Log.Error(e.Message);
        }
    }

    /// <summary>The next level reads the block table again (a new world).</summary>
    internal static void ForgetSharedTable()
    {
        sharedTable = null;
        sharedTableRoot = null;
        missingTemplates.Clear();
    }

    /// <summary>The shared block table (read once per data folder).</summary>
    public static BlockTable SharedTable()
    {
        if (sharedTable is null || sharedTableRoot != DataPaths.Root)
        {
            sharedTable = DataTables.Load<BlockTable>(BlockTable.TableName);
            sharedTableRoot = DataPaths.Root;
        }
        return sharedTable;
    }

    /// <summary>The kinds of this level: the shared table with this level's overrides.</summary>
    public Dictionary<BlockType, BlockKind> Kinds()
    {
        var table = SharedTable();
        var kinds = new Dictionary<BlockType, BlockKind>();
        foreach (var (t, k) in table.kinds)
        {
            var o = blockOverrides.TryGetValue(t, out var ov) ? ov : null;
            kinds[t] = new BlockKind
            {
                symbol = k.symbol,
                blockHp = o?.blockHp ?? k.blockHp,
                color = k.color,
                breakSound = k.breakSound,
                dropItems = o?.dropItems ?? k.dropItems,
                fleckCount = k.fleckCount,
                fleckColor = k.fleckColor,
            };
        }
        return kinds;
    }

    public void Build()
    {
        var map = GetComponent<Map>() ?? throw new DataException($"{name}: the level object has no Map.");
        Map.instance = map;
        int s = map.sideLen, W = map.width * s, L = map.length * s;
        string where = gameObject.scene?.name ?? name;
        if (s <= 0 || map.width <= 0 || map.length <= 0) throw new DataException($"{where}: width, length and sideLen must be positive.");
        if (chunkGrid.Count != map.width * map.length)
            throw new DataException($"{where}: chunkGrid has {chunkGrid.Count} chunks, the map needs {map.width * map.length}.");
        if (rows.Count != W) throw new DataException($"{where}: rows has {rows.Count} rows, the map needs {W}.");
        for (int x = 0; x < W; x++)
            if (rows[x].Length != L) throw new DataException($"{where}: row {x} has {rows[x].Length} cells, the map needs {L}.");
        if (map.chunkGo is null || map.darkBlock is null || floorTemplate is null || blockTemplate is null)
            throw new DataException($"{where}: chunkGo, darkBlock, floorTemplate and blockTemplate must name templates.");

        // Every placement names a construction template; checked before anything is built.
        var missing = constructions.Concat(graves).Where(p => !Templates.Exists(p.template))
            .Select(p => $"'{p.template}' ({p.kind} at {p.location})").ToList();
        if (missing.Count > 0)
            throw new DataException($"{where}: placements name templates that do not exist: {string.Join(", ", missing)}.");

        var kinds = Kinds();
        var bySymbol = new Dictionary<char, BlockType>();
        foreach (var (t, k) in kinds) if (k.symbol.Length == 1) bySymbol[k.symbol[0]] = t;
        char empty = SharedTable().emptySymbol is { Length: 1 } e ? e[0] : '.';
        PrepareBlocks(kinds);

        // Chunks, by chunk index.
        map.chunks.Clear();
        for (int cx = 0; cx < map.width; cx++)
            for (int cz = 0; cz < map.length; cz++)
            {
                int i = cz + cx * map.length;
                var go = EngineObject.Instantiate(map.chunkGo, map.transform);
                go.name = "Chunk" + i;
                var loc = new Vector3(cx * s, 0, cz * s);
                go.transform.position = Map.Lo2Po(loc);
                var chunk = go.GetComponent<Chunk>() ?? throw new DataException($"{where}: the chunk template has no Chunk.");
                chunk.location = loc;
                chunk.available = chunkGrid[i].available;
                chunk.cost = chunkGrid[i].cost;
                if (go.GetComponent<BoxCollider>() is { } box)
                {
                    // The trigger covers the chunk's square and one cell beyond it, so the avatar
                    // standing on the open ground next to a locked chunk is at it.
                    float side = s * Map.LenUnit, reach = Map.LenUnit;
                    box.center = new Vector3(side / 2f, 1f, side / 2f);
                    box.size = new Vector3(side + 2f * reach, 2f, side + 2f * reach);
                }
                if (!chunk.available && hintTemplate is not null)
                {
                    var hint = EngineObject.Instantiate(hintTemplate, go.transform);
                    hint.transform.position = Map.Lo2Po(loc + new Vector3(s / 2, 0, s / 2));
                }
                map.chunks.Add(chunk);
            }

        // Cell records first, in one run, so that the connectivity walks find them close together.
        map.grids.Clear();
        for (int x = 0; x < W; x++)
        {
            var gridRow = new List<Grid>(L);
            for (int z = 0; z < L; z++) { var g = new Grid(); g.Init(); gridRow.Add(g); }
            map.grids.Add(gridRow);
        }

        // Floors and covers, row by row.
        map.darkBlocks.Clear();
        map.ForgetDarkState();
        for (int x = 0; x < W; x++)
        {
            var darkRow = new List<GameObject?>(L);
            for (int z = 0; z < L; z++)
            {
                var l = new Vector3(x, 0, z);
                var chunkT = map.chunks[Map.DetermineChunk(l)].transform;
                var floor = EngineObject.Instantiate(floorTemplate, chunkT);
                floor.transform.position = Map.Lo2Po(l);
                var dark = EngineObject.Instantiate(map.darkBlock, chunkT);
                dark.transform.position = Map.Lo2Po(l);
                if ((x / s + z / s) % 2 == 1)
                    foreach (var r in dark.GetComponentsInChildren<MeshRenderer>(true)) r.SetMaterial(altChunkDarkMat);
                dark.SetActive(false);
                darkRow.Add(dark);
            }
            map.darkBlocks.Add(darkRow);
        }

        // Blocks, row by row.
        map.blocks.Clear();
        for (int x = 0; x < W; x++)
            for (int z = 0; z < L; z++)
            {
                char c = rows[x][z];
                if (c == empty) continue;
                if (!bySymbol.TryGetValue(c, out var kind)) throw new DataException($"{where}: row {x}, column {z}: '{c}' is no block kind.");
                map.blocks.Add(CreateBlock(kind, new Vector3(x, 0, z)));
            }

        // Constructions, then graves, in file order.
        var placed = new List<Construction>();
        foreach (var list in new[] { constructions, graves })
            foreach (var p in list)
            {
                var go = EngineObject.Instantiate(Templates.Get(p.template), map.transform);
                go.transform.position = Map.Lo2Po(p.location);
                var c = go.GetComponent<Construction>() ?? throw new DataException($"{where}: the template '{p.template}' has no Construction.");
                if (ReferenceEquals(list, constructions)) placed.Add(c);
            }
        LinkPortals(where, placed);

        map.SetFloorMat();
        map.ReadyToRun();
    }

    /// <summary>Pairs the portals and gives the mines their routes, as the placements say.</summary>
    void LinkPortals(string where, List<Construction> placed)
    {
        Portal PortalAt(int i, string what)
        {
            if (i < 0 || i >= placed.Count || placed[i] is not Portal p)
                throw new DataException($"{where}: {what} names construction {i}, which is not a portal.");
            return p;
        }
        for (int i = 0; i < constructions.Count; i++)
        {
            var p = constructions[i];
            if (p.pair >= 0)
            {
                var self = PortalAt(i, $"the pair of construction {i}");
                var other = PortalAt(p.pair, $"the pair of construction {i}");
                if (p.pair == i || constructions[p.pair].pair != i)
                    throw new DataException($"{where}: portals {i} and {p.pair} must name each other as their pair.");
                self.pair = other;
            }
            else if (placed[i] is Portal) throw new DataException($"{where}: the portal {i} has no pair.");
            if (p.routes.Count == 0 && !p.directlyHome) continue;
            if (placed[i] is not Mine mine) throw new DataException($"{where}: construction {i} has routes but is not a mine.");
            mine.directlyHome = p.directlyHome;
            mine.portals.Clear();
            foreach (var r in p.routes)
            {
                if (r.Count % 2 != 0) throw new DataException($"{where}: a route of mine {i} has {r.Count} entries; routes hold pairs of entrances.");
                mine.portals.Add(r.ConvertAll(k => PortalAt(k, $"a route of mine {i}")));
            }
        }
    }

    // What the blocks of this level are made from, prepared once per build.
    Dictionary<BlockType, BlockKind>? preparedKinds;
    Dictionary<BlockType, List<(DropEntry entry, GameObject? tpl)>>? preparedDrops;
    GameObject? preparedFlecks;

    void PrepareBlocks(Dictionary<BlockType, BlockKind> kinds)
    {
        preparedKinds = kinds;
        preparedDrops = new Dictionary<BlockType, List<(DropEntry entry, GameObject? tpl)>>();
        foreach (var (t, k) in kinds) preparedDrops[t] = k.dropItems.ConvertAll(d => (d, OreTemplate(d.itemPrefab)));
        preparedFlecks = FleckTemplate(SharedTable().fleckTemplate);
    }

    /// <summary>A block of the kind on a cell, under the cell's chunk, with the kind's hit points, drops and
    /// look (the caller lists it in the map's blocks).</summary>
    public Block CreateBlock(BlockType kind, Vector3 l)
    {
        if (preparedKinds is null) PrepareBlocks(Kinds());
        var map = GetComponent<Map>()!;
        string where = gameObject.scene?.name ?? name;
        if (!preparedKinds!.TryGetValue(kind, out var k)) throw new DataException($"{where}: {kind} is no block kind of the block table.");
        var tpl = kind == BlockType.Chest && chestTemplate is not null ? chestTemplate : blockTemplate!;
        var go = EngineObject.Instantiate(tpl, map.chunks[Map.DetermineChunk(l)].transform);
        go.transform.position = Map.Lo2Po(l);
        var block = go.GetComponent<Block>() ?? throw new DataException($"{where}: the block template has no Block.");
        block.blockType = kind;
        block.blockHp = k.blockHp;
        block.breakSound = k.breakSound;
        block.dropItems = preparedDrops![kind].ConvertAll(d => new DropItem
        {
            resType = d.entry.resType, itemPrefab = d.tpl, minAmount = d.entry.minAmount, maxAmount = d.entry.maxAmount,
        });
        if (block.blockModel.IsAlive() && block.blockModel.gameObject.GetComponent<MeshRenderer>() is { } r) r.color = k.color;
        if (block.blockModel.IsAlive() && preparedFlecks is not null && k.fleckCount > 0) AddFlecks(block.blockModel, preparedFlecks, k);
        return block;
    }

    /// <summary>The kind's flecks under the block's model (they scale and go with it): the first
    /// fleckCount of the template's, in the kind's colour; the others are left out.</summary>
    static void AddFlecks(Transform model, GameObject template, BlockKind kind)
    {
        var flecks = EngineObject.Instantiate(template, model);
        var looks = flecks.GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < looks.Length; i++)
        {
            if (i < kind.fleckCount) looks[i].color = kind.fleckColor;
            else EngineObject.DestroyImmediate(looks[i].gameObject);
        }
    }

    static GameObject? FleckTemplate(string name) =>
        NamedTemplate(name, static n => $"Block table: no fleck template named '{n}'; blocks show no ore flecks.");

    static GameObject? OreTemplate(string name) =>
        NamedTemplate(name, static n => $"Block drops: no ore template named '{n}'; the drop is skipped.");

    // A missing template is told once per name and run.
    static readonly HashSet<string> missingTemplates = new();

    static GameObject? NamedTemplate(string name, Func<string, string> missing)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Templates.Exists(name)) return Templates.Get(name);
        if (missingTemplates.Add(name)) Log.Warning(missing(name));
        return null;
    }
}
