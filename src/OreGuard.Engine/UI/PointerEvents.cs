using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>What a pointer handler is told: positions in screen pixels (origin top-left, y down).</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>0 = left button (the only one the interface uses).</summary>
    public int button;
    /// <summary>The object the pointer went down on (the topmost hit), if any.</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>The topmost hit under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Told when the selection (keyboard focus) moves away from this object.</summary>
public interface IDeselectHandler { void OnDeselect(); }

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
