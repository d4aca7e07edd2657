namespace OreGuard.Game;

/// <summary>The record of "endless.dat": how often the loop waves were added, the growth factors and the
/// boss sub-waves, so that a continued endless battle goes on where it stopped.</summary>
public sealed class EndlessEnemyStorage : ISaveable, ICheckedStorage
{
    public int loops;
    public float hpEnhance = 1f;
    public float atkEnhance = 1f;
    public float sizeEnhance = 1f;
    public List<EndlessBossStorage> bosses = new();

    /// <summary>The loop count is not below 0 (it becomes 0), the growth factors are above 0, and the
    /// boss list is there without empty entries.</summary>
    public void Validate(SaveCheck check)
    {
        loops = check.NotNegative(loops, nameof(loops));
        check.Require(hpEnhance > 0f && atkEnhance > 0f && sizeEnhance > 0f, "a growth factor is 0 or less");
        if (!check.NotNull(bosses, nameof(bosses))) return;
        for (int i = 0; i < bosses.Count; i++)
            if (!check.NotNull(bosses[i], $"{nameof(bosses)}[{i}]")) return;
    }
}
