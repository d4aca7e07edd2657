using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Marker of a save record.</summary>
public interface ISaveable { }

/// <summary>A manager that owns persistent state.</summary>
public interface ISaver
{
    void SaveData();
    void LoadData();
}

/// <summary>Placeholder surface of the save system until it is built: nothing is written or read.</summary>
public class SaveManager : Component
{
    public static SaveManager? instance;
    public bool needSave = true;
    public List<ISaver?> savers = new();

    protected override void Awake() => instance = this;

    public void AddSaver(ISaver s) { if (!savers.Contains(s)) savers.Add(s); }
    public void RemoveSaver(ISaver s) => savers.Remove(s);
    public void SaveGame() { }

    public static void SaveData(string fileName, ISaveable data) { }
    public static T? LoadData<T>(string fileName) where T : class, ISaveable => null;
}
