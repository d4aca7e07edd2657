using System.Numerics;

namespace OreGuard.Engine.UI;

public enum SelectableTransition { None, ColorTint }

/// <summary>
/// Base of the controls: <see cref="interactable"/> (also switched off by a canvas group above), and a colour
/// tint of <see cref="targetGraphic"/> (the object's own graphic when not set) while pressed or disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool isPointerDown;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Whether the control answers: its own flag and every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    Graphic? Target => targetGraphic ?? gameObject.GetComponent<Graphic>();

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void Update() => ApplyTint();

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        var g = Target;
        if (g is not null) g.tint = Color.white;
    }

    internal void ApplyTint()
    {
        var g = Target;
        if (g is null) return;
        g.tint = transition != SelectableTransition.ColorTint ? Color.white
            : !IsInteractable() ? disabledColor
            : isPointerDown ? pressedColor
            : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button != 0) return;
        isPointerDown = false;
        ApplyTint();
    }
}

/// <summary>
/// A button: <see cref="onClick"/> on a click. While held, <see cref="onHold"/> (when anything listens) runs
/// after <see cref="holdDelay"/> seconds and then every <see cref="holdInterval"/> seconds (real time, so it
/// works in a paused game); a press that held does not also click.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();
    public UIEvent onHold = new();
    public float holdDelay = 0.5f;
    public float holdInterval = 0.1f;

    float holdTime, nextHold;
    bool held;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        holdTime = 0f; nextHold = holdDelay; held = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || held || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!isPointerDown || onHold.isEmpty || !IsInteractable()) return;
        holdTime += Time.unscaledDeltaTime;
        int guard = 0;
        while (holdTime >= nextHold && guard++ < 100)
        {
            held = true;
            onHold.Invoke();
            nextHold += MathF.Max(holdInterval, 0.01f);
            if (!isPointerDown) break;
        }
    }
}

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
        if (allowSwitchOff || AnyTogglesOn() || toggles.Count == 0) return;
        toggles[0].isOn = true;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along it.
/// <see cref="fillRect"/> is stretched to the value and <see cref="handleRect"/> placed at it.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();
    [SerializeField] float sliderValue;

    public float value
    {
        get => Clamp(sliderValue);
        set => Set(value, awoken);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == sliderValue) { UpdateVisuals(); return; }
        sliderValue = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    protected internal override void Update()
    {
        base.Update();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (fillRect is not null)
        {
            if (horizontal) { fillRect.anchorMin = new Vector2(reverse ? 1f - n : 0f, 0f); fillRect.anchorMax = new Vector2(reverse ? 1f : n, 1f); }
            else { fillRect.anchorMin = new Vector2(0f, reverse ? 1f - n : 0f); fillRect.anchorMax = new Vector2(1f, reverse ? 1f : n); }
        }
        if (handleRect is not null)
        {
            float at = reverse ? 1f - n : n;
            if (horizontal) { handleRect.anchorMin = new Vector2(at, 0f); handleRect.anchorMax = new Vector2(at, 1f); }
            else { handleRect.anchorMin = new Vector2(0f, at); handleRect.anchorMax = new Vector2(1f, at); }
        }
    }

    void SetFromPointer(Vector2 p)
    {
        var area = (handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform).GetScreenRect();
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float len = horizontal ? area.width : area.height;
        if (len <= 0) return;
        float t = Mathf.Clamp01(horizontal ? (p.X - area.x) / len : (p.Y - area.y) / len);
        normalizedValue = reverse ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button == 0 && IsInteractable()) SetFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }

    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }
}
