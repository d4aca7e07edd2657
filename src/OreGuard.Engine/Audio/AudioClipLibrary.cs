namespace OreGuard.Engine;

/// <summary>The game's clips by name, built at start-up from the sound table. The library outlives
/// world resets, so a table is synthesised once per run (<see cref="EnsureLoaded"/>).</summary>
public static class AudioClipLibrary
{
    static readonly Dictionary<string, AudioClip> clips = new();
    static readonly HashSet<string> loadedTables = new();

    public static IReadOnlyCollection<string> names => clips.Keys;

    /// <summary>Builds the table "<paramref name="tableName"/>" unless it was built already; returns whether it built.</summary>
    public static bool EnsureLoaded(string tableName = "sounds")
    {
        if (loadedTables.Contains(tableName)) return false;
        LoadTable(tableName);
        return true;
    }

    /// <summary>Builds every recipe of the table "<paramref name="tableName"/>"; a bad recipe is logged and skipped.
    /// Returns how many clips were made.</summary>
    public static int LoadTable(string tableName = "sounds")
    {
        int n = Build(DataTables.Load<SoundTable>(tableName));
        loadedTables.Add(tableName);
        return n;
    }

    /// <summary>Builds the recipes into clips, replacing clips of the same names.</summary>
    public static int Build(SoundTable table)
    {
        int made = 0;
        if (table?.sounds is null) return 0;
        var seen = new HashSet<string>();
        foreach (var r in table.sounds)
        {
            if (r is null || string.IsNullOrEmpty(r.name)) { Log.Error("Sound table: a recipe has no name."); continue; }
            if (!seen.Add(r.name)) { Log.Error($"Sound table: '{r.name}' is listed twice; the first is kept."); continue; }
            try
            {
                clips[r.name] = SoundSynth.Build(r, table.sampleRate);
                made++;
            }
            catch (DataException e) { Log.Error(e.Message); }
        }
        return made;
    }

    public static void Add(AudioClip clip) => clips[clip.name] = clip;

    /// <summary>The clip, or null when there is none of that name.</summary>
    public static AudioClip? Get(string name) => name is not null && clips.TryGetValue(name, out var c) ? c : null;

    public static void Clear()
    {
        clips.Clear();
        loadedTables.Clear();
    }
}
