/*
 * Keeps tweens and callbacks in a list sorted by start time and plays it from the sequence's own
 * progress. The building methods place items and stretch duration to hold them. Apply turns eased
 * progress into a time, compares it with lastTime to choose a direction, and moves the children
 * with Goto. BeginPass resets the contents between passes, and KillChildren hands a kill down.
 * User callbacks can kill the sequence midway, so Apply checks killed after running each item.
 */
namespace OreGuard.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> adds at the end, <see cref="Join"/> at the
/// start of the last added tween, <see cref="Insert"/> at a given time; intervals add empty time.
/// Nested tweens belong to the sequence: they begin when the sequence reaches them, and
/// <see cref="DOTween.Kill"/> by target does not reach them. The sequence's ease bends its whole timeline.
/// Contents are fixed once the sequence has started.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public float start;
        public Tween? tween;
        public Action? callback;
        public bool fired;
    }

    readonly List<Item> items = new();
    /// <summary>
    /// Start of the last added tween, inserted ones included; callbacks leave it alone.
    /// </summary>
    float lastStart;
    float lastTime;

    /// <summary>
    /// The base constructor sets DOTween.defaultEase, which would warp the timing of the whole
    /// timeline.
    /// </summary>
    internal Sequence() : base(0f) { ease = Ease.Linear; }

    public Sequence Append(Tween tween) => Add(duration, tween, true);

    /// <summary>
    /// After appending tweens of 1 and 0.5 seconds, a joined one of 2 seconds starts at 1 and
    /// stretches the duration to 3.
    /// </summary>
    public Sequence Join(Tween tween) => Add(lastStart, tween, true);

    public Sequence Insert(float atPosition, Tween tween) => Add(MathF.Max(0f, atPosition), tween, true);

    public Sequence AppendInterval(float interval)
    {
        if (!CanChange()) return this;
        if (interval > 0f) duration += interval;
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (!CanChange() || interval <= 0f) return this;
        foreach (var it in items) it.start += interval;
        // Moves with the items so that a later Join still lines up with its tween.
        lastStart += interval;
        duration += interval;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(MathF.Max(0f, atPosition), callback);

    bool CanChange()
    {
        if (started || killed)
        {
            Log.Error("A sequence cannot change once it has started.");
            return false;
        }
        return true;
    }

    Sequence AddCallback(float at, Action callback)
    {
        if (!CanChange() || callback is null) return this;
        Place(new Item { start = at, callback = callback });
        // Apply never goes past duration, so a callback beyond it could not fire.
        if (at > duration) duration = at;
        return this;
    }

    Sequence Add(float at, Tween tween, bool setLast)
    {
        if (!CanChange() || tween is null) return this;
        if (tween == this || tween.parent is not null || tween.started || tween.killed)
        {
            Log.Error("Only a fresh tween that belongs to no sequence can be added to a sequence.");
            return this;
        }
        if (tween.loops < 0)
        {
            Log.Warning("A tween inside a sequence cannot loop forever; it plays once.");
            // Must come before Duration() below, which is infinite for negative loops.
            tween.loops = 1;
        }
        // A tween with a parent is not killed when Complete finishes it, so it can be replayed in
        // later passes.
        tween.parent = this;
        Place(new Item { start = at, tween = tween });
        if (setLast) lastStart = at;
        // Duration() includes the child's delay and its loops.
        float end = at + tween.Duration();
        if (end > duration) duration = end;
        return this;
    }

    /// <summary>Keeps items in order of start time (equal starts in the order they were added).</summary>
    void Place(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].start > item.start) i--;
        items.Insert(i, item);
    }

    protected override void Startup() { lastTime = 0f; }

    protected override void Apply(float easedProgress, int loop, bool forward)
    {
        // Overshooting eases hold the timeline at its ends.
        float t = Mathf.Clamp(easedProgress, 0f, 1f) * duration;
        if (duration <= 0f) t = 0f;
        // Direction comes from the times, as an ease can turn back while the tween runs forward.
        // Equality counts as ahead, so items at time 0 run on the first call.
        bool ahead = t >= lastTime;
        lastTime = t;
        if (ahead)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                // The items are sorted by start, so the rest lie ahead as well.
                if (it.start > t) break;
                if (it.callback is not null)
                {
                    if (it.fired) continue;
                    it.fired = true;
                    it.callback();
                }
                else if (it.tween is { killed: false } tw)
                {
                    if (tw.TargetGone) { tw.KillQuietly(); continue; }
                    float local = t - it.start;
                    // Without this a finished child would fire onUpdate again on each later frame.
                    if (tw.completed && local >= tw.Duration()) continue;
                    // The time may lie past the child's end; Goto limits it, so a child that a
                    // long frame skips over still reaches its end values.
                    tw.Goto(local, true);
                }
                if (killed) return;
            }
        }
        else
        {
            // Going backwards, the earliest tween is applied last and wins where several drive the
            // same value.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                // Callbacks stay silent on the way back and are only armed to fire again.
                if (it.callback is not null) { if (it.start >= t) it.fired = false; continue; }
                if (it.tween is not { killed: false } tw || !tw.started) continue;
                if (tw.TargetGone) { tw.KillQuietly(); continue; }
                // A child whose start is still ahead is held at its own beginning.
                float local = MathF.Max(0f, t - it.start);
                // Lets the child play and complete again when time next runs forward.
                if (local < tw.Duration()) tw.completed = false;
                tw.Goto(local, false);
                if (killed) return;
            }
        }
    }

    protected override void BeginPass()
    {
        // Yoyo turns round at the end, so the children must keep their state for the way back.
        if (loopType == LoopType.Yoyo) return;
        RewindChildren();
    }

    protected override void RewindChildren()
    {
        // Makes the next Apply count as ahead. Rewind leaves started set, so children keep their
        // first start values and do not repeat onStart.
        lastTime = 0f;
        foreach (var it in items)
        {
            it.fired = false;
            it.tween?.Rewind();
        }
    }

    /// <summary>Kills the nested tweens with the sequence.</summary>
    internal override void KillChildren(bool quietly)
    {
        foreach (var it in items)
            if (it.tween is { killed: false } tw)
            {
                // The quiet way skips the children's onKill callbacks.
                if (quietly) tw.KillQuietly();
                else tw.Kill();
            }
    }
}
