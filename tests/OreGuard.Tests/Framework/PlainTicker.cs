using OreGuard.Game;

namespace OreGuard.Tests.Framework;

/// <summary>A registrant that is not a component: it has no object that could be off or destroyed.</summary>
public sealed class PlainTicker : IUpdate
{
    public int calls;
    public void MyUpdate() => calls++;
}
