namespace OreGuard.Engine;

/// <summary>Rendering quality chosen by the game: shadow reach, multisampling and vertical sync.
/// The backend applies what it can; headless runs only keep the values.</summary>
public static class QualitySettings
{
    /// <summary>How far from the camera shadows are drawn, world units.</summary>
    public static float shadowDistance { get; set; } = 50f;
    /// <summary>Samples per pixel of multisampling: 0 (off), 2, 4 or 8.</summary>
    public static int antiAliasing { get; set; }
    /// <summary>Vertical sync: 0 off, 1 every refresh.</summary>
    public static int vSyncCount { get; set; }

    internal static void Reset()
    {
        shadowDistance = 50f;
        antiAliasing = 0;
        vSyncCount = 0;
    }
}
