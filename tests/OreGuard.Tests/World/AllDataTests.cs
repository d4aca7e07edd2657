using System.Text.Json.Nodes;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

/// <summary>
/// Every table, template and scene under data/ loads: tables into the records the game reads them
/// with (no member unknown), every template builds, the main scene boots and every level starts as
/// a new level. Broken copies of the data show that each kind of fault is caught and named.
/// </summary>
public class AllDataTests
{
    /// <summary>Loads the whole data folder; returns one line per fault.</summary>
    static List<string> Check(string dataRoot)
    {
        var faults = new List<string>();
        void Try(string what, Action a)
        {
            try { a(); }
            catch (DataException e) { faults.Add($"{what}: {e.Message}"); }
        }
        GameHarness? booted = null;
        Try("main scene", () => booted = new GameHarness(dataRoot: dataRoot));
        if (booted is null) return faults;
        using var h = booted;
        h.Step();
        faults.AddRange(Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => "main scene: " + e.Message));

        // Templates: each one builds.
        foreach (var name in Templates.Names.ToList()) Try("template " + name, () => Templates.Get(name));

        // Levels: each starts as a new level and goes back to the menu.
        var lm = LevelManager.instance!;
        var used = new LevelUse();
        foreach (var file in Directory.GetFiles(Path.Combine(dataRoot, "scenes"), "level_*.json"))
        {
            int n = int.Parse(Path.GetFileNameWithoutExtension(file)["level_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            int before = Log.Entries.Count;
            Try($"level {n}", () =>
            {
                lm.NewLevel(n);
                if (!h.RunUntil(() => GameController.gameState != GameState.Loading, 10f)) faults.Add($"level {n}: did not finish loading");
            });
            faults.AddRange(Log.Entries.Skip(before).Where(e => e.Level == LogLevel.Error).Select(e => $"level {n}: {e.Message}"));
            if (GameController.gameState == GameState.Playing && Map.instance)
            {
                faults.AddRange(WallFaults(n, Map.instance!));
                faults.AddRange(BuildingFaults(n, Map.instance!));
                faults.AddRange(CameraFaults(n, Map.instance!));
                used.Add(Map.instance!, EnemyManager.instance);
            }
            if (GameController.gameState == GameState.Playing) lm.TurnToMain();
            h.Step(3);
        }

        faults.AddRange(KindFaults(dataRoot, used));
        faults.AddRange(RelicFaults(used));

        // Tables: the game has read each one into its record by now (a faulty one failed above), but
        // for the engine's tables that are kept across worlds, read here again.
        var kept = new Dictionary<string, Action<string>>
        {
            [UIText.SpriteTableName] = _ => UIText.ReadSpriteTable(),
            [LayerMask.TableName] = _ => LayerMask.NameToLayer("Default"),
        };
        foreach (var sounds in Templates.Get("AudioManager").GetComponent<AudioManager>()!.soundTables)
            kept[sounds] = n => DataTables.Load<SoundTable>(n);
        foreach (var file in Directory.GetFiles(Path.Combine(dataRoot, "tables"), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (kept.TryGetValue(name, out var read)) Try("table " + name, () => read(name));
            else if (!DataTables.WasRead(name)) faults.Add($"table {name}: nothing in the game read it");
        }
        return faults;
    }

    /// <summary>What the levels hold, gathered as each one starts.</summary>
    sealed class LevelUse
    {
        public readonly HashSet<BlockType> blocks = new();
        public readonly HashSet<ResType> drops = new();
        public readonly HashSet<PanelType> buildings = new();
        /// <summary>Buildings that can be destroyed (all but the home base, whose fall ends the level, and
        /// the graves) and carry an explosion object.</summary>
        public readonly HashSet<PanelType> exploding = new();
        public readonly HashSet<PanelType> promotable = new();
        public readonly HashSet<EnemyType> enemies = new();
        /// <summary>The turret forms some placed turret reaches from its basic form by promotion.</summary>
        public readonly HashSet<UpgradeType> turretForms = new();
        public bool waves;

        public void Add(Map map, EnemyManager? em)
        {
            foreach (var b in map.blocks)
            {
                if (!b) continue;
                blocks.Add(b!.blockType);
                foreach (var d in b.dropItems) if (d.maxAmount > 0) drops.Add(d.resType);
            }
            foreach (var c in map.constructions)
            {
                if (!c) continue;
                buildings.Add(c!.panelType);
                if (c.explosion is not null && c.panelType is not (PanelType.Cstr_Home or PanelType.Cstr_Grave)) exploding.Add(c.panelType);
                var reached = Reachable(c);
                if (reached.Count > 1) promotable.Add(c.panelType);
                if (c.panelType == PanelType.Cstr_Turret) turretForms.UnionWith(reached);
            }
            if (em is not null)
            {
                if (em.waves.Count > 0) waves = true;
                foreach (var w in em.waves) foreach (var s in w.subWaves) enemies.Add(s.type);
            }
        }

        /// <summary>The forms a construction can take: its basic form and every form reached from it along
        /// the promotion targets.</summary>
        static HashSet<UpgradeType> Reachable(Construction c)
        {
            var seen = new HashSet<UpgradeType>();
            if (c.basicUnit is null) return seen;
            var todo = new Queue<CstrUnit>();
            todo.Enqueue(c.basicUnit);
            seen.Add(c.basicUnit.type);
            while (todo.Count > 0)
                foreach (var t in todo.Dequeue().promoteCstrs)
                    if (seen.Add(t) && c.UnitsDic.TryGetValue(t, out var next)) todo.Enqueue(next);
            return seen;
        }
    }

    /// <summary>A turret form: a form of the upgrade catalogue (numbers 1000 and up below the special
    /// offers) of the turret line.</summary>
    static bool IsTurretForm(UpgradeType t) => (int)t is >= 1000 and < 10000 && t.ToString().StartsWith("Turret_", StringComparison.Ordinal);

    /// <summary>Every block kind, building kind (one for each building template) and enemy kind is met in
    /// some level, and every turret form of the upgrade catalogue is reached by promotion from a turret
    /// that some level places.</summary>
    static IEnumerable<string> KindFaults(string dataRoot, LevelUse used)
    {
        foreach (var k in Enum.GetValues<BlockType>())
            if (!used.blocks.Contains(k)) yield return $"block kind {k}: no level uses it";
        foreach (var file in Directory.GetFiles(Path.Combine(dataRoot, "templates", "buildings"), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            Construction? c = null;
            try { c = Templates.Get(name).GetComponent<Construction>(); } catch (DataException) { }
            if (c is not null && !used.buildings.Contains(c.panelType)) yield return $"building {name} ({c.panelType}): no level places it";
        }
        foreach (var k in Enum.GetValues<EnemyType>())
            if (!used.enemies.Contains(k)) yield return $"enemy kind {k}: no level's waves send it";
        var catalogue = Database.instance?.upgradeInfos.Keys ?? (IEnumerable<UpgradeType>)Array.Empty<UpgradeType>();
        foreach (var t in catalogue.Where(IsTurretForm).Order())
            if (!used.turretForms.Contains(t)) yield return $"turret form {t}: no turret placed in a level can be promoted into it";
    }

    /// <summary>
    /// A relic kind is used by some level when what its effect acts on is in some level: a relic whose
    /// effect has nothing to act on anywhere could be bought and equipped for nothing. What each kind acts
    /// on is where the game reads its value: the free upgrades of a mine or turret kind need that building,
    /// the spirits need blocks that drop their ore, the bomb needs a building that can be destroyed and
    /// carries an explosion, the time wand and the time curse need waves, the master sword and the enemy
    /// curses need enemies, the promotion potion a building that can be promoted, the wedge disc a turret
    /// that reaches a promoted head, and so on. 懒猫的护目镜 has no effect at all (its own text says so),
    /// so nothing is asked of it. A kind this list does not know is a fault, so that a new kind gets its
    /// reading here.
    /// </summary>
    static IEnumerable<string> RelicFaults(LevelUse u)
    {
        bool Has(PanelType p) => u.buildings.Contains(p);
        bool Turret() => Has(PanelType.Cstr_Turret);
        bool Enemies() => u.enemies.Count > 0;
        var needs = new Dictionary<BonusType, (string what, Func<bool> met)>
        {
            [BonusType.哈尔的移动炮塔] = ("a turret", Turret),
            [BonusType.开局宝箱] = ("an opening chest", () => u.blocks.Contains(BlockType.Chest)),
            [BonusType.石头宝矿] = ("a stone mine", () => Has(PanelType.Cstr_StoneMine)),
            [BonusType.砰砰博士的炸弹] = ("a building that can be destroyed and carries an explosion", () => u.exploding.Count > 0),
            [BonusType.红水晶宝矿] = ("a red-gem mine", () => Has(PanelType.Cstr_RedGemMine)),
            [BonusType.黄金宝矿] = ("a gold mine", () => Has(PanelType.Cstr_GoldMine)),
            [BonusType.时间魔杖] = ("waves", () => u.waves),
            [BonusType.林克的大师剑] = ("enemies", Enemies),
            [BonusType.矿工古书] = ("a miner house", () => Has(PanelType.Cstr_MineralHome)),
            [BonusType.铁匠古书] = ("a smithy", () => Has(PanelType.Cstr_Smithy)),
            [BonusType.墨鸦的铁匠钳] = ("a smithy", () => Has(PanelType.Cstr_Smithy)),
            [BonusType.石头之灵] = ("blocks that drop stone", () => u.drops.Contains(ResType.STONE)),
            [BonusType.红水晶之灵] = ("blocks that drop red gems", () => u.drops.Contains(ResType.REDGEM)),
            [BonusType.钻石之灵] = ("blocks that drop diamonds", () => u.drops.Contains(ResType.DIAMOND)),
            [BonusType.黄金之灵] = ("blocks that drop gold", () => u.drops.Contains(ResType.GOLD)),
            [BonusType.史蒂夫的铁镐] = ("blocks that can be dug", () => u.blocks.Any(b => b != BlockType.BLACK)),
            [BonusType.懒猫的护目镜] = ("nothing (it has no effect)", () => true),
            [BonusType.振金小盾牌] = ("buildings", () => u.buildings.Any(p => p != PanelType.Cstr_Grave)),
            [BonusType.进阶药水] = ("a building that can be promoted", () => u.promotable.Count > 0),
            [BonusType.暗影萨满的守卫] = ("a turret", Turret),
            [BonusType.黄油啤酒] = ("a smithy (its view narrows; the avatar's pace is in every level)", () => Has(PanelType.Cstr_Smithy)),
            [BonusType.楔形石圆盘] = ("a turret that can be promoted", () => u.turretForms.Any(t => t != UpgradeType.Turret_Basic)),
            [BonusType.防御塔诅咒] = ("a turret", Turret),
            [BonusType.矿井诅咒] = ("a mine", () => Has(PanelType.Cstr_StoneMine) || Has(PanelType.Cstr_GoldMine) || Has(PanelType.Cstr_RedGemMine)),
            [BonusType.时间诅咒] = ("waves", () => u.waves),
            [BonusType.红水晶诅咒] = ("blocks that drop red gems, and the home base to trade them", () => u.drops.Contains(ResType.REDGEM) && Has(PanelType.Cstr_Home)),
            [BonusType.骷髅头诅咒] = ("enemies", Enemies),
            [BonusType.亡灵剑诅咒] = ("enemies", Enemies),
        };
        foreach (var k in Enum.GetValues<BonusType>())
        {
            if (!needs.TryGetValue(k, out var need)) yield return $"relic kind {k} ({(int)k}): the all-data check does not know what it acts on";
            else if (!need.met()) yield return $"relic kind {k} ({(int)k}): no level has {need.what}, which it acts on";
        }
    }

    /// <summary>A level places its smithy (the avatar reads its rows) and its miner house.</summary>
    static IEnumerable<string> BuildingFaults(int level, Map map)
    {
        if (!map.constructions.Exists(c => c is Blacksmith)) yield return $"{LevelManager.SceneName(level)}: no smithy";
        if (!map.constructions.Exists(c => c is MineralHouse)) yield return $"{LevelManager.SceneName(level)}: no miner house";
    }

    /// <summary>The framing the map view's limits are chosen for (a landscape screen; narrower screens back
    /// the camera away until the same width fits).</summary>
    const float FramedAspect = 16f / 9f;

    /// <summary>A designed level's file names its map view's limits, and the limits the map view takes on the level
    /// (the file's, or for a generated map the ones worked out from its size) contain the map: panned to
    /// its limits the view reaches each edge of the map, and the ground at the middle of the view stays
    /// on the map. Worked out for the map camera's pitch and field of view at the framing aspect.</summary>
    static IEnumerable<string> CameraFaults(int level, Map map)
    {
        string where = LevelManager.SceneName(level);
        if (map is not EndlessMap && map.GetComponent<LevelFile>() is { mapCamera: null }) yield return $"{where}: the level file has no map camera limits (mapCamera)";
        var drag = DragCameraController.instance;
        var view = MainCamera.instance?.mapCam;
        if (drag is null || view is null || map.grids.Count == 0) yield break;
        drag.StartGame();
        float h = drag.transform.position.Y;
        float unit = Map.LenUnit;
        float sizeX = map.grids.Count * unit, sizeZ = map.grids[0].Count * unit;
        var origin = Map.Lo2Po(System.Numerics.Vector3.Zero);
        float pitch = view.eulerAngles.X * MathF.PI / 180f, half = view.fieldOfView / 2f * MathF.PI / 180f;
        // Ahead of the camera, where the view's near and far edges and its middle meet the ground; the
        // half width of the view along its near edge.
        float near = h / MathF.Tan(pitch + half), far = h / MathF.Tan(pitch - half), middle = h / MathF.Tan(pitch);
        float halfWidth = h * MathF.Sin(half) * FramedAspect / MathF.Sin(pitch + half);
        var (x, z) = (drag.xLimit, drag.zLimit);
        const float e = 0.01f;
        string limits = $"map camera x {x.X}..{x.Y}, z {z.X}..{z.Y}, height {h}";
        if (h <= 0f || x.X > x.Y || z.X > z.Y) { yield return $"{where}: {limits} is no range over the ground"; yield break; }
        // The map's extent, relative to the map's origin.
        float x0 = x.X - origin.X, x1 = x.Y - origin.X, z0 = z.X - origin.Z, z1 = z.Y - origin.Z;
        if (x0 - halfWidth > e) yield return $"{where}: {limits} never shows the map's edge at x = 0";
        if (x1 + halfWidth < sizeX - e) yield return $"{where}: {limits} never shows the map's edge at x = {sizeX}";
        if (z0 + near > e) yield return $"{where}: {limits} never shows the map's near edge (z = 0)";
        if (z1 + far < sizeZ - e) yield return $"{where}: {limits} never shows the map's far edge (z = {sizeZ})";
        if (x0 < -e || x1 > sizeX + e || z0 + middle < -e || z1 + middle > sizeZ + e)
            yield return $"{where}: {limits} lets the view drift off the map (its middle leaves the ground of 0..{sizeX} by 0..{sizeZ})";
    }

    /// <summary>A level is closed on all four sides: every edge cell holds a block that is never dug.</summary>
    static IEnumerable<string> WallFaults(int level, Map map)
    {
        int w = map.grids.Count, l = w > 0 ? map.grids[0].Count : 0;
        var at = new Dictionary<(int, int), Block>();
        foreach (var b in map.blocks) if (b) at[(Conv.Trunc(b!.location.X), Conv.Trunc(b.location.Z))] = b;
        for (int x = 0; x < w; x++)
            for (int z = 0; z < l; z++)
            {
                if (x != 0 && z != 0 && x != w - 1 && z != l - 1) continue;
                if (!at.TryGetValue((x, z), out var b)) yield return $"{LevelManager.SceneName(level)}: the edge cell ({x}, {z}) is open";
                else if (b.blockType != BlockType.BLACK) yield return $"{LevelManager.SceneName(level)}: the edge cell ({x}, {z}) holds {b.blockType}, which can be dug";
            }
    }

    [Fact]
    public void EveryTableTemplateAndLevelUnderDataLoads()
    {
        var faults = Check(GameHarness.RepoData);
        Assert.True(faults.Count == 0, "Data faults:\n" + string.Join("\n", faults));
    }

    /// <summary>A copy of the game's data with one file changed.</summary>
    static string DataWith(string relativePath, Func<JsonNode, JsonNode> change)
    {
        var dir = TestTemp.NewDir("data");
        GameHarness.CopyDirectory(GameHarness.RepoData, dir);
        var path = Path.Combine(dir, relativePath);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        File.WriteAllText(path, change(node).ToJsonString());
        return dir;
    }

    /// <summary>Every array under the node held by a member of that name, at any depth.</summary>
    static IEnumerable<JsonArray> ArraysNamed(JsonNode node, string name)
    {
        if (node is JsonObject o)
            foreach (var (key, value) in o)
            {
                if (value is null) continue;
                if (key == name && value is JsonArray a) yield return a;
                foreach (var inner in ArraysNamed(value, name)) yield return inner;
            }
        else if (node is JsonArray arr)
            foreach (var item in arr)
                if (item is not null) foreach (var inner in ArraysNamed(item, name)) yield return inner;
    }

    static JsonNode LevelFileOf(JsonNode level) =>
        level["objects"]![0]!["components"]!.AsArray().First(c => (string?)c!["type"] == "LevelFile")!;

    public static TheoryData<string, string, string> Faults() => new()
    {
        // A typo in a table's record is refused with the file and the member named.
        { "tables/blocks.json", "kinds.STONE.blockHP", "blockHP" },
        { "tables/resources.json", "extra", "extra" },
        // A level placing a construction whose template does not exist.
        { "scenes/level_1.json", "placement", "NoSuchBuilding" },
        // A button of a template calling a method nobody has.
        { "templates/buildings/Smithy.json", "button", "NoSuchMethod" },
        // A level whose edge has a gap the avatar could dig through and walk off the map.
        { "scenes/level_1.json", "edge", "edge cell (5, 0)" },
        // A turret line cut short: the last form of the fortress line is no promotion target any more.
        { "templates/buildings/Turret.json", "citadel", "Turret_Pro_Citadel" },
        // A level without its map view's limits, and one whose limits let the view drift off the map.
        { "scenes/level_3.json", "nocamera", "no map camera limits" },
        { "scenes/level_4.json", "farcamera", "drift off the map" },
    };

    // With level 1 alone, the relic kinds whose objects only later levels hold are named as unused.
    [Fact]
    public void ARelicKindWhoseObjectNoLevelHoldsIsFoundAndNamed()
    {
        var dir = TestTemp.NewDir("data");
        GameHarness.CopyDirectory(GameHarness.RepoData, dir);
        foreach (var file in Directory.GetFiles(Path.Combine(dir, "scenes"), "level_*.json"))
            if (Path.GetFileNameWithoutExtension(file) != LevelManager.SceneName(1)) File.Delete(file);
        try
        {
            var faults = Check(dir);
            Assert.Contains(faults, f => f.StartsWith($"relic kind {BonusType.黄金宝矿}", StringComparison.Ordinal) && f.Contains("a gold mine", StringComparison.Ordinal));
            Assert.DoesNotContain(faults, f => f.StartsWith($"relic kind {BonusType.石头宝矿}", StringComparison.Ordinal));
            Assert.DoesNotContain(faults, f => f.Contains("does not know", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultInTheDataIsFoundAndNamed(string file, string change, string named)
    {
        var dir = DataWith(file, node =>
        {
            switch (change)
            {
                case "placement":
                    LevelFileOf(node)["constructions"]!.AsArray().Add(new JsonObject
                    {
                        ["kind"] = "Cstr_Turret", ["template"] = named, ["location"] = new JsonArray(3, 0, 3),
                    });
                    break;
                case "edge":
                    var rows = LevelFileOf(node)["rows"]!.AsArray();
                    rows[5] = "s" + ((string)rows[5]!)[1..];
                    break;
                case "citadel":
                    foreach (var targets in ArraysNamed(node, "promoteCstrs").ToList())
                        for (int i = targets.Count - 1; i >= 0; i--)
                            if ((string?)targets[i] == named) targets.RemoveAt(i);
                    break;
                case "nocamera":
                    LevelFileOf(node).AsObject().Remove("mapCamera");
                    break;
                case "farcamera":
                    LevelFileOf(node)["mapCamera"]!["xMax"] = 400;
                    break;
                case "button":
                    node["children"]!.AsArray().Add(JsonNode.Parse($$"""
                        { "name": "Panel", "components": [ { "type": "Button", "onClick": { "calls": [
                          { "target": { "ref": "." }, "method": "{{named}}" } ] } } ] }
                        """));
                    break;
                default:
                    var parts = change.Split('.');
                    var at = node;
                    foreach (var p in parts[..^1]) at = at[p]!;
                    at[parts[^1]] = 1;
                    break;
            }
            return node;
        });
        try
        {
            var faults = Check(dir);
            Assert.Contains(faults, f => f.Contains(named, StringComparison.Ordinal) && f.Contains(Path.GetFileNameWithoutExtension(file), StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
