namespace OreGuard.Game;

/// <summary>The last form of the heavy line: quake shells whose blast size follows the splash-range row
/// and which leave delayed sub-blasts on the splashed enemies.</summary>
public class Quake : Ballista
{
    public override void Shoot()
    {
        if (target is null) return;
        if (Launch(target, 1f) is not ExplosionArrow a) return;
        a.splashRate = Row(UpgradeType.Turret_Splash);
        float range = Row(UpgradeType.Turret_SplashRange);
        if (a is QuakeArrow q) q.splashRange = range / 10f;
        if (a.trigger is not null && a.trigger.GetComponent<Engine.SphereCollider>() is { } blast) blast.radius = range / 20f;
        if (a.GetComponent<Engine.SphereCollider>() is { } own) own.radius = range / 100f;
    }
}
