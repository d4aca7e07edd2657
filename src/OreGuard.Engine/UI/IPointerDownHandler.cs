/*
 * Receives pointer presses; Joystick starts its hold here on button 0.
 */
namespace OreGuard.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
