/*
 * Window orientations; Screen.orientation starts as Landscape, although Portrait is the enum's
 * zero value.
 */
namespace OreGuard.Engine;

public enum ScreenOrientation { Portrait, Landscape }
