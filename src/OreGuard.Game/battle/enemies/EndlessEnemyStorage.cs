namespace OreGuard.Game;

/// <summary>The record of "endless.dat": how often the loop waves were added, the growth factors and the
/// boss sub-waves, so that a continued endless battle goes on where it stopped.</summary>
public sealed class EndlessEnemyStorage : ISaveable, ICheckedStorage
{
    /// <summary>More passes of the loop waves than a stored run can have made.</summary>
    public const int MaxLoops = 100000;

    public int loops;
    public float hpEnhance = 1f;
    public float atkEnhance = 1f;
    public float sizeEnhance = 1f;
    public List<EndlessBossStorage> bosses = new();

    public void Validate(SaveCheck check)
    {
        check.InRange(loops, 0, MaxLoops, nameof(loops));
        foreach (var (v, field) in new[] { (hpEnhance, nameof(hpEnhance)), (atkEnhance, nameof(atkEnhance)), (sizeEnhance, nameof(sizeEnhance)) })
            if (check.Finite(v, field)) check.Require(v > 0f, $"{field} is {v}, not above 0");
        if (!check.NotNull(bosses, nameof(bosses))) return;
        foreach (var b in bosses)
            if (check.NotNull(b, "a boss"))
                check.Require(b.type == (int)EnemyType.BossGolem || b.type == (int)EnemyType.BossPlayer, $"a boss of kind {b.type}");
    }
}
