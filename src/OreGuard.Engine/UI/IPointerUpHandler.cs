/*
 * Receives pointer releases; Joystick ends its hold here on button 0.
 */
namespace OreGuard.Engine.UI;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
