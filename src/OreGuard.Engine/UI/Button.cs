namespace OreGuard.Engine.UI;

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
