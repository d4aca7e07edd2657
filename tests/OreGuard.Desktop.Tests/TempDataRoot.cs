using OreGuard.Engine;

namespace OreGuard.Desktop.Tests;

/// <summary>
/// A copy of the game's data folder with extra level files written into its scenes, read by the game
/// while it lives; the shipped data folder is read again once it is disposed.
/// </summary>
sealed class TempDataRoot : IDisposable
{
    readonly string before = DataPaths.Root;
    public readonly string dir = Path.Combine(Path.GetTempPath(), "oreguard-data-" + Guid.NewGuid().ToString("N"));

    public TempDataRoot(params (int level, string json)[] levels)
    {
        foreach (var d in Directory.GetDirectories(before, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(dir, Path.GetRelativePath(before, d)));
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(before, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(dir, Path.GetRelativePath(before, f)), true);
        foreach (var (level, json) in levels)
            File.WriteAllText(Path.Combine(dir, "scenes", $"level_{level}.json"), json);
        DataPaths.Root = dir;
    }

    public void Dispose()
    {
        DataPaths.Root = before;
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
