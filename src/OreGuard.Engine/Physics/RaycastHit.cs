/*
 * Holds one ray hit as plain mutable fields.
 */
using System.Numerics;

namespace OreGuard.Engine;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    /// <summary>
    /// Null while collider is null, as in a default hit.
    /// </summary>
    public readonly Transform? transform => collider?.transform;
}
