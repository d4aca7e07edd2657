/*
 * Stands in for both top bars in tests by recording each call instead of drawing anything. The two
 * interfaces each have an Init, so both are implemented explicitly and counted apart.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

/// <summary>A top bar that counts what it is told.</summary>
public sealed class FakeResBar : Component, IResTopBar, IStarTopBar
{
    public readonly List<ResType> changes = new();
    public readonly List<ResType> popups = new();
    public int inits, starUpdates, starInits;
    public void ChangeResourceAmount(ResType type) => changes.Add(type);
    public void UnlockNewResource(ResType type) => popups.Add(type);
    void IResTopBar.Init() => inits++;
    public void UpdateResourceUI() => starUpdates++;
    void IStarTopBar.Init() => starInits++;
}
