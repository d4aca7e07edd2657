namespace OreGuard.Engine;

/// <summary>Where the designer data lives: the repository's data/ folder, found by walking up from
/// the program's folder (or set explicitly by tests and tools).</summary>
public static class DataPaths
{
    static string? root;

    public static string Root
    {
        get => root ??= Find();
        set { root = value; Templates.ClearCache(); }
    }

    static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "data");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("The game's data folder (data/scenes) was not found above " + AppContext.BaseDirectory);
    }

    public static string ScenePath(string sceneName) => Path.Combine(Root, "scenes", sceneName + ".json");
    public static string TablePath(string tableName) => Path.Combine(Root, "tables", tableName + ".json");
    public static string TemplatesDir => Path.Combine(Root, "templates");
}
