/*
 * Carries out a kill by destroying the whole game object, so its other components go with it.
 */
namespace OreGuard.Game;

public sealed class KillSelf : AbstractKill
{
    public override void Kill() => Destroy(gameObject);
}
