/*
 * Keeps the running tweens in one list, in the order they were added, and steps them once per
 * Tick. A tween that is killed or gains a parent stays listed for a while, so the other methods
 * skip such entries and Tick compacts them away. Callbacks may add tweens during a pass, which is
 * why loops that run them use an index and a count taken beforehand.
 */
namespace OreGuard.Engine.Tweening;

/// <summary>Advances every running tween once per frame (after the animators).</summary>
internal static class TweenRunner
{
    static readonly List<Tween> active = new();
    internal static Random shakeRandom = new(7);

    internal static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in active) if (!t.killed && t.parent is null) n++;
            return n;
        }
    }

    internal static void Add(Tween t) => active.Add(t);

    internal static void Tick(float dt, float unscaledDt)
    {
        // Tweens added by callbacks during this pass lie past n and get their first step on the
        // next Tick.
        int n = active.Count;
        bool dirty = false;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.killed || t.parent is not null) { dirty = true; continue; }
            if (t.paused) continue;
            if (t.TargetGone) { t.KillQuietly(); dirty = true; continue; }
            try
            {
                t.elapsed += t.unscaled ? unscaledDt : dt;
                t.Goto(t.elapsed, true);
                // A callback inside Goto may already have killed the tween, so Kill runs only if
                // it has not.
                if (t.completed && !t.killed) t.Kill();
            }
            catch (Exception e) when (Runtime.CatchExceptions)
            {
                Log.Error($"Tween on {t.target ?? "(no target)"}: {e}");
                t.KillQuietly();
            }
            if (t.killed) dirty = true;
        }
        if (!dirty) return;
        // Survivors slide down in order: with A, killed B, C, w ends at 2 and RemoveRange(2, 1)
        // drops the tail.
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.killed || t.parent is not null) continue;
            active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
    }

    /// <summary>Kills the running tweens (not those inside sequences) whose target is <paramref name="target"/>.</summary>
    internal static int KillTarget(object target, bool complete)
    {
        int n = 0;
        // Completing may start other tweens; only the ones running now are visited.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            // Static Equals accepts null, so a null target matches tweens that have none.
            if (t.killed || t.parent is not null || !Equals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal static int KillAll(bool complete)
    {
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.killed || t.parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal static bool IsTweening(object target)
    {
        foreach (var t in active)
            if (!t.killed && t.parent is null && !t.completed && Equals(t.target, target)) return true;
        return false;
    }

    internal static void Reset()
    {
        active.Clear();
        // Reseeding with 7 makes the random sequence repeat after each reset.
        shakeRandom = new Random(7);
        DOTween.defaultEase = Ease.OutQuad;
    }
}
