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
        var blocksUsed = new HashSet<BlockType>();
        var buildingsUsed = new HashSet<PanelType>();
        var enemiesUsed = new HashSet<EnemyType>();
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
                foreach (var b in Map.instance!.blocks) if (b) blocksUsed.Add(b!.blockType);
                foreach (var c in Map.instance!.constructions) if (c) buildingsUsed.Add(c!.panelType);
                if (EnemyManager.instance is { } em)
                    foreach (var w in em.waves) foreach (var s in w.subWaves) enemiesUsed.Add(s.type);
            }
            if (GameController.gameState == GameState.Playing) lm.TurnToMain();
            h.Step(3);
        }

        faults.AddRange(KindFaults(dataRoot, blocksUsed, buildingsUsed, enemiesUsed));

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

    /// <summary>Every block kind, building kind (one for each building template) and enemy kind is met
    /// in some level; the turret's promoted forms come with any level's turret.</summary>
    static IEnumerable<string> KindFaults(string dataRoot, HashSet<BlockType> blocks, HashSet<PanelType> buildings, HashSet<EnemyType> enemies)
    {
        foreach (var k in Enum.GetValues<BlockType>())
            if (!blocks.Contains(k)) yield return $"block kind {k}: no level uses it";
        foreach (var file in Directory.GetFiles(Path.Combine(dataRoot, "templates", "buildings"), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            Construction? c = null;
            try { c = Templates.Get(name).GetComponent<Construction>(); } catch (DataException) { }
            if (c is not null && !buildings.Contains(c.panelType)) yield return $"building {name} ({c.panelType}): no level places it";
        }
        foreach (var k in Enum.GetValues<EnemyType>())
            if (!enemies.Contains(k)) yield return $"enemy kind {k}: no level's waves send it";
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
        // A level without its map view's limits, and one whose limits let the view drift off the map.
        { "scenes/level_3.json", "nocamera", "no map camera limits" },
        { "scenes/level_4.json", "farcamera", "drift off the map" },
    };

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
