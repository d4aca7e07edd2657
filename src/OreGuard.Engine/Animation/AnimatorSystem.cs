/*
 * Holds the static list that Add and Remove edit and Tick walks, handing both frame times to its
 * live animators.
 */
namespace OreGuard.Engine;

/// <summary>Advances every enabled animator on an active object once per frame.</summary>
internal static class AnimatorSystem
{
    static readonly SlotList<Animator> animators = new(static a => ref a.systemSlot);

    internal static void Add(Animator a) => animators.Add(a);

    internal static void Remove(Animator a) => animators.Remove(a);

    internal static void Tick(float dt, float unscaledDt)
    {
        // Count is read once, so slots added during the loop are not visited in this pass.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || a.destroyed) continue;
            // When CatchExceptions is false, a throw leaves Tick, skipping later animators and
            // Compact.
            try { a.Tick(dt, unscaledDt); }
            catch (Exception e) when (Runtime.CatchExceptions) { Log.Error($"Animator on '{a.name}': {e}"); }
        }
        animators.Compact();
    }

    internal static void Reset() => animators.Clear();
}
