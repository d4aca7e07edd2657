namespace OreGuard.Game;

/// <summary>The record of "endless.dat": how often the loop waves were added, the growth factors and the
/// boss sub-waves, so that a continued endless battle goes on where it stopped.</summary>
public sealed class EndlessEnemyStorage : ISaveable
{
    public int loops;
    public float hpEnhance = 1f;
    public float atkEnhance = 1f;
    public float sizeEnhance = 1f;
    public List<EndlessBossStorage> bosses = new();
}
