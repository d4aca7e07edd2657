using System.Globalization;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// One stand-in ad on the screen: counts down on real time (the game is paused meanwhile), reports the
/// reward at zero, and closes on its button. A close before zero earns nothing.
/// </summary>
public sealed class DesktopAdOverlay : Component, IUpdate
{
    public Text? countdownLabel;
    public Text? closeLabel;
    public Button? closeButton;

    public float remaining;
    public bool rewarded;
    public string placement = "";

    DesktopAdSdk? owner;
    float failAt = -1f;
    bool ended;

    internal void Begin(DesktopAdSdk sdk, string placementId, float seconds, bool failHalfWay)
    {
        owner = sdk;
        placement = placementId;
        remaining = seconds;
        failAt = failHalfWay ? seconds / 2f : -1f;
        closeButton?.onClick.AddListener(Close);
        UpdateManager.instance?.AddUpdate(this);
        ShowTexts();
    }

    protected override void OnDestroy() => UpdateManager.instance?.RemoveUpdate(this);

    public void MyUpdate()
    {
        if (ended || rewarded) return;
        remaining -= Time.unscaledDeltaTime;
        if (failAt >= 0f && remaining <= failAt)
        {
            End();
            owner?.Failed(this, placement);
            return;
        }
        if (remaining <= 0f)
        {
            remaining = 0f;
            rewarded = true;
            owner?.Rewarded(placement);
        }
        ShowTexts();
    }

    /// <summary>The player closes the ad (early or after the reward).</summary>
    public void Close()
    {
        if (ended) return;
        End();
        owner?.Closed(this, placement);
    }

    void End()
    {
        ended = true;
        UpdateManager.instance?.RemoveUpdate(this);
        Destroy(gameObject);
    }

    void ShowTexts()
    {
        if (countdownLabel is not null)
            countdownLabel.text = rewarded
                ? "奖励已获得"
                : "广告剩余 " + MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " 秒";
        if (closeLabel is not null) closeLabel.text = rewarded ? "关闭广告" : "跳过（无奖励）";
    }
}
