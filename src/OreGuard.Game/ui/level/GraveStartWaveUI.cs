using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The grave panel: the offer to start the next wave now, with the score bonus that earns.</summary>
public class GraveStartWaveUI : Component, IUpdate
{
    public Action? callback;
    public Text? btnText;
    public Text? scoreTxt;
    public GameObject? level1wave1BG;
    public Text? level1wave1Txt;
    public float timeCD;

    public void SetCallBack(Action? cb)
    {
        callback = cb;
        bool tutorial = EnemyManager.instance?.atWave is { onlyManually: true };
        if (level1wave1BG.IsAlive()) level1wave1BG.SetActive(tutorial);
        if (level1wave1Txt)
            level1wave1Txt!.text = tutorial
                ? "敌人不会打你，但你可以打他们\n大本营被摧毁即失败，消灭敌人即胜利！"
                : "提前迎击敌人，会在关卡结束时得到更高的分数";
        if (btnText.IsAlive()) btnText.text = tutorial ? "迎击敌人！" : "提前迎击";
    }

    protected override void OnEnable()
    {
        UpdateManager.instance?.AddUpdate(this);
        if (scoreTxt.IsAlive()) scoreTxt.text = "";
    }

    protected override void OnDisable() => UpdateManager.instance?.RemoveUpdate(this);

    public void MyUpdate()
    {
        timeCD += Time.deltaTime;
        if (timeCD <= 0.1f) return;
        timeCD = 0f;
        if (scoreTxt && EnemyManager.instance is { } em)
            scoreTxt!.text = NumberFormatTool.FormatNumber(Conv.Trunc(em.GetAdvanceScore()));
    }

    /// <summary>The start button.</summary>
    public void OnClick()
    {
        callback?.Invoke();
        gameObject.SetActive(false);
    }

    /// <summary>The close button: the panel goes away and the wave keeps its countdown.</summary>
    public void OnClickClose() => gameObject.SetActive(false);
}
