using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>Places interface elements over points of the 3D world.</summary>
public static class UIPlacement
{
    /// <summary>Puts the element's pivot at the screen point of <paramref name="world"/> seen by
    /// <paramref name="camera"/> (the main camera when null). A point behind the camera hides the element until
    /// it is placed in view again. Returns whether it is shown.</summary>
    public static bool PlaceAtWorld(RectTransform rt, Vector3 world, Camera? camera = null)
    {
        var cam = camera ?? Camera.main;
        if (cam is null) { rt.hiddenByPlacement = true; return false; }
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0f) { rt.hiddenByPlacement = true; return false; }
        rt.hiddenByPlacement = false;
        rt.position = new Vector3(p.X, p.Y, 0f);
        return true;
    }
}
