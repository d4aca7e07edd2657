namespace OreGuard.Game;

/// <summary>Something enemies, projectiles and blasts can damage; health bars are keyed by it.</summary>
public interface IHurt
{
    void Hurt(float damage);
}
