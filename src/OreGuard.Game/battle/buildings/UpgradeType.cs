namespace OreGuard.Game;

/// <summary>
/// Every upgrade row, building form and special offer. The numbers are stored in saves (row keys and the
/// current form of a construction record) and compared by number, so they never change; the gaps are real.
/// </summary>
public enum UpgradeType
{
    Mine_Mineral = 0, Mine_DigSpeed = 1, Mine_PerDig = 2,
    MH_MSpeed = 3, MH_MLoad = 4, MH_Adrenaline = 5,
    BS_PSpeed = 6, BS_PAtk = 7, BS_PAtkSpeed = 8,
    DC_HomeHp = 9, DC_CstrHp = 10, DC_MysticWard = 11,
    GMine_Mineral = 12, GMine_DigSpeed = 13, GMine_PerDig = 14,
    RMine_Mineral = 15, RMine_DigSpeed = 16, RMine_PerDig = 17,
    Turret_Atk = 101, Turret_AtkSpeed = 102, Turret_Hp = 103, Turret_Range = 104, Turret_Splash = 105,
    Turret_SplashRange = 106, Turret_Second = 107, Turret_Ramping = 108, Turret_Recover = 111, Turret_PlayerBuff = 112,
    Turret_Basic = 1000, Turret_Pro_Repeater = 1001, Turret_Pro_Ballista = 1002, Mine_Pro = 1003, MH_Pro = 1004,
    DC_Pro = 1005, BS_Pro = 1006, Turret_Pro_Fortress = 1007, Turret_Pro_Cannon = 1008, Turret_Pro_Gatling = 1009,
    Turret_Pro_Citadel = 1010, Mine_Pro2 = 1011, MH_Pro2 = 1012, DC_Pro2 = 1013, BS_Pro2 = 1014,
    Mine_Basic = 1015, MH_Basic = 1016, DC_Basic = 1017, BS_Basic = 1018, GMine_Basic = 1019, RMine_Basic = 1020,
    GMine_Pro = 1021, RMine_Pro = 1022, GMine_Pro2 = 1023, RMine_Pro2 = 1024,
    EnemySpawn = 10000, Rebuild = 10001, FullRebuild = 10002, Rebuild2 = 10003, SinglePortal = 10004,
}
