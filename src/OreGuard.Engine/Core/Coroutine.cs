/*
 * Steps iterator-based routines through their yields and holds each one's wait between frames.
 * Start runs a routine at once up to its first wait and parks it in the added list; Tick merges
 * that list into running, asks Ready about each routine and hands the ready ones to Advance, which
 * turns the yielded value into the next wait. Stopping only sets the finished flag and drops the
 * routine from its owner's list; Tick later clears it out of running.
 */
using System.Collections;

namespace OreGuard.Engine;

/// <summary>A running stepwise routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    /// <summary>
    /// The innermost iterator is on top and is the one advanced; those below wait for it to run
    /// out.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal bool finished;
    internal enum Wait { None, Frame, Scaled, Realtime, Until, While, Routine }
    internal Wait wait;
    /// <summary>
    /// A point on Time.time for a Scaled wait and on Time.unscaledTime for a Realtime one; stale
    /// under other waits.
    /// </summary>
    internal float until;
    internal Func<bool>? cond;
    internal Coroutine? child;

    internal Coroutine(Component owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    public bool isDone => finished;
}

/// <summary>The engine's routine scheduler: routines are resumed once per frame after the physics steps.</summary>
internal static class Coroutines
{
    static readonly List<Coroutine> running = new();
    static readonly List<Coroutine> added = new();
    static readonly Dictionary<Component, List<Coroutine>> byOwner = new();

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine cannot start on '{owner.name}': the object is inactive.");
            // Handing back a finished routine lets another routine that yields it go on at once.
            co.finished = true;
            return co;
        }
        // Registered before the first step, so that a StopAll made inside that step finds it.
        if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<Coroutine>(2);
        list.Add(co);
        // Runs at once up to its first yield.
        Advance(co);
        // Tick may be looping over running when this is called, so the newcomer waits in added and
        // is first tested on the next Tick.
        if (!co.finished) added.Add(co);
        return co;
    }

    internal static void Stop(Coroutine? co)
    {
        if (co is null || co.finished) return;
        Finish(co);
    }

    internal static void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        // Finish would remove from the list being enumerated, so the flag is set directly and the
        // whole entry is dropped afterwards.
        foreach (var co in list) co.finished = true;
        byOwner.Remove(owner);
    }

    internal static void StopAllOn(GameObject go)
    {
        if (byOwner.Count == 0) return;
        foreach (var c in go.components) StopAll(c);
    }

    static void Finish(Coroutine co)
    {
        co.finished = true;
        if (byOwner.TryGetValue(co.owner, out var list))
        {
            list.Remove(co);
            if (list.Count == 0) byOwner.Remove(co.owner);
        }
    }

    /// <summary>Resumes every routine whose wait is over. Runs once per frame.</summary>
    internal static void Tick()
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.finished) continue;
            if (Ready(co)) Advance(co);
        }
        running.RemoveAll(static c => c.finished);
    }

    static bool Ready(Coroutine co) => co.wait switch
    {
        Coroutine.Wait.None or Coroutine.Wait.Frame => true,
        Coroutine.Wait.Scaled => Time.time >= co.until,
        Coroutine.Wait.Realtime => Time.unscaledTime >= co.until,
        Coroutine.Wait.Until => co.cond!(),
        Coroutine.Wait.While => !co.cond!(),
        Coroutine.Wait.Routine => co.child!.finished,
        _ => true,
    };

    static void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.finished) return;
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (Runtime.CatchExceptions)
            {
                Log.Error($"Coroutine on '{co.owner.name}' ({co.owner.GetType().Name}) failed: {e}");
                Finish(co);
                return;
            }
            // The step may have stopped its own routine; whatever it yielded is then ignored.
            if (co.finished) return;
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue; // the parent resumes in the same frame, like a call returning
            }
            switch (top.Current)
            {
                case null: co.wait = Coroutine.Wait.Frame; return;
                // At time 10 a wait of 0.5 sets until to 10.5; zero or less becomes a plain
                // one-frame wait.
                case WaitForSeconds w: co.wait = Coroutine.Wait.Scaled; co.until = Time.time + w.seconds; if (w.seconds <= 0) co.wait = Coroutine.Wait.Frame; return;
                case WaitForSecondsRealtime w: co.wait = Coroutine.Wait.Realtime; co.until = Time.unscaledTime + w.seconds; return;
                // A condition that already holds costs no frame: the loop steps the iterator
                // again.
                case WaitUntil w: if (w.condition()) continue; co.wait = Coroutine.Wait.Until; co.cond = w.condition; return;
                case WaitWhile w: if (!w.condition()) continue; co.wait = Coroutine.Wait.While; co.cond = w.condition; return;
                case Coroutine c: if (c.finished) continue; co.wait = Coroutine.Wait.Routine; co.child = c; return;
                // The nested iterator takes its first step in this same pass.
                case IEnumerator nested: co.stack.Push(nested); continue;
                default: co.wait = Coroutine.Wait.Frame; return;
            }
        }
    }

    internal static void Reset() { running.Clear(); added.Clear(); byOwner.Clear(); }
}
