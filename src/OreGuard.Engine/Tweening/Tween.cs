namespace OreGuard.Engine.Tweening;

/// <summary>
/// A value change over time: a <see cref="Tweener{T}"/> or a <see cref="Sequence"/> of them.
/// A tween starts on the frame after it is made (after its delay), runs on scaled time unless
/// <c>SetUpdate(true)</c>, completes (OnComplete) and is then killed (OnKill). Settings are chained:
/// <c>t.DOScale(1.2f, 0.1f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal EngineObject? targetObject;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float easeParam;
    internal bool unscaled;
    internal Action? onStart, onUpdate, onComplete, onKill;
    internal Sequence? parent;
    internal bool killed, paused, started, completed;
    /// <summary>Time run so far, delay included (tweens the runner drives).</summary>
    internal float elapsed;
    int pass;

    protected Tween(float duration)
    {
        this.duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        ease = DOTween.defaultEase;
    }

    /// <summary>The object this tween belongs to (for <see cref="DOTween.Kill"/>); a destroyed engine
    /// object ends its tweens quietly.</summary>
    public object? Target => target;

    /// <summary>Length of one pass, or of all of them with the delay.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    public float Elapsed() => elapsed;

    /// <summary>False once killed (also after completing).</summary>
    public bool IsActive() => !killed;

    /// <summary>Running: active, not paused and not complete.</summary>
    public bool IsPlaying() => !killed && !paused && !completed;

    public bool IsComplete() => completed;

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end first).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) { Complete(); if (killed) return; }
        killed = true;
        onKill?.Invoke();
        KillChildren(false);
    }

    /// <summary>Jumps to the end: values at their end, the callbacks passed on the way fire, then the tween is killed.
    /// A tween that loops forever ends at the end of its current pass.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (loops < 0)
        {
            float end = delay + duration * (pass + 1);
            elapsed = end;
            Goto(end, true);
            if (killed) return;
            completed = true;
            onComplete?.Invoke();
        }
        else
        {
            elapsed = Duration();
            Goto(elapsed, true);
        }
        if (parent is null && !killed) Kill();
    }

    internal void PauseCore() => paused = true;
    internal void PlayCore() => paused = false;

    internal bool TargetGone => targetObject is not null && targetObject.destroyed;

    /// <summary>Kills without any callback (its target went away).</summary>
    internal void KillQuietly()
    {
        killed = true;
        KillChildren(true);
    }

    /// <summary>Shows the tween at time <paramref name="t"/> of its own timeline (delay included).</summary>
    internal void Goto(float t, bool forward)
    {
        if (killed) return;
        if (t < delay)
        {
            if (!forward && started) Render(0f, false);
            return;
        }
        if (!started)
        {
            if (!forward) return;
            started = true;
            Startup();
            onStart?.Invoke();
            if (killed) return;
        }
        float pos = t - delay;
        if (loops >= 0) pos = MathF.Min(pos, duration * loops);
        Render(pos, forward);
        if (killed) return;
        onUpdate?.Invoke();
        if (killed) return;
        if (forward && loops >= 0 && !completed && pos >= duration * loops)
        {
            completed = true;
            onComplete?.Invoke();
        }
    }

    void Render(float pos, bool forward)
    {
        int p;
        float local;
        if (duration <= 0f) { p = loops < 0 ? 0 : loops - 1; local = 0f; }
        else
        {
            p = (int)MathF.Floor(pos / duration);
            local = pos - p * duration;
            if (loops >= 0 && p >= loops) { p = loops - 1; local = duration; }
        }
        if (forward)
        {
            while (pass < p)
            {
                ApplyPass(PassEnd(pass), pass, PassForward(pass));
                if (killed) return;
                pass++;
                BeginPass();
            }
        }
        else if (p < pass) pass = p;
        ApplyPass(duration <= 0f ? PassEnd(p) : MapLocal(local, p), p, forward == PassForward(p));
    }

    bool PassForward(int p) => loopType != LoopType.Yoyo || (p & 1) == 0;
    float PassEnd(int p) => PassForward(p) ? duration : 0f;
    float MapLocal(float local, int p) => PassForward(p) ? local : duration - local;

    void ApplyPass(float local, int p, bool forward)
    {
        float progress = duration > 0f ? local / duration : 1f;
        Apply(EaseFunctions.Evaluate(ease, progress, easeParam), p, forward);
    }

    /// <summary>Starts a nested tween's timeline over (its sequence begins a new pass).</summary>
    internal void Rewind()
    {
        completed = false;
        pass = 0;
        RewindChildren();
    }

    /// <summary>Called once when the tween begins (after its delay): take start values.</summary>
    protected abstract void Startup();

    /// <summary>Shows the eased progress of pass <paramref name="loop"/>.</summary>
    protected abstract void Apply(float easedProgress, int loop, bool forward);

    /// <summary>A new pass begins (sequences replay their contents).</summary>
    protected virtual void BeginPass() { }

    protected virtual void RewindChildren() { }

    /// <summary>Kills the tweens nested in this one (a sequence's contents) along with it.</summary>
    internal virtual void KillChildren(bool quietly) { }
}
