using System.Globalization;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// A level's result panel: the score page with its five numbers, then the star page; collecting the
/// stars (or leaving without them) concludes the level. The victory and defeat panels differ only in
/// the outcome they conclude and the sound they play.
/// </summary>
public abstract class StatisticPanel : Component
{
    public Text? economyScore, cstrBreakScore, leftTimeScore, excessiveScore, totalScore, starTxt;
    public Animator? anim;
    public int amount;
    public Text? ADscoreTxt, ADscoreX3Txt;
    public GameObject? pointPage;
    public GameObject? starPage;
    public GameObject? scoreObj;

    /// <summary>Whether this panel concludes a victory.</summary>
    protected abstract bool Win { get; }

    protected override void Awake() => anim = GetComponent<Animator>();

    protected override void OnEnable() => RestartAnimation();

    void RestartAnimation()
    {
        ShowScores(true);
        if (anim.IsAlive()) anim.enabled = false;
        if (starPage.IsAlive()) starPage.SetActive(false);
        if (anim.IsAlive()) anim.enabled = true;
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    static void Put(Text? t, string s) { if (t.IsAlive()) t.text = s; }

    public void SetInfo(int cstrBreak, int leftTime, int economy, int star, int excessive)
    {
        Put(economyScore, Num(economy));
        Put(cstrBreakScore, Num(cstrBreak));
        Put(leftTimeScore, Num(leftTime));
        Put(excessiveScore, Num(excessive));
        int total = unchecked(leftTime + cstrBreak + economy + excessive);
        Put(totalScore, Num(total));
        amount = star;
        Put(starTxt, Num(star));
        Put(ADscoreTxt, totalScore ? totalScore!.text : Num(total));
        Put(ADscoreX3Txt, Num(unchecked(total * 3)));
        AudioManager.PlayAudio(Win ? "游戏胜利" : "游戏失败");
        RestartAnimation();
    }

    /// <summary>The score page's button: the animation moves on to the star page.</summary>
    public void OnClickContinue()
    {
        if (anim.IsAlive()) anim.SetTrigger("Continue");
    }

    /// <summary>Called by the panel's animation when it reaches the star page: the scores fade out under it.</summary>
    public void ShowStarPage()
    {
        ShowScores(false);
        if (starPage.IsAlive()) starPage.SetActive(true);
    }

    void ShowScores(bool on)
    {
        if (pointPage.IsAlive() && pointPage.GetComponent<CanvasGroup>() is { } g)
        {
            g.alpha = on ? 1f : 0f;
            g.interactable = g.blocksRaycasts = on;
        }
        if (scoreObj.IsAlive()) scoreObj.SetActive(on);
    }

    public void OnClickGainStar()
    {
        if (anim.IsAlive()) anim.enabled = false;
        if (pointPage.IsAlive() && pointPage.GetComponent<CanvasGroup>() is { } g) g.alpha = 1f;
        if (starPage.IsAlive()) starPage.SetActive(false);
        if (scoreObj.IsAlive()) scoreObj.transform.localPosition = new Vector3(0f, -214f, 0f);
        if (anim.IsAlive()) anim.enabled = true;
        HintManager.instance?.ShowText("获得:" + Num(amount) + "个星星");
        ResManager.instance?.AddResourceAmount(ResType.STAR, amount);
        gameObject.SetActive(false);
        LevelManager.instance?.ConcludeLevel(Win);
    }

    public void OnClickBackToMainMenu()
    {
        gameObject.SetActive(false);
        if (Win) ResManager.instance?.AddResourceAmount(ResType.STAR, 0f);
        LevelManager.instance?.ConcludeLevel(Win);
    }
}
