namespace OreGuard.Game;

/// <summary>The record of a rebuild-once construction: the construction record and the next rebuild price.</summary>
public class Cstr2Storage : CstrStorage
{
    public float curCost;

    /// <summary>The construction record's checks; a next price below 0 becomes 0.</summary>
    public override void Validate(SaveCheck check)
    {
        base.Validate(check);
        curCost = check.NotNegative(curCost, nameof(curCost));
    }
}
