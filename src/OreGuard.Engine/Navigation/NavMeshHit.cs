/*
 * Carries a sampled walkable point out of SamplePosition; a failed sample leaves it default.
 */
using System.Numerics;

namespace OreGuard.Engine;

/// <summary>The answer of <see cref="NavMesh.SamplePosition"/>.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}
