/*
 * Pairs an origin with a direction and finds points along them.
 */
using System.Numerics;

namespace OreGuard.Engine;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>
    /// Distance counts in lengths of direction, so it equals world units only when direction has
    /// length 1.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
