namespace OreGuard.Game;

/// <summary>The miner house's record: the construction record, the boost seconds left and every miner.</summary>
public class MHStorage : CstrStorage
{
    public float timer;
    public List<MineralStorage> minerals = new();

    public override void Validate(SaveCheck check)
    {
        base.Validate(check);
        timer = check.NotNegative(timer, nameof(timer));
        if (!check.NotNull(minerals, nameof(minerals))) return;
        for (int i = 0; i < minerals.Count; i++)
            if (check.NotNull(minerals[i], $"{nameof(minerals)}[{i}]")) minerals[i].Validate(check, $"{nameof(minerals)}[{i}]");
    }
}
