namespace OreGuard.Engine;

/// <summary>Yield this to wait until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}
