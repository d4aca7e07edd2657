using System.Numerics;

namespace OreGuard.Engine;

/// <summary>A computed path: its corners from start to end and whether it reaches the target.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = new();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] corners => cornerList.ToArray();

    public int cornerCount => cornerList.Count;

    public Vector3 GetCorner(int i) => cornerList[i];

    /// <summary>Copies as many corners as fit; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerList.Count);
        for (int i = 0; i < n; i++) results[i] = cornerList[i];
        return n;
    }

    /// <summary>Sum of the straight distances between consecutive corners.</summary>
    public float Length()
    {
        float s = 0f;
        for (int i = 1; i < cornerList.Count; i++) s += Vector3.Distance(cornerList[i - 1], cornerList[i]);
        return s;
    }

    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}
