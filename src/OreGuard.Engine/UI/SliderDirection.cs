/*
 * Sets a Slider's axis and which end holds minValue.
 */
namespace OreGuard.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }
