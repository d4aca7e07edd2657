using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Buildings;

/// <summary>The first level's start, played with the keys: dig the home base out, exchange, hire a miner.</summary>
public class Level1TutorialPlayTests
{
    static bool Hold(GameHarness h, KeyCode key, Func<bool> until, float seconds)
    {
        Input.SetKey(key, true);
        bool ok = h.RunUntil(until, seconds);
        Input.SetKey(key, false);
        h.Step();
        return ok;
    }

    [Fact]
    public void DiggingOutTheHomeAndExchangingAtIt()
    {
        using var h = new GameHarness(quickStartLevel: 1);
        h.Step();
        var map = Map.instance!;
        var home = Home.instance!;
        var cover = home.GetComponentInChildren<CstrCollider>()!;
        Assert.Equal(4, cover.collidingBlocks.Count);
        Assert.True(Hold(h, KeyCode.D, () => cover.collidingBlocks.Count <= 2, 30f), "digging right did not clear the home's first row");
        Assert.True(Hold(h, KeyCode.W, () => cover.collidingBlocks.Count <= 1, 20f), "digging up did not clear the third block");
        Assert.True(Hold(h, KeyCode.D, () => home.canInteract, 20f), "digging right again did not free the home");
        var rm = ResManager.instance!;
        // Standing by the home as it comes out of the ground, the avatar's dwell starts at once and the
        // home exchanges directly.
        Assert.True(h.RunUntil(() => rm.coinAmount > 0f, 3f), "the dwell at the freed home exchanged nothing");
        Assert.Equal(0f, rm.stoneAmount);
        rm.SetStoneAmount(3f);
        home.SetDirectlyExchange(false);
        var ui = UIController.instance!;
        // The avatar stood at the home while digging it out: it steps away and back, and the dwell opens the exchange panel.
        var interaction = Player.instance!.playerInteraction!;
        Assert.True(Hold(h, KeyCode.A, () => interaction.interactionConstruction is null && Map.Po2Lo(Player.instance.transform.position).X <= 3f, 6f));
        Assert.True(Hold(h, KeyCode.D, () => ui.panel_Home!.activeSelf, 6f), "the dwell at the home opened no panel");
        var panel = HomeUI.instance!;
        h.Step();
        int preview = Conv.Trunc(rm.stoneAmount) + 10 * Conv.Trunc(rm.goldAmount);
        Assert.True(preview > 0);
        Assert.Equal(preview, panel.gainCoinAmount);
        float worth = rm.GetExchangeCoinAmount() + rm.coinAmount;
        panel.GainCoinBtn();
        Assert.Equal(worth, rm.coinAmount, 3);
        var bar = (ResTopBar)rm.resTopBar!;
        Assert.Equal(NumberFormatTool.FormatNumber(Conv.Trunc(rm.coinAmount)), bar.coinTxt!.text);
    }
}
