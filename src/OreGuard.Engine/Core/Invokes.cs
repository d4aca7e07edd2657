/*
 * Holds delayed calls until Time.time reaches their due time. Schedule resolves the method by
 * name, binds it to the component and appends an entry; Tick runs the due ones in the order they
 * were scheduled. An entry that has run or was called off is only flagged as cancelled, and Tick
 * removes flagged entries after its loop.
 */
using System.Reflection;

namespace OreGuard.Engine;

/// <summary>Calls of a component's own methods by name after a delay of game time.</summary>
internal static class Invokes
{
    sealed class Pending
    {
        public required Component owner;
        public required string method;
        public required Action call;
        public float due;
        public bool cancelled;
    }

    static readonly List<Pending> pending = new();
    /// <summary>
    /// A failed lookup is cached too, as null, so reflection is not repeated for that type and
    /// name.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    internal static void Schedule(Component c, string methodName, float delay)
    {
        var key = (c.GetType(), methodName);
        if (!methods.TryGetValue(key, out var mi))
        {
            mi = c.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            methods[key] = mi;
        }
        if (mi is null)
        {
            Log.Error($"Invoke: {c.GetType().Name} has no method '{methodName}'.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), c, mi);
        // A negative delay counts as zero: at time 10, delays of 2 and -1 give 12 and 10.
        pending.Add(new Pending { owner = c, method = methodName, call = call, due = Time.time + Math.Max(0f, delay) });
    }

    internal static void Cancel(Component c, string? methodName)
    {
        foreach (var p in pending)
            if (p.owner == c && (methodName is null || p.method == methodName)) p.cancelled = true;
    }

    internal static void CancelAllOn(GameObject go)
    {
        if (pending.Count == 0) return;
        foreach (var p in pending) if (p.owner.gameObject == go) p.cancelled = true;
    }

    internal static bool IsPending(Component c, string methodName) =>
        pending.Exists(p => !p.cancelled && p.owner == c && p.method == methodName);

    internal static void Tick()
    {
        if (pending.Count == 0) return;
        // Count is read anew each round, so a zero-delay call scheduled by a running one is run in
        // this same pass.
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.cancelled || p.due > Time.time) continue;
            // Flagged before the call, so the method may schedule itself again and a throw does
            // not repeat it.
            p.cancelled = true;
            if (p.owner.destroyed) continue;
            try { p.call(); }
            catch (Exception e) when (Runtime.CatchExceptions) { Log.Error($"Invoke {p.method} on '{p.owner.name}': {e}"); }
        }
        pending.RemoveAll(static p => p.cancelled);
    }

    internal static void Reset() => pending.Clear();
}
