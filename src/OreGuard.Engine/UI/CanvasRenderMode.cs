/*
 * Decides whether Canvas.scaleFactor follows the window size or stays 1.
 */
namespace OreGuard.Engine.UI;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }
