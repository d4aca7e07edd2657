namespace OreGuard.Game;

/// <summary>A smithy form: while current, the avatar's attack reaches <see cref="radius"/>.</summary>
public class BSUnit : CstrUnit
{
    public float radius = PlayerAttack.DefaultReach;

    public override void OnUpgraded() => SetReach(radius);

    public override void OnDestructed() => SetReach(PlayerAttack.DefaultReach);

    static void SetReach(float r)
    {
        if (Player.instance?.playerAttack?.GetComponent<OreGuard.Engine.SphereCollider>() is { } s) s.radius = r;
    }
}
