/*
 * Turns a tween's linear progress into eased progress for Tween.ApplyPass, by arithmetic alone and
 * without state. Evaluate settles both ends first and then picks a formula by ease; the bounce
 * eases share BounceOut, and Flash takes its wave count and end value from two helpers. Back and
 * Elastic results can leave the range 0 to 1, so code that applies them has to clamp or
 * extrapolate.
 */
namespace OreGuard.Engine.Tweening;

/// <summary>The ease functions. <c>p</c> is the ease parameter: overshoot for the Back
/// eases (default 1.70158), the number of flashes for Flash (default 1); 0 picks the default.</summary>
public static class EaseFunctions
{
    const float BackDefault = 1.70158f;

    public static float Evaluate(Ease ease, float t, float p = 0f)
    {
        // Returning exact ends here keeps out the residue of formulas that only come near them:
        // InExpo would give 2^-10 at t = 0.
        if (t <= 0f) return 0f;
        // Flash can finish at the start value: p = 2 gives 0 here.
        if (t >= 1f) return ease == Ease.Flash ? FlashEnd(p) : 1f;
        const float PI = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The halves meet at t = 0.5, where both formulas give 0.5; the other InOut eases join
            // there too.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * PI / 3f));
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                const float c = 2f * PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            // A larger s dips further below 0 before rising: the default gives about -0.088 at t =
            // 0.5.
            case Ease.InBack: { float s = p > 0f ? p : BackDefault; return (s + 1f) * t * t * t - s * t * t; }
            case Ease.OutBack: { float s = p > 0f ? p : BackDefault; float u = t - 1f; return 1f + (s + 1f) * u * u * u + s * u * u; }
            case Ease.InOutBack:
            {
                // The default becomes about 2.595 here, so p does not give the same overshoot as
                // in InBack or OutBack.
                float s = (p > 0f ? p : BackDefault) * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((s + 1f) * 2f * t - s) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
            }
            // The In form is the Out form run backwards and turned upside down.
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            case Ease.Flash:
            {
                // A triangle wave: n half-waves, each going 0→1 or 1→0.
                float n = FlashCount(p);
                // With n = 3 and t = 0.4, x is 1.2: k = 1 is odd, so the wave is falling and the
                // result is 1 - 0.2 = 0.8.
                float x = t * n;
                float k = MathF.Floor(x);
                float f = x - k;
                return ((int)k & 1) == 0 ? f : 1f - f;
            }
            default: return t;
        }
    }

    /// <summary>
    /// Anything below 1, the default 0 included, gives one half-wave. Round takes halves to the
    /// even number, so 2.5 gives 2.
    /// </summary>
    static float FlashCount(float p) => p >= 1f ? MathF.Round(p) : 1f;

    /// <summary>
    /// An odd count ends on a rising half-wave and an even one on a falling one; this must agree
    /// with the wave in Evaluate, or the last frame would jump.
    /// </summary>
    static float FlashEnd(float p) => ((int)FlashCount(p) & 1) == 1 ? 1f : 0f;

    /// <summary>
    /// Four parabolas, each centred by its shift of t. Neighbours meet at 1: at t = 1/2.75 the
    /// first gives 1 and the second 0.25 + 0.75.
    /// </summary>
    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
