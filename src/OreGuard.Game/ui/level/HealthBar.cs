using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// One pooled health bar over a hurt enemy or building: the front fill jumps to the new share of hit
/// points at once, the background fill trails after it a little later, and a bar left alone fades
/// and goes back to its pool.
/// </summary>
public class HealthBar : Component, IUpdate
{
    const float TrailSeconds = 0.5f, FadeSeconds = 1f;

    public Image? hpBar;
    public Image? hpBarBackground;
    public Tween? hpTween;
    public Tween? fadeTween;
    public float fadeCounter;
    /// <summary>Idle seconds before the bar fades.</summary>
    public float fadeTime = 2f;
    public float maxValue = 1f;
    public IHurt? unit;
    /// <summary>The building bar template; selects the pool the bar goes back to.</summary>
    public bool isAlly;
    public float toHp = -1f;
    /// <summary>Seconds before the trail follows a change.</summary>
    public float delayTime = 0.3f;
    public float delayCounter;
    /// <summary>0 idle, 1 waiting for the trail, 2 trailing.</summary>
    public int effectState;

    CanvasGroup? group;

    CanvasGroup Group => group ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    /// <summary>The bar's opacity.</summary>
    public float Opacity
    {
        get => Group.alpha;
        set => Group.alpha = value;
    }

    public void Initialize(IHurt unit, float toHp, float atHp, float maxHp)
    {
        TakeOver(unit, atHp, maxHp);
        effectState = 0;
        SetHp(toHp);
    }

    void TakeOver(IHurt who, float atHp, float maxHp)
    {
        unit = who;
        maxValue = maxHp;
        float share = maxHp > 0f ? atHp / maxHp : 0f;
        if (hpBar.IsAlive()) hpBar.fillAmount = share;
        if (hpBarBackground.IsAlive()) hpBarBackground.fillAmount = share;
        Opacity = 1f;
        Place();
        UpdateManager.instance?.AddUpdate(this);
    }

    public void SetHp(float value)
    {
        transform.SetAsLastSibling();
        UpdateFade();
        toHp = maxValue > 0f ? value / maxValue : 0f;
        if (hpBar.IsAlive()) hpBar.fillAmount = toHp;
        if (effectState == 2) PlayEffect();
        else if (effectState == 0)
        {
            delayCounter = delayTime;
            effectState = 1;
        }
    }

    /// <summary>An idle fade is called off and the idle time starts again.</summary>
    public void UpdateFade()
    {
        if (fadeTween is not null)
        {
            fadeTween.Kill();
            fadeTween = null;
            Opacity = 1f;
        }
        fadeCounter = fadeTime;
    }

    public void PlayEffect()
    {
        effectState = 2;
        hpTween?.Kill();
        hpTween = null;
        if (!hpBarBackground.IsAlive()) { effectState = 0; return; }
        hpTween = hpBarBackground.DOFillAmount(toHp, TrailSeconds).SetEase(Ease.InSine).OnComplete(() =>
        {
            effectState = 0;
            hpTween = null;
        });
    }

    /// <summary>A building healed to full: the bar fills up (taking the building over when it shows none).</summary>
    public void FullRecover(IHurt who, float atHp, float maxHp)
    {
        if (unit is null) TakeOver(who, atHp, maxHp);
        toHp = 1f;
        UpdateFade();
        if (hpBar.IsAlive()) hpBar.DOFillAmount(1f, TrailSeconds);
        PlayEffect();
    }

    public void MyUpdate()
    {
        // A bar never outlives what it shows: an owner gone back to its pool or destroyed takes it along.
        if (unit is Component owner && (!owner.IsAlive() || !owner.gameObject.activeInHierarchy))
        {
            ReleaseUnit();
            return;
        }
        float dt = Time.deltaTime;
        if (fadeCounter > 0f) fadeCounter -= dt;
        else if (fadeTween is null) Fade();
        if (effectState == 1)
        {
            if (delayCounter > 0f) delayCounter -= dt;
            else PlayEffect();
        }
        Place();
    }

    void Place()
    {
        if (unit is Enemy e) MyMath.PutToScreen(gameObject, e.hpBarAt.IsAlive() ? e.hpBarAt.position : e.transform.position);
        else if (unit is Construction c && c) MyMath.PutToScreen(gameObject, c.transform.position);
    }

    public void Fade()
    {
        fadeTween = Group.DOFade(0f, FadeSeconds).OnComplete(ReleaseUnit);
    }

    public void ReleaseUnit()
    {
        HealthBarManager.instance?.ReturnHealthBar(gameObject);
        if (fadeTween is not null)
        {
            fadeTween.Kill();
            fadeTween = null;
        }
        hpTween?.Kill();
        hpTween = null;
        effectState = 0;
        Opacity = 0f;
        if (unit is not null) HealthBarManager.instance?.HideEnemiesBar(unit);
        UpdateManager.instance?.RemoveUpdate(this);
        toHp = -1f;
        unit = null;
    }

    protected override void OnDestroy() => UpdateManager.instance?.RemoveUpdate(this);
}
