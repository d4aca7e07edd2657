using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>The first level played in the window with the keys and the mouse: the home base dug out and
/// used for an exchange, then a mine dug out and one of its rows bought.</summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialPlayTests
{
    const float Dt = 1f / 60f;
    readonly WindowFixture fixture;

    public TutorialPlayTests(WindowFixture fixture) => this.fixture = fixture;

    static bool Hold(KeyCode key, Func<bool> until, float seconds)
    {
        Input.SetKey(key, true);
        bool ok = false;
        for (float t = 0; t < seconds && !(ok = until()); t += Dt) Runtime.Step(Dt);
        Input.SetKey(key, false);
        Runtime.Step(Dt);
        return ok || until();
    }

    static int Differs(RColor[,] a, RColor[,] b, GameObject go)
    {
        var r = RectTransform.Of(go).GetScreenRect();
        int n = 0;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(a.GetLength(0), (int)(r.y + r.height)); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(a.GetLength(1), (int)(r.x + r.width)); x++)
                if (!Pixels.Near(a[y, x], b[y, x], 10)) n++;
        return n;
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Digging_out_the_home_exchanging_there_and_buying_a_mine_row(int w, int h)
    {
        var window = fixture.Fresh(w, h);
        using var saves = new TempSaves("tutorial");
        void Shot(string name) => Frames.Shot(window, $"tutorial-{w}x{h}-{name}", w, h);
        try
        {
            GameBoot.Boot(1);
            // The quick start shows the level in the settings' orientation.
            SettingsManager.instance!.isLandscape = w > h;
            for (int i = 0; i < 30; i++) Runtime.Step(Dt);
            Assert.Equal((w, h), (Screen.width, Screen.height));
            var home = Home.instance!;
            var cover = home.GetComponentInChildren<CstrCollider>()!;
            Shot("start");

            // Dig the home base out: right along its first row, up, right again.
            Assert.True(Hold(KeyCode.D, () => cover.collidingBlocks.Count <= 2, 30f));
            Assert.True(Hold(KeyCode.W, () => cover.collidingBlocks.Count <= 1, 20f));
            // (Dirt yields a stone only now and then: the avatar carries a few for sure.)
            ResManager.instance!.AddResourceAmount(ResType.STONE, 3f);
            Assert.True(Hold(KeyCode.D, () => home.canInteract, 20f), "the home base was not dug out");
            // Standing by it as it comes out of the ground, the avatar's dwell runs at once: the home
            // exchanges directly, the coins fly to the top bar and it counts them.
            var rm = ResManager.instance!;
            var ui = UIController.instance!;
            var fly = ui.panel_Home!.GetComponent<HomeUI>()!.parent!.transform;
            int Flying() { int n = 0; for (int i = 0; i < fly.childCount; i++) if (fly.GetChild(i).gameObject.activeSelf) n++; return n; }
            bool exchanged = false;
            for (float t = 0; t < 3f && !(exchanged = rm.coinAmount > 0f); t += Dt) Runtime.Step(Dt);
            Assert.True(exchanged, "the dwell at the freed home exchanged nothing");
            Assert.True(Flying() > 0, "no coin flies to the top bar");
            for (int i = 0; i < 10; i++) Runtime.Step(Dt);
            Shot("home-free");
            for (int i = 0; i < 120; i++) Runtime.Step(Dt);
            var bar = (ResTopBar)rm.resTopBar!;
            Assert.Equal(NumberFormatTool.FormatNumber(Conv.Trunc(rm.coinAmount)), bar.coinTxt!.text);

            // Step away and come back: the dwell opens the exchange panel.
            home.SetDirectlyExchange(false);
            rm.SetStoneAmount(12f);
            var player = Player.instance!;
            Assert.True(Hold(KeyCode.A, () => player.playerInteraction!.interactionConstruction is null && Map.Po2Lo(player.transform.position).X <= 3f, 8f));
            // (A dwell completed on the way out may have opened it already: the test wants a fresh one.)
            ui.panel_Home!.SetActive(false);
            Runtime.Step(Dt);
            var before = window.RenderToPixels(w, h);
            Assert.True(Hold(KeyCode.D, () => ui.panel_Home!.activeSelf, 8f), "the dwell at the home opened no panel");
            Runtime.Step(Dt);
            var panel = HomeUI.instance!;
            var withPanel = window.RenderToPixels(w, h);
            Shot("exchange-panel");
            var coinBtn = panel.transform.Find("Window/CoinBtn")!.gameObject;
            Assert.True(Differs(before, withPanel, coinBtn) > 200, $"the exchange panel's coin button is not drawn: {Differs(before, withPanel, coinBtn)} at {RectTransform.Of(coinBtn).GetScreenRect()} screen {Screen.width}x{Screen.height}");

            Assert.Equal(12, panel.gainCoinAmount);
            float worth = rm.GetExchangeCoinAmount(), coinsBefore = rm.coinAmount;
            int icons = Math.Min(panel.gainCoinAmount, HomeUI.MaxIcons);
            Clicks.On(coinBtn);
            Assert.Equal(coinsBefore + worth, rm.coinAmount, 3);
            Assert.True(Flying() >= icons);
            for (int i = 0; i < 12; i++) Runtime.Step(Dt);
            Shot("icons-flying");
            for (int i = 0; i < 120; i++) Runtime.Step(Dt);
            Assert.Equal(NumberFormatTool.FormatNumber(Conv.Trunc(rm.coinAmount)), bar.coinTxt!.text);
            Assert.True(bar.coinUI!.activeInHierarchy);
            var counted = window.RenderToPixels(w, h);
            Assert.True(Differs(before, counted, bar.coinUI) > 100, "the coin counter of the top bar is not drawn");
            Clicks.On(panel.transform.Find("Window/Close")!.gameObject);
            Assert.False(ui.panel_Home!.activeSelf);

            // The stone mine above the start: dig it out, step back, dwell; its panel opens and pauses.
            var mine = (Mine)Map.instance!.constructions.First(c => c.panelType == PanelType.Cstr_StoneMine);
            Assert.True(Hold(KeyCode.A, () => Map.Po2Lo(player.transform.position).X <= 4f, 6f));
            Assert.True(Hold(KeyCode.W, () => mine.canInteract, 20f), "the stone mine was not dug out");
            Assert.True(Hold(KeyCode.S, () => Map.Po2Lo(player.transform.position).Z <= 2f, 6f));
            rm.SetCoinAmount(200f);
            Assert.True(Hold(KeyCode.W, () => ui.panel_MineUpgrade!.activeSelf, 8f), "the dwell at the mine opened no panel");
            Assert.Equal(0f, Time.timeScale);
            Runtime.Step(Dt);
            Shot("mine-panel");
            var mineUI = ui.panel_MineUpgrade!.GetComponent<MineUI>()!;
            var row = mineUI.upgradeCell[1].GetComponent<UpgradeCell>()!;
            var dig = mine.properties[UpgradeType.Mine_DigSpeed];
            float cost = dig.cost;
            Assert.Equal(Conv.Trunc(cost).ToString(System.Globalization.CultureInfo.InvariantCulture), row.costTxt!.text);
            Clicks.On(row.upgradeBtn!);
            Assert.Equal(1, dig.level);
            Assert.True(dig.cost > cost);
            Assert.Equal(200f - Conv.Trunc(cost), rm.coinAmount);
            Assert.Equal(NumberFormatTool.FormatNumber(Conv.Trunc(dig.cost)), row.costTxt.text);
            Runtime.Step(Dt);
            Shot("mine-row-bought");
        }
        finally
        {
            foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D }) Input.SetKey(k, false);
            Input.SetMouse(Vector2.Zero, false);
            Runtime.Reset();
        }
    }
}
