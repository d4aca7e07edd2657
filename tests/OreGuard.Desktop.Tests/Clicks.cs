using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Desktop.Tests;

/// <summary>Mouse presses on the interface, where its controls are drawn.</summary>
static class Clicks
{
    public static Vector2 Centre(GameObject go)
    {
        var r = RectTransform.Of(go).GetScreenRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    /// <summary>Presses and releases the button at a screen point, a step each.</summary>
    public static void At(Vector2 at, float dt = 1f / 60f)
    {
        Input.SetMouse(at, true); Runtime.Step(dt);
        Input.SetMouse(at, false); Runtime.Step(dt);
    }

    public static void On(GameObject go, float dt = 1f / 60f) => At(Centre(go), dt);

    /// <summary>Checks that the control is shown and on top at its middle, then clicks it there.</summary>
    public static void Press(GameObject go, string what, float dt = 1f / 60f)
    {
        Xunit.Assert.True(go.activeInHierarchy, $"{what} is not shown");
        var at = Centre(go);
        var hit = EventSystem.Raycast(at);
        Xunit.Assert.True(hit is not null && (hit == go || hit.transform.IsChildOf(go.transform)), $"{what} is covered at {at} by {hit?.name}");
        At(at, dt);
    }
}
