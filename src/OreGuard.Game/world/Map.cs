using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Placeholder until this manager is built; it only reports its start-up.</summary>
public class Map : Component
{
    public static Map? instance;

    protected override void Awake() => instance = this;

    public virtual void Init() => Log.Info("Map.Init");
}
