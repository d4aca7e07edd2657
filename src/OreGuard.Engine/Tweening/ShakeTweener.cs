/*
 * Draws a table of offsets once in OnStartValue, and ValueAt interpolates between neighbouring
 * entries. The first and last entries stay zero, so the shake leaves and rejoins the start value
 * without a jump.
 */
using System.Numerics;

namespace OreGuard.Engine.Tweening;

/// <summary>Random offsets around the start value that die away towards the end.</summary>
public sealed class ShakeTweener : Tweener<Vector3>
{
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    Vector3[] offsets = Array.Empty<Vector3>();

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(getter, setter, duration)
    {
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Mathf.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    protected override void OnStartValue()
    {
        var rng = TweenRunner.shakeRandom;
        int n = vibrato + 1;
        // Vibrato 2 gives n = 3 and four entries, of which 1 and 2 are kicks.
        offsets = new Vector3[n + 1];
        var dir = RandomUnit(rng);
        for (int i = 1; i < n; i++)
        {
            // Each kick goes roughly back the way the last came, turned by up to `randomness` degrees.
            var turn = RandomUnit(rng) * MathF.Sin(randomness * Mathf.Deg2Rad);
            // The tiny x term guards against normalizing a zero vector, which would give NaN, when
            // the turn cancels -dir.
            dir = Vector3.Normalize(-dir + turn + new Vector3(1e-6f, 0f, 0f));
            // With n = 3 the two kicks are scaled by 2/3 and 1/3.
            float k = fadeOut ? 1f - (float)i / n : 1f;
            offsets[i] = dir * strength * k;
        }
    }

    static Vector3 RandomUnit(Random rng)
    {
        // Points outside the unit ball are redrawn, as they would favour the cube's corners;
        // near-zero ones cannot be normalized reliably.
        for (; ; )
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = v.Length();
            if (l > 1e-3f && l <= 1f) return v / l;
        }
    }

    protected override Vector3 ValueAt(float easedProgress, int loop)
    {
        // The table is empty until OnStartValue has run.
        if (offsets.Length < 2) return startValue;
        easedProgress = Mathf.Clamp01(easedProgress);
        float x = easedProgress * (offsets.Length - 1);
        // At progress 1, x is the last index; the limit keeps i + 1 in range and the fraction
        // becomes 1.
        int i = Math.Min((int)x, offsets.Length - 2);
        return startValue + Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
    }
}
