using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The main menu hub: its three pages (relic bag, level page, relic shop) and the menu avatar.</summary>
public class MainMenu : Component
{
    public static MainMenu? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void Init() => Log.Info("MainMenu.Init");

    /// <summary>Shows the level page.</summary>
    public void OnClickOpenGamePage() { }

    /// <summary>Shows the relic shop page, then runs a full save pass.</summary>
    public void OnClickOpenShopPage() => SaveManager.instance?.SaveGame();

    /// <summary>After a level is concluded: the avatar back on the menu, the locks and the level page refreshed.</summary>
    public void RefreshLevelState() { }

    /// <summary>Shows the lock covers of the bottom bar by the unlocked levels and the level in progress.</summary>
    public void RefreshLockBonusAtLevel() { }
}
