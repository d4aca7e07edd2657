using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests;

/// <summary>The game's smithy, placed and started as a level start does, for tests that run the avatar
/// without loading a level (the avatar reads its speed and attack from the smithy's rows).</summary>
public static class TestSmithy
{
    public static Blacksmith Place()
    {
        var go = EngineObject.Instantiate(Templates.Get("Smithy"));
        // Out of the way of the avatar's walks: the smithy is a solid building.
        go.transform.position = new System.Numerics.Vector3(-1000f, 0f, -1000f);
        var smithy = go.GetComponent<Blacksmith>()!;
        smithy.StartGame();
        return smithy;
    }
}
