using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// Short messages for the player: floating texts, warning texts, the ad-reward banner and the two
/// timed banners of the curse relics and the fourth relic slot. Every floating hint is a pooled copy
/// of its template; it stays <see cref="hintLife"/> seconds of game time and goes back to its pool,
/// timed on this manager's object, which lives for the whole run.
/// </summary>
public class HintManager : Component
{
    /// <summary>The ordinary floating hint; its first child carries the text label.</summary>
    public GameObject? hintPfb;
    /// <summary>The warning-styled floating hint; its first child carries the text label.</summary>
    public GameObject? dangerHintPfb;
    /// <summary>The ad-reward banner (no text is set on it).</summary>
    public GameObject? adHintPfb;
    public static HintManager? instance;
    public Pool? hintPool, dangerHintPool, adHintPool;
    /// <summary>Banner announcing that curse relics are now available.</summary>
    public GameObject? negaBonusHint;
    /// <summary>Banner announcing the fourth relic slot.</summary>
    public GameObject? fourthEquipPosHint;

    /// <summary>Seconds of game time a floating hint stays.</summary>
    public float hintLife = 4f;
    /// <summary>Seconds of game time each of the two banners stays.</summary>
    public float bannerTime = 3f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => GetPools();

    // A hint asked for before this manager's first frame (another manager's start-up) gets its pools then.
    void GetPools()
    {
        if (hintPool is not null) return;
        var ppm = PublicPoolManager.instance;
        if (!ppm.IsAlive()) return;
        if (hintPfb is not null) hintPool = ppm.GetPool(hintPfb, gameObject);
        if (dangerHintPfb is not null) dangerHintPool = ppm.GetPool(dangerHintPfb, gameObject);
        if (adHintPfb is not null) adHintPool = ppm.GetPool(adHintPfb, gameObject);
    }

    // Every hint also leaves a line in the log.
    public void ShowText(string text) { Log.Info("[hint] " + text); GetPools(); Show(hintPool, text); }

    public void ShowWarningText(string text) { Log.Info("[warning hint] " + text); GetPools(); Show(dangerHintPool, text); }

    public void ShowADHint() { Log.Info("[ad hint]"); GetPools(); Show(adHintPool, null); }

    void Show(Pool? pool, string? text)
    {
        if (pool is null) return;
        var go = pool.CreateFromPool(transform.position, Quaternion.Identity);
        if (text is not null && go.transform.childCount > 0)
        {
            var label = go.transform.GetChild(0).GetComponent<Text>();
            if (label is not null) label.text = text;
        }
        go.transform.SetParent(transform, true);
        StartCoroutine(pool.ReturnPool(go, hintLife));
    }

    public void ShowNegaBonusHint()
    {
        Log.Info("[curse relics hint]");
        if (negaBonusHint.IsAlive()) negaBonusHint.SetActive(true);
        Invoke(nameof(HideNegaBonusHint), bannerTime);
    }

    public void HideNegaBonusHint()
    {
        if (negaBonusHint.IsAlive()) negaBonusHint.SetActive(false);
        ShowFourthEquipPosHint();
    }

    public void ShowFourthEquipPosHint()
    {
        Log.Info("[fourth slot hint]");
        if (fourthEquipPosHint.IsAlive()) fourthEquipPosHint.SetActive(true);
        Invoke(nameof(HideFourthEquipPosHint), bannerTime);
    }

    public void HideFourthEquipPosHint()
    {
        if (fourthEquipPosHint.IsAlive()) fourthEquipPosHint.SetActive(false);
    }
}
