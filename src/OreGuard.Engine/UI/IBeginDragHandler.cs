/*
 * Contract for receiving the pointer's event data when a drag begins.
 */
namespace OreGuard.Engine.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
