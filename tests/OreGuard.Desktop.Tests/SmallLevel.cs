/*
 * Builds a level's JSON text by filling a fixed template with a generated wall map and the
 * caller's item lists, which go in verbatim and so must already be valid, comma-separated JSON.
 */
namespace OreGuard.Desktop.Tests;

/// <summary>
/// A small level file for a window test: open ground walled in, two chunks side by side, both open,
/// with the buildings, graves and waves the test names (each a JSON list's items).
/// </summary>
static class SmallLevel
{
    /// <summary>
    /// With more than two rows, columns must be at least 2, or the inner row's string gets a
    /// negative length and throws. The map's sideLen comes from rows alone.
    /// </summary>
    public static string Walled(int level, int rows, int columns, (int x, int z) player, string constructions, string graves = "", string? waves = null)
    {
        var lines = new List<string>();
        // For 3 rows and 4 columns this gives ####, #..# and ####.
        for (int x = 0; x < rows; x++)
            lines.Add(x == 0 || x == rows - 1 ? new string('#', columns) : "#" + new string('.', columns - 2) + "#");
        string rowText = string.Join(",\n", lines.Select(r => $"\"{r}\""));
        // The comma belongs to the optional object, so null waves leave no trailing comma after
        // Map. An empty string still adds an EnemyManager, with an empty wave list.
        string enemies = waves is null ? "" : $$"""
            ,
            { "name": "EnemyManager", "components": [ { "type": "EnemyManager", "waves": [ {{waves}} ] } ] }
            """;
        return $$"""
        {
          "name": "level_{{level}}",
          "objects": [
            { "name": "Map", "components": [
              { "type": "Map", "length": 2, "width": 1, "sideLen": {{rows}},
                "chunkGo": { "template": "Chunk" }, "darkBlock": { "template": "DarkBlock" },
                "playerLoc": [{{player.x}}, 0, {{player.z}}], "floorMat1": "floorLight", "floorMat2": "floorDark", "SightPoint": [],
                "totalIntegrity": 0, "integrityParam": 10, "advanceTimeParam": 2, "coinExp": 0.5, "coinFactor": 10,
                "warCoinExp": 0.5, "warCoinFactor": 20, "Score2Star": 0.05 },
              { "type": "LevelFile", "floorTemplate": { "template": "Floor" }, "blockTemplate": { "template": "Block" },
                "chunkGrid": [ { "available": true, "cost": 0 }, { "available": true, "cost": 0 } ],
                "rows": [ {{rowText}} ],
                "blockOverrides": {},
                "constructions": [ {{constructions}} ],
                "graves": [ {{graves}} ] } ] }{{enemies}}
          ]
        }
        """;
    }
}
