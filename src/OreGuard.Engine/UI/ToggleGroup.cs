/*
 * Turns the other registered toggles off when one reports through NotifyOn that it is on. Toggles
 * register themselves from Toggle.SyncGroup, and a toggle switched off does not call back into the
 * group, so the exchange ends there.
 */
namespace OreGuard.Engine.UI;

/// <summary>Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/> one stays on.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);
    internal bool Has(Toggle t) => toggles.Contains(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        // Iterates over a copy because a toggle's listeners may register or unregister toggles
        // meanwhile.
        foreach (var t in toggles.ToArray())
            if (t != on && t.isOn)
            {
                if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            }
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray())
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
    }

    protected internal override void Start()
    {
        // With none on, the earliest registered toggle is switched on.
        if (allowSwitchOff || AnyTogglesOn() || toggles.Count == 0) return;
        toggles[0].isOn = true;
    }
}
