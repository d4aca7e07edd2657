using System.Text.Json;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// A level card's picture drawn from the level's own file, so it always shows the map as it is: one
/// pixel a cell, seen from above as the map view sees it (x to the right, z upwards): the open ground,
/// each block in its kind's colour (an ore block in its ore's colour), the buildings and graves at
/// their cells, and the chunks that start locked under a shade.
/// </summary>
public static class LevelMapPicture
{
    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The level list's entries whose picture names a level scene ("level_3") get that level's
    /// map as their picture. A scene that is not there leaves the name to the icons; a scene that
    /// cannot be drawn is logged and leaves its card plain.</summary>
    public static void MakePictures(IEnumerable<LevelData> entries, LevelPictureColors colors)
    {
        BlockTable? table = null;
        foreach (var entry in entries)
        {
            var name = entry.Img?.name;
            if (string.IsNullOrEmpty(name) || !name.StartsWith(LevelManager.ScenePrefix, StringComparison.Ordinal)) continue;
            if (!File.Exists(DataPaths.ScenePath(name))) continue;
            try
            {
                table ??= LevelFile.SharedTable();
                UIPictures.Set(name, Draw(name, table, colors));
            }
            catch (DataException e) { Log.Error($"Level list: the picture of level {entry.Index}: {e.Message}"); }
        }
    }

    /// <summary>The picture of a level scene's map.</summary>
    public static UIPicture Draw(string sceneName, BlockTable table, LevelPictureColors colors)
    {
        var path = DataPaths.ScenePath(sceneName);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), options); }
        catch (Exception e) when (e is JsonException or IOException) { throw new DataException($"{path}: {e.Message}", e); }
        using (doc)
        {
            if (!FindComponents(doc.RootElement, out var map, out var level))
                throw new DataException($"{sceneName}: no object holds both a map and its level file (a generated map has no picture to draw).");
            try { return Draw(sceneName, map, level, table, colors); }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException)
            {
                throw new DataException($"{sceneName}: the map cannot be drawn: {e.Message}", e);
            }
        }
    }

    static bool FindComponents(JsonElement root, out JsonElement map, out JsonElement level)
    {
        map = level = default;
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return false;
        foreach (var o in objects.EnumerateArray())
        {
            if (!o.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array) continue;
            bool hasMap = false, hasLevel = false;
            foreach (var c in comps.EnumerateArray())
            {
                var type = c.TryGetProperty("type", out var t) ? t.GetString() : null;
                if (type == nameof(Map)) { map = c; hasMap = true; }
                else if (type == nameof(LevelFile)) { level = c; hasLevel = true; }
            }
            if (hasMap && hasLevel) return true;
        }
        return false;
    }

    static UIPicture Draw(string where, JsonElement map, JsonElement level, BlockTable table, LevelPictureColors colors)
    {
        int side = map.GetProperty("sideLen").GetInt32(), chunksX = map.GetProperty("width").GetInt32(), chunksZ = map.GetProperty("length").GetInt32();
        int cellsX = chunksX * side, cellsZ = chunksZ * side;
        var rows = level.GetProperty("rows").EnumerateArray().Select(r => r.GetString() ?? "").ToList();
        if (side <= 0 || cellsX <= 0 || cellsZ <= 0 || rows.Count != cellsX || rows.Any(r => r.Length != cellsZ))
            throw new DataException($"{where}: the rows do not fill the map's {cellsX} x {cellsZ} cells.");

        var bySymbol = new Dictionary<char, Color>();
        foreach (var kind in table.kinds.Values)
            if (kind.symbol.Length == 1) bySymbol[kind.symbol[0]] = kind.fleckCount > 0 ? kind.fleckColor : kind.color;
        char empty = table.emptySymbol is { Length: 1 } e ? e[0] : '.';

        var picture = new UIPicture(cellsX, cellsZ);
        void Paint(int x, int z, Color c)
        {
            if (x >= 0 && x < cellsX && z >= 0 && z < cellsZ) picture[x, cellsZ - 1 - z] = c;
        }
        for (int x = 0; x < cellsX; x++)
            for (int z = 0; z < cellsZ; z++)
            {
                char c = rows[x][z];
                if (c == empty) Paint(x, z, colors.floor);
                else if (bySymbol.TryGetValue(c, out var col)) Paint(x, z, col);
                else throw new DataException($"{where}: row {x}, column {z}: '{c}' is no block kind.");
            }

        static (int, int) At(JsonElement placement)
        {
            var l = placement.GetProperty("location");
            return (Conv.Trunc(l[0].GetSingle()), Conv.Trunc(l[2].GetSingle()));
        }
        if (level.TryGetProperty("constructions", out var cons))
            foreach (var p in cons.EnumerateArray())
            {
                var (x, z) = At(p);
                Paint(x, z, p.TryGetProperty("kind", out var k) && k.GetString() == "Cstr_Home" ? colors.home : colors.building);
            }
        if (level.TryGetProperty("graves", out var graves))
            foreach (var p in graves.EnumerateArray())
            {
                var (x, z) = At(p);
                Paint(x, z, colors.grave);
            }

        // Chunks by chunk index (z fastest); the locked ones under the shade.
        if (level.TryGetProperty("chunkGrid", out var chunks))
        {
            int i = 0;
            foreach (var chunk in chunks.EnumerateArray())
            {
                int cx = i / chunksZ, cz = i % chunksZ;
                i++;
                if (chunk.TryGetProperty("available", out var a) && a.GetBoolean()) continue;
                for (int x = cx * side; x < (cx + 1) * side; x++)
                    for (int z = cz * side; z < (cz + 1) * side; z++)
                    {
                        if (x >= cellsX || z >= cellsZ) continue;
                        int y = cellsZ - 1 - z;
                        picture[x, y] = Over(picture[x, y], colors.lockedShade);
                    }
            }
        }
        return picture;
    }

    /// <summary>The shade laid over a pixel by its own alpha; the pixel keeps its alpha.</summary>
    static Color Over(Color under, Color shade)
    {
        var c = Color.Lerp(under, shade, shade.a);
        c.a = under.a;
        return c;
    }
}
