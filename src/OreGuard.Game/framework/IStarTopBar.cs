namespace OreGuard.Game;

/// <summary>What the resource manager asks of the main menu's star counter.</summary>
public interface IStarTopBar
{
    void UpdateResourceUI();
    void Init();
}
