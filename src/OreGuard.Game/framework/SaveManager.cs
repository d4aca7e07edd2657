using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The save files: one record per file in the persistent data folder, and the save pass over the
/// registered savers. A record travels with the name of its class, taken from the list of the game's
/// own record classes; a file that names anything else is not read. Writes go through a temporary
/// file and a rename, so an interrupted write keeps the last good save.
/// </summary>
public class SaveManager : Component
{
    public const string CorruptSuffix = ".corrupt";
    internal const string TempSuffix = ".tmp";

    public static SaveManager? instance;
    public bool needSave = true;
    public List<ISaver?> savers = new();

    bool inPass;

    /// <summary>True while the save pass walks the savers (a saver's failure then stops the pass).</summary>
    public static bool IsInSavePass => instance is { inPass: true };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddSaver(ISaver s) { if (!savers.Contains(s)) savers.Add(s); }
    public void RemoveSaver(ISaver s) => savers.Remove(s);

    /// <summary>Asks every saver, the most recently registered first, to write its files; stops at the
    /// first failure and shows its message.</summary>
    public void SaveGame()
    {
        if (!needSave) return;
        inPass = true;
        try
        {
            for (int i = savers.Count - 1; i >= 0; i--)
            {
                if (i >= savers.Count) continue;
                var s = savers[i];
                if (s is null || (s is EngineObject o && !o))
                {
                    savers.RemoveAt(i);
                    continue;
                }
                try { s.SaveData(); }
                catch (Exception e)
                {
                    Log.Warning($"Save pass stopped at {s.GetType().Name}: {e.Message}");
                    HintManager.instance?.ShowText(e.Message);
                    return;
                }
            }
        }
        finally { inPass = false; }
    }

    /// <summary>Reads every registered saver's files, in registration order.</summary>
    public void LoadGame()
    {
        foreach (var s in savers.ToList()) s?.LoadData();
    }

    public void DefinePath() { }
    public void DeleteSaveData() { }

    static bool QuickStart
    {
        get
        {
            var gc = GameController.instance;
            return gc.IsAlive() && gc.quickStart;
        }
    }

    /// <summary>Whether the named file is there to be read (never in quick-start mode).</summary>
    public static bool Exists(string fileName) => !QuickStart && File.Exists(PathOf(fileName));

    public static string PathOf(string fileName) => Path.Combine(Application.persistentDataPath, fileName);

    /// <summary>Writes the record whole to the named file, replacing it. Failures reach the caller; a
    /// record holding a number that is not finite, or too large for its cap, is not written.</summary>
    public static void SaveData(string fileName, ISaveable data)
    {
        if (QuickStart) return;
        if (held.Contains(fileName))
        {
            // Its owner runs on defaults: writing them would replace the player's record.
            Log.Warning($"Save file {fileName} was not written: it could not be read at start-up and is still in place.");
            HintManager.instance?.ShowText(HeldNotice(fileName));
            return;
        }
        byte[] bytes;
        try { bytes = JsonSerializer.SerializeToUtf8Bytes(data, Options); }
        catch (JsonException e) { throw new InvalidDataException($"{fileName} was not saved: {e.Message}", e); }
        // A file beyond its cap would be set aside when read back: the last good file is kept instead.
        long cap = FileCap(data.GetType());
        if (bytes.Length > cap) throw new InvalidDataException($"{fileName} was not saved: {bytes.Length} bytes, more than its cap of {cap}");
        WriteReplacing(PathOf(fileName), bytes);
    }

    static void WriteReplacing(string path, byte[] bytes)
    {
        var tmp = path + TempSuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Reads the record of the named file, or nothing when there is none. A file that cannot be used
    /// is moved aside (name.corrupt) and yields nothing, so its owner keeps its defaults; the player is
    /// told by a hint. A file cannot be used when it is larger than its record's cap (it is then not
    /// read at all), cannot be read back as a <typeparamref name="T"/>, or holds a record whose values
    /// fail its own checks (<see cref="ICheckedStorage"/>) or the owner's (<paramref name="ownerCheck"/>,
    /// for what only the owner knows: the level's lists, the relic table). Values the checks mend
    /// are logged.
    /// </summary>
    public static T? LoadData<T>(string fileName, Action<T, SaveCheck>? ownerCheck = null) where T : class, ISaveable
    {
        if (QuickStart)
        {
            Log.Error("QuickStart mode tries to load data from storage!");
            return null;
        }
        var path = PathOf(fileName);
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        long cap = FileCap(typeof(T));
        if (file.Length > cap)
        {
            MoveAside(path, fileName, $"{file.Length} bytes, more than the {cap} a {typeof(T).Name} may take");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable (no permission, locked) is treated as damaged: the next save pass must not
            // put the defaults over a record that may be good.
            MoveAside(path, fileName, "it could not be opened: " + e.Message);
            return null;
        }
        T record;
        try
        {
            var read = JsonSerializer.Deserialize<ISaveable>(bytes, Options);
            if (read is not T t) throw new JsonException($"the file holds {read?.GetType().Name ?? "no record"}, not {typeof(T).Name}");
            record = t;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            MoveAside(path, fileName, e.Message);
            return null;
        }
        var check = new SaveCheck(fileName);
        try
        {
            (record as ICheckedStorage)?.Validate(check);
            if (!check.Failed) ownerCheck?.Invoke(record, check);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A check that trips over the record (a shape it did not expect) rejects it.
            check.Fault($"{e.GetType().Name} while checking: {e.Message}");
        }
        if (check.Failed)
        {
            MoveAside(path, fileName, SaveCheck.Join(check.Faults));
            return null;
        }
        foreach (var m in check.Mends)
        {
            // A file read more than once at start-up (the settings are) tells each mend once.
            var line = $"Save file {fileName}: {m}.";
            if (instance is null || instance.toldMends.Add(line)) Log.Warning(line);
        }
        held.Remove(fileName);
        instance?.loaded.Add(fileName);
        return record;
    }

    /// <summary>Moves a save file aside (name.corrupt) and tells the player, as for an unreadable file:
    /// for a record that was read but then failed its owner (a level that could not be continued on it).</summary>
    public static void SetAside(string fileName, string reason)
    {
        var path = PathOf(fileName);
        if (File.Exists(path)) MoveAside(path, fileName, reason);
    }

    // The files read back since start-up, in order; a level routine that fails asks which came last.
    readonly List<string> loaded = new();
    readonly HashSet<string> toldMends = new();

    /// <summary>How many files have been read back so far (a mark for <see cref="LastLoadedSince"/>).</summary>
    public int LoadCount => loaded.Count;

    /// <summary>The last file read back after the mark, or nothing.</summary>
    public string? LastLoadedSince(int mark) => loaded.Count > mark ? loaded[^1] : null;

    /// <summary>Files of records without a cap of their own may take this many bytes.</summary>
    public const int DefaultFileCap = 1 << 20;

    /// <summary>The largest file a record of the type may come from; for the general record view, the
    /// largest cap of any record.</summary>
    public static long FileCap(Type recordType)
    {
        if (recordType.GetCustomAttributes(typeof(SaveFileCapAttribute), true) is [SaveFileCapAttribute own, ..]) return own.bytes;
        if (!recordType.IsAbstract && !recordType.IsInterface) return DefaultFileCap;
        long cap = DefaultFileCap;
        foreach (var t in RecordTypes)
            if (recordType.IsAssignableFrom(t)) cap = Math.Max(cap, FileCap(t));
        return cap;
    }

    static void MoveAside(string path, string fileName, string why)
    {
        string moved = fileName + CorruptSuffix;
        try { File.Move(path, path + CorruptSuffix, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, the file is not written over until it has been read back.
            moved = "(left in place and not written until it can be read: " + e.Message + ")";
            held.Add(fileName);
        }
        Log.Warning($"Save file {fileName} is damaged ({why}); moved aside to {moved}, defaults kept.");
        ReportDamaged(fileName);
    }

    // Files that could be neither read nor moved aside.
    static readonly HashSet<string> held = new(StringComparer.Ordinal);

    /// <summary>The hint of a save refused because its file could not be read.</summary>
    public static string HeldNotice(string fileName) => $"存档 {fileName} 无法读取，为保护原存档暂不保存";

    /// <summary>A new world starts with no file held back.</summary>
    internal static void ForgetHeldFiles() => held.Clear();

    /// <summary>The notice of damaged files. The start-up reads many files in one go: the files found
    /// damaged together are named in one notice, shown once the reads of that frame are over.</summary>
    public static string DamagedNotice(IReadOnlyList<string> fileNames) => $"存档 {string.Join("、", fileNames)} 已损坏，已使用默认数据";

    readonly List<string> damagedFiles = new();

    static void ReportDamaged(string fileName)
    {
        var sm = instance;
        if (!sm.IsAlive() || !sm.isActiveAndEnabled)
        {
            HintManager.instance?.ShowText(DamagedNotice([fileName]));
            return;
        }
        if (!sm.damagedFiles.Contains(fileName)) sm.damagedFiles.Add(fileName);
        if (sm.damagedFiles.Count == 1) sm.StartCoroutine(sm.ShowDamagedNotice());
    }

    System.Collections.IEnumerator ShowDamagedNotice()
    {
        yield return null;
        yield return null;
        var names = damagedFiles.ToList();
        damagedFiles.Clear();
        if (names.Count > 0) HintManager.instance?.ShowText(DamagedNotice(names));
    }

    // ---- the record format ----

    static JsonSerializerOptions? options;

    /// <summary>The serializer settings of save files: fields included, shared objects kept shared,
    /// every concrete record class of the game known by its class name.</summary>
    public static JsonSerializerOptions Options => options ??= BuildOptions();

    /// <summary>The concrete record classes that a save file may name.</summary>
    public static IReadOnlyList<Type> RecordTypes => recordTypes ??= FindRecordTypes();
    static List<Type>? recordTypes;

    static List<Type> FindRecordTypes()
    {
        var list = typeof(SaveManager).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(ISaveable).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
        var clash = list.GroupBy(t => t.Name).FirstOrDefault(g => g.Count() > 1);
        if (clash is not null) throw new InvalidOperationException("Two save record classes are both named " + clash.Key);
        return list;
    }

    static JsonSerializerOptions BuildOptions()
    {
        var types = RecordTypes;
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            var t = info.Type;
            if (t != typeof(ISaveable) && !(typeof(ISaveable).IsAssignableFrom(t) && !t.IsSealed)) return;
            var derived = types.Where(d => t.IsAssignableFrom(d)).ToList();
            if (derived.Count == 0 || (derived.Count == 1 && derived[0] == t)) return;
            var poly = new JsonPolymorphismOptions
            {
                TypeDiscriminatorPropertyName = "$type",
                UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
                IgnoreUnrecognizedTypeDiscriminators = false,
            };
            foreach (var d in derived) poly.DerivedTypes.Add(new JsonDerivedType(d, d.Name));
            info.PolymorphismOptions = poly;
        });
        var o = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            IgnoreReadOnlyProperties = true,
            ReferenceHandler = ReferenceHandler.Preserve,
            // Numbers are plain JSON numbers, never strings or named values ("NaN"), and floats are finite.
            NumberHandling = JsonNumberHandling.Strict,
        };
        o.Converters.Add(new FiniteSingleConverter());
        o.MakeReadOnly();
        return o;
    }
}
