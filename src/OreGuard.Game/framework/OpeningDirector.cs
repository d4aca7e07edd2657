using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The level's opening: a banner on its own canvas springs in, stays a moment and fades away,
/// on game time. Replaying it starts it over.
/// </summary>
public sealed class OpeningDirector : Component
{
    public GameObject? banner;
    public float growTime = 0.35f;
    public float holdTime = 1.2f;
    public float fadeTime = 0.6f;

    Sequence? playing;

    public bool isPlaying => playing is not null && playing.IsActive();

    public void Play()
    {
        if (banner is null) return;
        playing?.Kill();
        banner.SetActive(true);
        var t = banner.transform;
        var group = banner.GetComponent<CanvasGroup>();
        t.localScale = new Vector3(0.6f);
        if (group is not null) group.alpha = 1f;
        var s = DOTween.Sequence();
        s.Append(t.DOScale(1f, growTime).SetEase(Ease.OutBack));
        s.AppendInterval(holdTime);
        if (group is not null) s.Append(DOTween.To(() => group.alpha, a => group.alpha = a, 0f, fadeTime));
        s.OnComplete(() => banner.SetActive(false));
        playing = s;
    }
}
