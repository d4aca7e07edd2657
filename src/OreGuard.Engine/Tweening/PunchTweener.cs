/*
 * Offsets the start value by a sine wave that shrinks linearly to zero, computed afresh from
 * progress in ValueAt.
 */
using System.Numerics;

namespace OreGuard.Engine.Tweening;

/// <summary>A kick towards start + punch that springs back and settles at the start value.</summary>
public sealed class PunchTweener : Tweener<Vector3>
{
    readonly Vector3 punch;
    readonly int vibrato;
    readonly float elasticity;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 punch, int vibrato, float elasticity)
        : base(getter, setter, duration)
    {
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Mathf.Clamp01(elasticity);
        // Replaces DOTween.defaultEase, which would space the swings unevenly in time.
        ease = Ease.Linear;
    }

    protected override Vector3 ValueAt(float easedProgress, int loop)
    {
        easedProgress = Mathf.Clamp01(easedProgress);
        // Vibrato counts half-waves: with 2, progress 0.25 gives 0.75 of the punch, and 0.75 gives
        // -0.25 times elasticity.
        float wave = MathF.Sin(MathF.PI * vibrato * easedProgress);
        if (wave < 0f) wave *= elasticity;
        return startValue + punch * (wave * (1f - easedProgress));
    }
}
