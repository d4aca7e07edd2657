namespace OreGuard.Engine.UI;

/// <summary>Turns pointer input into UI events at the start of each frame.</summary>
public static class EventSystem
{
    internal static void Tick() { }
    internal static void Reset() { }
}
