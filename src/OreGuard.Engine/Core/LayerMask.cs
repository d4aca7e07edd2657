namespace OreGuard.Engine;

/// <summary>
/// The named layers (0 to 31) and masks over them. The names are designer data, the table
/// <c>layers</c> (<c>{ "layers": { "8": "Blocks", ... } }</c>), read when a name is first asked for
/// and again when the data folder changes or the world resets.
/// </summary>
public static class LayerMask
{
    public const string TableName = "layers";
    public const int AllLayers = ~0;

    static string[]? names;
    static string? namesRoot;

    sealed class LayerTable { public Dictionary<int, string> layers = new(); }

    static string[] Names
    {
        get
        {
            if (names is not null && namesRoot == DataPaths.Root) return names;
            var n = new string[32];
            n[0] = "Default";
            if (DataTables.Exists(TableName))
                foreach (var (layer, name) in DataTables.Load<LayerTable>(TableName).layers)
                {
                    if (layer is < 0 or > 31) throw new DataException($"Table '{TableName}': layer {layer} is not between 0 and 31.");
                    if (Array.IndexOf(n, name) is int at and >= 0 && at != layer)
                        throw new DataException($"Table '{TableName}': '{name}' names layers {at} and {layer}.");
                    n[layer] = name;
                }
            namesRoot = DataPaths.Root;
            return names = n;
        }
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers; a name that is no layer is a data fault.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l < 0) throw new DataException($"No layer is named '{n}' (table '{TableName}').");
            m |= 1 << l;
        }
        return m;
    }

    /// <summary>The next question reads the table again.</summary>
    internal static void Reset() => names = null;
}
