namespace OreGuard.Game;

/// <summary>The last form of the quick line: volleys of ramping projectiles whose damage grows with
/// every hit of this head on the same enemy.</summary>
public class Gatling : Repeater
{
    public override void Shoot()
    {
        if (target is null) return;
        if (Launch(target, gravityFactor) is GatlingArrow first) first.from = this;
        Follow(a => { if (a is GatlingArrow g) g.from = this; });
    }
}
