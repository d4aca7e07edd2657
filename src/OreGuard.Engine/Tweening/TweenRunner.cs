namespace OreGuard.Engine.Tweening;

/// <summary>Advances every running tween once per frame.</summary>
internal static class TweenRunner
{
    internal static void Tick(float dt, float unscaledDt) { }
    internal static void Reset() { }
}
