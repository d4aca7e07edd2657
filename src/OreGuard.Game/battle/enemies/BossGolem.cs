namespace OreGuard.Game;

/// <summary>A melee boss that leaves the home base alone while any other building stands.</summary>
public class BossGolem : Enemy
{
    public override void SearchTarget()
    {
        if (death) return;
        TurnTo(FindNearest(skipHome: true), unregister: true);
    }
}
