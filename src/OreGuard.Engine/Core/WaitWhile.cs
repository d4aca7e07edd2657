namespace OreGuard.Engine;

/// <summary>Yield this to wait until the condition stops holding.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}
