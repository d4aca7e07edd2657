/*
 * Animates interface elements by handing DOTween.To a getter and a setter for one property, an end
 * value and a duration. The tweener is returned, so callers can chain more settings onto it.
 */
using System.Numerics;
using OreGuard.Engine.Tweening;

namespace OreGuard.Engine.UI;

/// <summary>Tweens of interface elements; each has its component as target (so <c>DOTween.Kill(image)</c> stops it).</summary>
public static class UITweens
{
    /// <summary>Fades the colour's alpha of an image or a label.</summary>
    public static ValueTweener<float> DOFade(this Graphic g, float endAlpha, float duration) =>
        DOTween.To(() => g.color.a, a => g.color.a = a, endAlpha, duration).SetTarget(g);

    public static ValueTweener<float> DOFade(this CanvasGroup g, float endAlpha, float duration) =>
        DOTween.To(() => g.alpha, a => g.alpha = a, endAlpha, duration).SetTarget(g);

    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with a DOFade running on the same
    /// graphic.
    /// </summary>
    public static ValueTweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        DOTween.To(() => g.color, c => g.color = c, endValue, duration).SetTarget(g);

    /// <summary>
    /// The end value is clamped to 0..1 before the tween is built: 1.5 animates to 1, and -0.2 to
    /// 0.
    /// </summary>
    public static ValueTweener<float> DOFillAmount(this Image img, float endValue, float duration) =>
        DOTween.To(() => img.fillAmount, f => img.fillAmount = f, Mathf.Clamp01(endValue), duration).SetTarget(img);

    public static ValueTweener<Vector2> DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        DOTween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, endValue, duration).SetTarget(rt);

    public static ValueTweener<Vector2> DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        DOTween.To(() => rt.sizeDelta, s => rt.sizeDelta = s, endValue, duration).SetTarget(rt);
}
