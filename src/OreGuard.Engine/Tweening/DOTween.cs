using System.Numerics;

namespace OreGuard.Engine.Tweening;

/// <summary>Makes tweens and acts on running ones. Any value with a getter and a setter can be
/// tweened with <c>To</c>; the extension methods on transforms and renderers are built on it.</summary>
public static class DOTween
{
    /// <summary>The ease of a new tweener (sequences start linear).</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(new ValueTweener<float>(getter, setter, endValue, duration, Mathf.LerpUnclamped, true));

    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(new ValueTweener<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, true));

    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(new ValueTweener<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, true));

    public static ValueTweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(new ValueTweener<Color>(getter, setter, endValue, duration, Color.LerpUnclamped, true));

    /// <summary>A rotation along the shorter arc.</summary>
    public static ValueTweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Make(new ValueTweener<Quaternion>(getter, setter, endValue, duration, static (a, b, t) => Quaternion.Slerp(a, b, t), false));

    /// <summary>An empty timeline to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence() => Make(new Sequence());

    /// <summary>Kills the running tweens whose target is <paramref name="target"/> (completing them first when
    /// <paramref name="complete"/>); tweens nested in sequences are left to their sequence. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => target is null ? 0 : TweenRunner.KillTarget(target, complete);

    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>Whether a running tween (not nested in a sequence) has this target.</summary>
    public static bool IsTweening(object target) => target is not null && TweenRunner.IsTweening(target);

    internal static T Make<T>(T tween) where T : Tween
    {
        TweenRunner.Add(tween);
        return tween;
    }
}
