namespace OreGuard.Game;

/// <summary>A projectile whose damage grows by the ramping row of its head with every hit of that head on the same enemy.</summary>
public class GatlingArrow : Arrow
{
    /// <summary>The head that fired it.</summary>
    public Gatling? from;

    public override void Hit()
    {
        if (!hasHit && unit is Enemy e && from is not null)
        {
            int hits = e.AddRamp(from);
            float step = from.unit is { } t && t.properties.TryGetValue(UpgradeType.Turret_Ramping, out var row) ? row.value : 0f;
            atk += step * hits;
            EffectManager.instance?.Show疾风HitFx(e.transform);
        }
        base.Hit();
    }
}
