using System.Numerics;

namespace OreGuard.Game;

/// <summary>A virtual camera: where it sits relative to what it follows and its lens.</summary>
public sealed class VirtualCamera
{
    /// <summary>The camera drives the view only while enabled.</summary>
    public bool enabled = true;
    public Vector3 offset = new(0f, 14f, -10f);
    public Vector3 eulerAngles = new(55f, 0f, 0f);
    public float fieldOfView = 50f;
    /// <summary>How fast the view catches up, per second (0 = at once).</summary>
    public float damping = 8f;
    /// <summary>Farther than this the view jumps instead of gliding (teleports, level starts).</summary>
    public float snapDistance = 12f;
}
