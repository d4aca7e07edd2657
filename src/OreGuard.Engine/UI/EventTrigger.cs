namespace OreGuard.Engine.UI;

/// <summary>Pointer events of its object turned into data-wired calls (designer bindings).</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIEvent onPointerDown = new();
    public UIEvent onPointerUp = new();
    public UIEvent onPointerClick = new();
    public UIEvent onBeginDrag = new();
    public UIEvent onDrag = new();
    public UIEvent onEndDrag = new();

    /// <summary>Only a trigger wired for drags takes drags (a list under it keeps them otherwise).</summary>
    internal bool HandlesDrag => !onBeginDrag.isEmpty || !onDrag.isEmpty || !onEndDrag.isEmpty;

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke();
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke();
    public void OnBeginDrag(PointerEventData e) => onBeginDrag.Invoke();
    public void OnDrag(PointerEventData e) => onDrag.Invoke();
    public void OnEndDrag(PointerEventData e) => onEndDrag.Invoke();
}
