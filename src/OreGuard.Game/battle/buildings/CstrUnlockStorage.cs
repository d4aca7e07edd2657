namespace OreGuard.Game;

/// <summary>The record of "cstrUnlock.dat": which first-unlock popups have been shown.</summary>
[SaveFileCap(64 * 1024)]
public sealed class CstrUnlockStorage : ISaveable
{
    public bool unlockHome, unlockStoneMine, unlockMineralHome, unlockTurret, unlockDefendCenter, unlockRedGemMine,
        unlockGoldMine, unlockSmithy, unlockGrave, unlockPortal, unlockPostStation, unlockBombDummy;
}
