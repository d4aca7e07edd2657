using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Small geometric helpers shared by the map, the miners, the boss and world-anchored UI.</summary>
public static class MyMath
{
    public static readonly Vector3 standardGravity = new(0f, -9.81f, 0f);

    /// <summary>The four neighbour steps on the map grid, walked in this order: +x, -x, +z, -z.</summary>
    public static readonly Vector3[] dirs =
    {
        new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f),
    };

    /// <summary>How far <see cref="RelocateSample"/> looks for the navigation area.</summary>
    const float SampleReach = 10f;

    /// <summary>The nearest walkable point within 10 units, or the point itself when none is that close.</summary>
    public static Vector3 RelocateSample(Vector3 targetPos) =>
        NavMesh.SamplePosition(targetPos, out var hit, SampleReach, NavMesh.AllAreas) ? hit.position : targetPos;

    static readonly NavMeshPath distancePath = new();

    /// <summary>Walking distance between two points (both relocated first); -1 when no complete path joins them.</summary>
    public static float CalNavDistance(Vector3 start, Vector3 end)
    {
        var a = RelocateSample(start);
        var b = RelocateSample(end);
        if (!NavMesh.CalculatePath(a, b, NavMesh.AllAreas, distancePath) || distancePath.status != NavMeshPathStatus.PathComplete)
            return -1f;
        return distancePath.Length();
    }

    /// <summary>Places a screen-space element over a world point (x, y in screen pixels, z 0).</summary>
    public static void PutToScreen(GameObject go, Vector3 worldPos) => PutToScreen(go, worldPos, Vector3.Zero);

    /// <summary>Places a screen-space element over a world point, shifted by <paramref name="offset"/> (z taken from it).</summary>
    public static void PutToScreen(GameObject go, Vector3 worldPos, Vector3 offset)
    {
        var cam = Camera.main;
        if (cam is null) return;
        var s = cam.WorldToScreenPoint(worldPos);
        go.transform.position = new Vector3(s.X + offset.X, s.Y + offset.Y, offset.Z);
    }

    /// <summary>The screen point of a world point as (x, y, 0); the zero vector without a camera.</summary>
    public static Vector3 TransferScreen(Vector3 worldPos)
    {
        var cam = Camera.main;
        if (cam is null) return Vector3.Zero;
        var s = cam.WorldToScreenPoint(worldPos);
        return new Vector3(s.X, s.Y, 0f);
    }

    /// <summary>A random direction of unit length (the zero vector in the degenerate case).</summary>
    public static Vector3 RandomVector()
    {
        var v = GameRandom.onUnitSphere;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>A random direction projected onto the plane through the origin perpendicular to <paramref name="normal"/>
    /// (not normalised again).</summary>
    public static Vector3 RandomVector(Vector3 normal)
    {
        var v = RandomVector();
        float nn = Vector3.Dot(normal, normal);
        if (nn < float.Epsilon) return v;
        return v - normal * (Vector3.Dot(v, normal) / nn);
    }

    /// <summary>Signed distance from a point to the line through two points; seen from above, the sign
    /// tells the side. When the two points coincide, the distance to that point.</summary>
    public static float DistanceFromPointToLine(Vector3 point, Vector3 endpoint1, Vector3 endpoint2)
    {
        var p = point - endpoint1;
        var d = endpoint2 - endpoint1;
        float dl = d.Length();
        if (dl < float.Epsilon) return p.Length();
        var c = Vector3.Cross(p, d);
        float sign = c.Y >= 0f ? 1f : -1f;
        return sign * c.Length() / dl;
    }
}
