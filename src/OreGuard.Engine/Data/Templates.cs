/*
 * Finds templates in two steps: a cached object is returned as is, otherwise an index from file
 * name to path, scanned once, tells the scene loader which file to build. The index holds only
 * paths, so Get builds a template when it is first asked for. Both tables last until ClearCache.
 */
namespace OreGuard.Engine;

/// <summary>Object templates by name, read from data/templates (any sub-folder; the file name is the template name).</summary>
public static class Templates
{
    static readonly Dictionary<string, GameObject> cache = new(StringComparer.Ordinal);
    static Dictionary<string, string>? index;

    public static GameObject Get(string name)
    {
        if (cache.TryGetValue(name, out var t)) return t;
        index ??= BuildIndex();
        if (!index.TryGetValue(name, out var file)) throw new DataException($"No template named '{name}' in {DataPaths.TemplatesDir}.");
        // The loader puts the object in the cache through this callback; Get does not store the
        // result itself.
        return SceneFileLoader.BuildTemplate(name, file, go => cache[name] = go);
    }

    public static bool Exists(string name)
    {
        index ??= BuildIndex();
        return cache.ContainsKey(name) || index.ContainsKey(name);
    }

    /// <summary>Registers a template built in code (tests, generated content).</summary>
    public static void Register(string name, GameObject template)
    {
        if (!template.isTemplate) throw new ArgumentException("Only template objects can be registered.");
        // Get tries the cache first, so this entry hides a file of the same name.
        cache[name] = template;
    }

    /// <summary>
    /// Lists file names only; a template known just through Register is absent.
    /// </summary>
    public static IEnumerable<string> Names { get { index ??= BuildIndex(); return index.Keys; } }

    internal static void ClearCache() { cache.Clear(); index = null; }

    static Dictionary<string, string> BuildIndex()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(DataPaths.TemplatesDir)) return d;
        foreach (var f in Directory.EnumerateFiles(DataPaths.TemplatesDir, "*.json", SearchOption.AllDirectories))
        {
            var n = Path.GetFileNameWithoutExtension(f);
            if (!d.TryAdd(n, f)) throw new DataException($"Two templates are named '{n}': {d[n]} and {f}.");
        }
        return d;
    }
}
