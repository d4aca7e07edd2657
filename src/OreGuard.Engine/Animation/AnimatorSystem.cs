namespace OreGuard.Engine;

/// <summary>Advances every playing animator once per frame.</summary>
internal static class AnimatorSystem
{
    internal static void Tick(float dt, float unscaledDt) { }
    internal static void Reset() { }
}
