namespace OreGuard.Game;

/// <summary>"main.dat": whether the bag and the shop page have been opened once (their guides shown).</summary>
[SaveFileCap(64 * 1024)]
public sealed class MainStorage : ISaveable
{
    public bool hasBagUI;
    public bool hasShopUI;
}
