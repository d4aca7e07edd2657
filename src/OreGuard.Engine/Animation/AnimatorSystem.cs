namespace OreGuard.Engine;

/// <summary>Advances every enabled animator on an active object once per frame.</summary>
internal static class AnimatorSystem
{
    static readonly List<Animator?> animators = new();
    static int holes;

    internal static void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = animators.Count;
        animators.Add(a);
    }

    internal static void Remove(Animator a)
    {
        if (a.systemSlot < 0) return;
        animators[a.systemSlot] = null;
        a.systemSlot = -1;
        holes++;
    }

    internal static int Count => animators.Count - holes;

    internal static void Tick(float dt, float unscaledDt)
    {
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || a.destroyed) continue;
            try { a.Tick(dt, unscaledDt); }
            catch (Exception e) when (Runtime.CatchExceptions) { Log.Error($"Animator on '{a.name}': {e}"); }
        }
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }

    internal static void Reset()
    {
        foreach (var a in animators) if (a is not null) a.systemSlot = -1;
        animators.Clear();
        holes = 0;
    }
}
