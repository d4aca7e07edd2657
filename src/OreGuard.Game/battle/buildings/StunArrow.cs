namespace OreGuard.Game;

/// <summary>An exploding projectile of the stun head; it blasts like its base.</summary>
public class StunArrow : ExplosionArrow
{
    public bool isStun;
}
