namespace OreGuard.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on. <see cref="graphic"/> (the check
/// mark) is shown while on. Setting <see cref="isOn"/> from code notifies <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool isOnValue;
    public Graphic? graphic;
    public ToggleGroup? group;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, awoken);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    ToggleGroup? registeredGroup;

    /// <summary>Keeps the group's list in step with the <see cref="group"/> field (which data or code may set at any time).</summary>
    void SyncGroup()
    {
        // A copied toggle carries its original's registration: trust it only when the group lists this toggle.
        if (registeredGroup == group && (group is null || group.Has(this))) return;
        registeredGroup?.Unregister(this);
        registeredGroup = isActiveAndEnabled ? group : null;
        registeredGroup?.Register(this);
        // A toggle that joins while on is the group's one that is on.
        if (registeredGroup is not null && isOnValue) registeredGroup.NotifyOn(this, true);
    }

    protected internal override void Update()
    {
        base.Update();
        SyncGroup();
    }

    void Set(bool value, bool notify)
    {
        SyncGroup();
        if (isOnValue == value) { ShowGraphic(); return; }
        isOnValue = value;
        ShowGraphic();
        if (value && group is not null) group.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic is not null && graphic.enabled != isOnValue) graphic.enabled = isOnValue;
    }

    protected internal override void OnEnable()
    {
        SyncGroup();
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        registeredGroup?.Unregister(this);
        registeredGroup = null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        SyncGroup();
        if (isOn && group is not null && !group.allowSwitchOff) return;
        isOn = !isOn;
    }
}
