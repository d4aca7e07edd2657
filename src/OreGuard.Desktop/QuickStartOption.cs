using System.Globalization;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Desktop;

/// <summary>
/// The developer quick start (OREGUARD_QUICKSTART=N) checked before anything loads: a value that is
/// not a level number, or a level without a scene file, is refused with one line naming the levels
/// there are, instead of failing deep in the scene loader.
/// </summary>
public static class QuickStartOption
{
    public const string Variable = "OREGUARD_QUICKSTART";

    /// <summary>The levels that have a scene file, in order.</summary>
    public static List<int> Levels()
    {
        var list = new List<int>();
        var dir = Path.GetDirectoryName(DataPaths.ScenePath(LevelManager.SceneName(1)));
        if (dir is null || !Directory.Exists(dir)) return list;
        foreach (var f in Directory.EnumerateFiles(dir, "level_*.json"))
        {
            var tail = Path.GetFileNameWithoutExtension(f)["level_".Length..];
            if (int.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                && LevelManager.SceneName(n) == Path.GetFileNameWithoutExtension(f)) list.Add(n);
        }
        list.Sort();
        return list;
    }

    /// <summary>The level to start straight into (null: a normal start), or the line that refuses the value.</summary>
    public static int? Parse(string? value, IReadOnlyList<int> levels, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(value)) return null;
        var known = levels.Count == 0 ? "none" : string.Join(", ", levels);
        var v = value.Trim();
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
        {
            error = $"{Variable}={value} is not a level number; the levels are: {known}.";
            return null;
        }
        if (!levels.Contains(n))
        {
            error = $"{Variable}={n}: level {n} has no scene file; the levels are: {known}.";
            return null;
        }
        return n;
    }
}
