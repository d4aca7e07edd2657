namespace OreGuard.Engine.UI;

/// <summary>The pictures the game makes at run time, by sprite name. An image whose sprite names one
/// shows it instead of an icon of that name. Emptied with the world.</summary>
public static class UIPictures
{
    static readonly Dictionary<string, UIPicture> byName = new(StringComparer.Ordinal);

    /// <summary>Sets (or replaces) the picture of a sprite name.</summary>
    public static void Set(string name, UIPicture picture) => byName[name] = picture;

    public static bool TryGet(string? name, out UIPicture picture)
    {
        picture = null!;
        return name is not null && byName.TryGetValue(name, out picture!);
    }

    public static IReadOnlyCollection<string> Names => byName.Keys;

    internal static void Reset() => byName.Clear();
}
