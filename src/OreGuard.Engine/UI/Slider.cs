/*
 * Turns a press or drag into a number and shows that number by moving the anchors of the fill and
 * handle. Pointer handlers go through SetFromPointer to normalizedValue and then value, so pointer
 * and code changes both end in Set, which clamps, stores, redraws and then notifies. Visuals are
 * also refreshed on enable and on each Update, which picks up limits, direction or rects changed
 * directly through the public fields.
 */
using System.Numerics;

namespace OreGuard.Engine.UI;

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
        // An empty range has no position to compute, so it reads as 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Sorting the limits lets minValue exceed maxValue, which makes the value fall along the
        // slider.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value raises no event but still redraws, since the limits or rects may have
        // changed.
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
        // Anchor y grows downward here, so BottomToTop is the reversed vertical case: at n = 0.25
        // the handle sits at 0.75.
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
        // Measures along the rect the handle or fill is anchored in, so the handle lands under the
        // pointer. RightToLeft with x 100, width 200 and pointer 150 gives t = 0.25, reversed to
        // 0.75; limits 0 to 10 make it 7.5.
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
