using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>The desktop stand-in of a rewarded video in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdOverlayTests
{
    readonly WindowFixture fixture;

    public AdOverlayTests(WindowFixture fixture) => this.fixture = fixture;

    static int Count(RColor[,] px, Func<RColor, bool> match)
    {
        int n = 0;
        foreach (var p in px) if (match(p)) n++;
        return n;
    }

    // The ad covers the whole window with its countdown panel while it plays, the close button's click
    // ends it, and the window shows the game again.
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void An_ad_covers_the_screen_counts_down_and_closes_on_its_button(int w, int h)
    {
        var window = fixture.Fresh(w, h);
        using var saves = new TempSaves("ad");
        try
        {
            GameBoot.Boot();
            Runtime.Step(1f / 60f);
            var ads = AdController.instance!;
            var sdk = ads.GetComponent<DesktopAdSdk>()!;
            sdk.mode = DesktopAdMode.Ok;
            sdk.seconds = 1f;
            int rewards = 0;
            bool Panel0(RColor p) => Pixels.Near(p, new RColor(0x27, 0x32, 0x4A, 255), 4);
            // The game behind the ad may show a few pixels of the panel's colour of its own.
            int before = Count(window.RenderToPixels(w, h), Panel0);
            ads.ViewAd(AdType.Test, () => rewards++);
            for (int i = 0; i < 10; i++) Runtime.Step(1f / 60f);

            bool Cover(RColor p) => p.R < 24 && p.G < 26 && p.B < 34;
            bool Panel(RColor p) => Pixels.Near(p, new RColor(0x27, 0x32, 0x4A, 255), 4);
            var px = window.RenderToPixels(w, h);
            Assert.True(Count(px, Cover) > w * h / 2, "the ad does not cover the window");
            Assert.True(Count(px, Panel) > 20000, "the countdown panel is not drawn");
            var overlay = sdk.playing!;
            Assert.StartsWith("广告剩余 1 秒", overlay.countdownLabel!.text);

            for (int i = 0; i < 60; i++) Runtime.Step(1f / 60f);
            Assert.Equal("奖励已获得", overlay.countdownLabel.text);
            Frames.Shot(window, $"ad-{w}x{h}", w, h);

            // A click on the close button, found where it is drawn (its colour at the top right).
            var close = overlay.closeButton!.GetComponent<OreGuard.Engine.UI.RectTransform>()!;
            var r = close.GetScreenRect();
            var at = new System.Numerics.Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
            Input.SetMouse(at, true); Runtime.Step(1f / 60f);
            Input.SetMouse(at, false); Runtime.Step(1f / 60f);
            Runtime.Step(1f / 60f);
            Assert.Equal(1, rewards);
            Assert.Null(sdk.playing);
            px = window.RenderToPixels(w, h);
            Assert.True(Count(px, Panel) < before + 100, "the ad is still drawn after its close");
        }
        finally
        {
            Runtime.Reset();
        }
    }

    // The wave chest's ad button in a level: the stand-in ad covers the chest, counts down, and after its
    // close the chest grants five times its reward and the wave goes on.
    [WindowFact]
    public void The_wave_chest_ad_button_plays_the_stand_in_ad_and_grants_five_times_the_reward()
    {
        const int w = 1280, h = 720;
        var window = fixture.Fresh(w, h);
        using var saves = new TempSaves("chest-ad");
        try
        {
            GameBoot.Boot(2);
            for (int i = 0; i < 10; i++) Runtime.Step(1f / 60f);
            var sdk = AdController.instance!.GetComponent<DesktopAdSdk>()!;
            sdk.mode = DesktopAdMode.Ok;
            sdk.seconds = 1f;
            bool goesOn = false;
            var reward = new List<DropItem> { new() { resType = ResType.COIN, minAmount = 40, maxAmount = 40 } };
            UIController.instance!.ReceiveInteraction(PanelType.Reward, new List<UIUnitMessage> { new RewardMessage(reward, () => goesOn = true, 1) });
            Runtime.Step(1f / 60f);
            var chest = GameObject.FindFirst<GainAwardChestUI>()!;
            Assert.True(chest.rewardADStarBtn!.activeInHierarchy, "the chest offers no ad");
            float coins = ResManager.instance!.coinAmount;

            chest.rewardADStarBtn.GetComponent<OreGuard.Engine.UI.Button>()!.onClick.Invoke();
            var overlay = sdk.playing!;
            Assert.NotNull(overlay);
            for (int i = 0; i < 30; i++) Runtime.Step(1f / 60f);
            Frames.Shot(window, "chest-ad", w, h);
            var px = window.RenderToPixels(w, h);
            Assert.True(Count(px, p => Pixels.Near(p, new RColor(0x27, 0x32, 0x4A, 255), 4)) > 20000, "the ad is not drawn over the chest");
            Assert.Equal(0f, Time.timeScale);
            for (int i = 0; i < 40; i++) Runtime.Step(1f / 60f);
            overlay.Close();
            Assert.Equal(coins, ResManager.instance.coinAmount);
            Runtime.Step(1f / 60f);
            Assert.Equal(coins + 200, ResManager.instance.coinAmount);
            Assert.True(goesOn);
            Assert.False(chest.gameObject.activeSelf);
        }
        finally
        {
            Runtime.Reset();
        }
    }
}
