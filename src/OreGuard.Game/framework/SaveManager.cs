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
    const string TempSuffix = ".tmp";

    public static SaveManager? instance;
    public bool needSave = true;
    public List<ISaver?> savers = new();

    bool inPass;

    /// <summary>True while the save pass walks the savers (a saver's failure then stops the pass).</summary>
    public static bool IsInSavePass => instance is { inPass: true };

    /// <summary>Runs between the flushed temporary file and the rename; tests use it to cut a write short.</summary>
    internal static Action<string>? beforeReplace;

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
            return gc && gc!.quickStart;
        }
    }

    public static string PathOf(string fileName) => Path.Combine(Application.persistentDataPath, fileName);

    /// <summary>Writes the record whole to the named file, replacing it. Failures reach the caller.</summary>
    public static void SaveData(string fileName, ISaveable data)
    {
        if (QuickStart) return;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(data, Options);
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
            beforeReplace?.Invoke(path);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Reads the record of the named file, or nothing when there is none. A file that cannot be read
    /// back as a <typeparamref name="T"/> is moved aside (name.corrupt) and yields nothing, so its
    /// owner keeps its defaults; the player is told by a hint.
    /// </summary>
    public static T? LoadData<T>(string fileName) where T : class, ISaveable
    {
        if (QuickStart)
        {
            Log.Error("QuickStart mode tries to load data from storage!");
            return null;
        }
        var path = PathOf(fileName);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save file {fileName} could not be opened ({e.Message}); defaults kept.");
            HintManager.instance?.ShowText($"存档 {fileName} 无法读取，已使用默认数据");
            return null;
        }
        try
        {
            var record = JsonSerializer.Deserialize<ISaveable>(bytes, Options);
            if (record is T t) return t;
            throw new JsonException($"the file holds {record?.GetType().Name ?? "no record"}, not {typeof(T).Name}");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            MoveAside(path, fileName, e);
            return null;
        }
    }

    static void MoveAside(string path, string fileName, Exception why)
    {
        string moved = fileName + CorruptSuffix;
        try { File.Move(path, path + CorruptSuffix, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { moved = "(left in place: " + e.Message + ")"; }
        Log.Warning($"Save file {fileName} is damaged ({why.Message}); moved aside to {moved}, defaults kept.");
        ReportDamaged(fileName);
    }

    /// <summary>The notice of damaged files. The start-up reads many files in one go: the files found
    /// damaged together are named in one notice, shown once the reads of that frame are over.</summary>
    public static string DamagedNotice(IReadOnlyList<string> fileNames) => $"存档 {string.Join("、", fileNames)} 已损坏，已使用默认数据";

    readonly List<string> damagedFiles = new();

    static void ReportDamaged(string fileName)
    {
        var sm = instance;
        if (!sm || !sm!.isActiveAndEnabled)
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
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        o.MakeReadOnly();
        return o;
    }
}
