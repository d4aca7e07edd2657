/*
 * Receives pointer data during a drag; Joystick moves its stick from it.
 */
namespace OreGuard.Engine.UI;

public interface IDragHandler { void OnDrag(PointerEventData e); }
