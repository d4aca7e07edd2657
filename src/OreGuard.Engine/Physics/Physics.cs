namespace OreGuard.Engine;

/// <summary>Base of every collider. (Placeholder until the physics module lands.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>Physics world: trigger contacts each physics step, overlap and ray queries.</summary>
public static class Physics
{
    internal static void Step(float dt) { }
    internal static void Reset() { }
}
