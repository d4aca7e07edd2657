using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Finds scene objects by a string id; also wires the main singletons in one step for scene preparation.</summary>
public sealed class InstanceSetter : Component, IReadyToRun
{
    public static InstanceSetter? instance;

    public Player? player;
    public PublicPoolManager? publicPoolManager;
    public Dictionary<string, GameObject> globalGos = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddEntity(string id, GameObject go)
    {
        if (globalGos.ContainsKey(id)) { Log.Warning("Same globalEntity id: " + id); return; }
        globalGos[id] = go;
    }

    /// <summary>Removes the id. With <paramref name="owner"/> given, only when the entry holds that
    /// object, so a duplicate's removal never takes the first one's entry.</summary>
    public void RemoveEntity(string id, GameObject? owner = null)
    {
        if (!globalGos.TryGetValue(id, out var held)) { Log.Warning("GlobalEntity id does not exist: " + id); return; }
        if (owner is not null && !ReferenceEquals(held, owner)) return;
        globalGos.Remove(id);
    }

    public GameObject? GetEntity(string id)
    {
        if (!globalGos.TryGetValue(id, out var go)) return null;
        if (!go) { RemoveEntity(id); return null; }
        return go;
    }

    public void ReadyToRun()
    {
        instance = this;
        GameController.instance = GetComponent<GameController>() ?? GameController.instance;
        LevelManager.instance = GetComponent<LevelManager>() ?? LevelManager.instance;
        if (player is not null) Player.instance = player;
        if (publicPoolManager is not null) PublicPoolManager.instance = publicPoolManager;
        Map.instance = GameObject.FindFirst<Map>() ?? Map.instance;
    }
}
