using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Desktop;

/// <summary>
/// Simple motion for animated models, read from their animator's current state and progress: a bob
/// while running or walking, a forward swing while digging or attacking, a slow breath while idle,
/// a fall to the side while dying. It moves the drawn shapes only, never the objects.
/// </summary>
static class ProceduralMotion
{
    enum Kind { Rest, Move, Swing, Fall, Breathe }

    /// <summary>The kind of motion of each state name met so far: names come from the animators' data,
    /// so the set stays small, and the name is read once instead of every frame.</summary>
    static readonly Dictionary<string, Kind> kinds = new();

    static Kind KindOf(string state)
    {
        if (kinds.TryGetValue(state, out var kind)) return kind;
        var s = state.ToLowerInvariant();
        kind = s.Contains("run") || s.Contains("walk") || s.Contains("move") ? Kind.Move
            : s.Contains("dig") || s.Contains("attack") || s.Contains("hit") || s.Contains("strike") ? Kind.Swing
            : s.Contains("die") || s.Contains("dead") || s.Contains("death") ? Kind.Fall
            : s.Contains("idle") ? Kind.Breathe
            : Kind.Rest;
        kinds[state] = kind;
        return kind;
    }

    /// <summary>The motion of the state at <paramref name="t"/> (0 to 1) in the animator's own space.</summary>
    public static Matrix4x4 Local(string state, float t) => KindOf(state) switch
    {
        Kind.Move => Matrix4x4.CreateTranslation(0, 0.08f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0),
        Kind.Swing => Pivot(Matrix4x4.CreateRotationX(0.45f * MathF.Sin(t * MathF.PI)), 0.4f),
        Kind.Fall => Pivot(Matrix4x4.CreateRotationZ(1.4f * Math.Clamp(t, 0f, 1f)), 0f),
        Kind.Breathe => Matrix4x4.CreateScale(1f, 1f + 0.02f * MathF.Sin(t * MathF.Tau), 1f),
        _ => Matrix4x4.Identity,
    };

    static Matrix4x4 Pivot(Matrix4x4 m, float height) =>
        Matrix4x4.CreateTranslation(0, -height, 0) * m * Matrix4x4.CreateTranslation(0, height, 0);

    /// <summary>The world-space motion of an animator's model this frame (identity when it rests).</summary>
    public static Matrix4x4 World(Animator a)
    {
        var local = Local(a.currentStateName, a.currentNormalizedTime);
        if (local.IsIdentity) return local;
        var root = a.transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(root, out var inv)) return Matrix4x4.Identity;
        return inv * local * root;
    }
}
