namespace OreGuard.Engine.Tweening;

/// <summary>From the value at the start to an end value.</summary>
public sealed class ValueTweener<T> : Tweener<T> where T : struct
{
    readonly T endValue;
    readonly Func<T, T, float, T> lerp;
    readonly bool incremental;

    /// <param name="getter">Reads the current value.</param>
    /// <param name="setter">Writes the tweened value.</param>
    /// <param name="endValue">The value at the end.</param>
    /// <param name="duration">Seconds of one loop.</param>
    /// <param name="lerp">The value between two values, not clamped (a pass past the end lies beyond it).</param>
    /// <param name="incremental">Whether incremental loops may extend the line past the end value
    /// (false for rotations, which replay their one arc).</param>
    internal ValueTweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, bool incremental)
        : base(getter, setter, duration)
    {
        this.endValue = endValue;
        this.lerp = lerp;
        this.incremental = incremental;
    }

    public T EndValue => endValue;

    protected override T ValueAt(float easedProgress, int loop)
    {
        if (loopType == LoopType.Incremental && incremental && loop > 0)
        {
            // Each pass moves by (end - start) from where the last one ended.
            var s = lerp(startValue, endValue, loop);
            var e = lerp(startValue, endValue, loop + 1);
            return lerp(s, e, easedProgress);
        }
        return lerp(startValue, endValue, easedProgress);
    }
}
