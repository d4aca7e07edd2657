namespace OreGuard.Game;

/// <summary>Which music list plays: the main menu's, the management phase's or the battle's.</summary>
public enum GamePhase
{
    MainMenu = 0,
    Management = 1,
    Battle = 2,
}
