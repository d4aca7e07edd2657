using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A pooled enemy unit that walks to the nearest standing construction and strikes it.</summary>
public class Enemy : Component, IHurt
{
    public virtual void Hurt(float damage) { }
}
