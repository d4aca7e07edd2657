using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The look of a floating hint: each time it is shown it rises by <see cref="rise"/> canvas units
/// from where it was placed over <see cref="duration"/> seconds of game time and, after
/// <see cref="fadeAfter"/> seconds, fades out. A pause holds it like the hint's own return.
/// </summary>
public sealed class HintFloat : Component
{
    public float rise = 80f;
    public float duration = 1.5f;
    public float fadeAfter = 1f;

    Tween? move, fade;

    protected override void OnEnable()
    {
        move?.Kill();
        fade?.Kill();
        var rt = GetComponent<RectTransform>();
        if (rt is not null)
        {
            // The pool places the hint after showing it: the rise starts from that place.
            var from = Vector2.Zero;
            float risen = 0f;
            move = DOTween.To(() => risen, v => { risen = v; rt.anchoredPosition = from - new Vector2(0f, v); }, rise, duration)
                .SetEase(Ease.OutCubic)
                .OnStart(() => { rt.Resolve(); from = rt.anchoredPosition; });
        }
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.alpha = 1f;
            fade = DOTween.To(() => group.alpha, a => group.alpha = a, 0f, MathF.Max(0.01f, duration - fadeAfter))
                .SetDelay(fadeAfter);
        }
    }

    protected override void OnDisable()
    {
        move?.Kill();
        fade?.Kill();
    }
}
