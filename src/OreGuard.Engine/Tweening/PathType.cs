/*
 * Chooses between straight segments and a curve through PathTweener's waypoints.
 */
namespace OreGuard.Engine.Tweening;

public enum PathType { Linear, CatmullRom }
