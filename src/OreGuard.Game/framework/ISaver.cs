namespace OreGuard.Game;

/// <summary>A manager that owns persistent state.</summary>
public interface ISaver
{
    void SaveData();
    void LoadData();
}
