namespace OreGuard.Engine.Tweening;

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
