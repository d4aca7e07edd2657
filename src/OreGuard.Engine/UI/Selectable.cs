namespace OreGuard.Engine.UI;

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
