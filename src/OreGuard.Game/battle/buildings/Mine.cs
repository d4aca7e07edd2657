using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A stone, gold or red-gem mine: the avatar digs inside it and hired miners carry its ore home.</summary>
public class Mine : Construction
{
    /// <summary>The mine's resource: STONE, GOLD or REDGEM.</summary>
    public ResType type;
    /// <summary>Where the avatar stands while it digs inside the mine.</summary>
    public Transform? playerSpawnPos;
    /// <summary>Where hired miners appear.</summary>
    public Transform? mineralSpawnPos;
    /// <summary>The mine's miners, in order of hiring or restoring.</summary>
    public List<Mineral> minerals = new();

    /// <summary>Hires one miner (the purchase of a Mine_Mineral row).</summary>
    public void AddMineral() { }

    /// <summary>Spawns one ore piece of the mine's resource at <paramref name="at"/>.</summary>
    public void InstantiateOre(Transform at) { }
}
