using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

/// <summary>A registrant whose MyUpdate runs a test-given action.</summary>
public sealed class Ticker : Component, IUpdate, IFixedUpdate
{
    public int calls;
    public int fixedCalls;
    public Action<Ticker>? onUpdate;
    public void MyUpdate() { calls++; onUpdate?.Invoke(this); }
    public void MyFixedUpdate() => fixedCalls++;
}
