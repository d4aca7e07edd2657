using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The health bars over damaged enemies and buildings, keyed by what they belong to.</summary>
public class HealthBarManager : Component
{
    public static HealthBarManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the change of hit points of an enemy or (<paramref name="isAlly"/>) a building.</summary>
    public void ChangeHp(IHurt unit, float toHp, float fromHp, float maxHp, bool isAlly) { }

    /// <summary>Takes the bar of <paramref name="unit"/> away.</summary>
    public void Release(IHurt unit) { }

    /// <summary>A building is back at full hit points.</summary>
    public void FullRecover(IHurt unit, float hp, float totalHp) { }
}
