using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>Quadratic Bézier paths for the flying interface icons.</summary>
public static class EXDOBezier
{
    /// <summary>Moves <paramref name="transform"/> along the curve in ten straight steps from wherever it
    /// is when the movement starts, in <paramref name="time"/> seconds with an in-quad ease; other running
    /// tweens of the object stop first. None when the object is absent.</summary>
    public static Tween? DOBezier(Transform? transform, Vector3 startPos, Vector3 controlPos, Vector3 endPos, float time, Action? callback)
    {
        if (transform is null || !transform) return null;
        DOTween.Kill(transform);
        var path = transform.DOPath(BezierPath(startPos, controlPos, endPos), time, PathType.Linear).SetEase(Ease.InQuad);
        if (callback is not null) path.OnComplete(callback);
        return path;
    }

    /// <summary>Points of the curve at t = 0.1, 0.2, ... 1 (the start itself is left out; the last is the end).</summary>
    public static Vector3[] BezierPath(Vector3 startPos, Vector3 controlPos, Vector3 endPos)
    {
        var points = new Vector3[10];
        for (int i = 1; i <= 10; i++) points[i - 1] = Bezier(startPos, controlPos, endPos, i / 10f);
        return points;
    }

    /// <summary>(1 - t)² · start + 2t(1 - t) · control + t² · end.</summary>
    public static Vector3 Bezier(Vector3 startPos, Vector3 controlPos, Vector3 endPos, float t)
    {
        float u = 1f - t;
        return u * u * startPos + 2f * t * u * controlPos + t * t * endPos;
    }
}
