/*
 * Contract for a component that receives pointer clicks with their data.
 */
namespace OreGuard.Engine.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
