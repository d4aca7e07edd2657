using System.Numerics;

namespace OreGuard.Engine.Tweening;

/// <summary>Makes tweens and acts on running ones. Any value with a getter and a setter can be
/// tweened with <c>To</c>; the extension methods on transforms and renderers are built on it.</summary>
public static class DOTween
{
    /// <summary>The ease of a new tweener (sequences start linear).</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(new ValueTweener<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, true));

    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(new ValueTweener<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, true));

    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(new ValueTweener<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, true));

    public static ValueTweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(new ValueTweener<Color>(getter, setter, endValue, duration,
            static (a, b, t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t), true));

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

/// <summary>The chained settings of every tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; t.easeParam = 0f; return t; }

    /// <summary>An ease with its parameter: the overshoot of the Back eases, the number of flashes of Flash.</summary>
    public static T SetEase<T>(this T t, Ease ease, float parameter) where T : Tween { t.ease = ease; t.easeParam = parameter; return t; }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.started) t.delay = delay > 0f ? delay : 0f;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1 forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.started) return t;
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary>True: runs on real time, also while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t.unscaled = unscaledTime; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        t.targetObject = target as EngineObject;
        return t;
    }

    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.onStart = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.onComplete = action; return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.onKill = action; return t; }

    public static T Pause<T>(this T t) where T : Tween { t.PauseCore(); return t; }
    public static T Play<T>(this T t) where T : Tween { t.PlayCore(); return t; }
}
