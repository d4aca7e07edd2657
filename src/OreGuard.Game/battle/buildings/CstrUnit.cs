using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>One form of a construction, on a child object of it; only the current form's object is active.</summary>
public class CstrUnit : Component
{
    /// <summary>The rows this form brings.</summary>
    public List<UpgradeType> upgradeTypes = new();
    /// <summary>Form-specific actions of a row purchase.</summary>
    public Dictionary<UpgradeType, Action> upgradeCallbacks = new();
    /// <summary>The forms this form can be promoted into, in offer order.</summary>
    public List<UpgradeType> promoteCstrs = new();
    public Construction? unit;
    public int level = 1;
    public int upgradesBeforePromote;
    public UpgradeType type;

    /// <summary>The form has become the current form of a built construction: apply its effects.</summary>
    public virtual void OnUpgraded() { }

    /// <summary>The form is being left: withdraw its effects.</summary>
    public virtual void OnDestructed() { }

    public float GetProperty(UpgradeType type) => unit!.GetProperty(type);
}
