namespace OreGuard.Game;

/// <summary>How far the map view may be panned on a level (world x and z of the map camera), and the
/// height it looks down from (0 keeps the camera's own height).</summary>
public sealed class MapCameraLimits
{
    public float xMin = -10f, xMax = 10f, zMin = -10f, zMax = 10f;
    public float height;
}
