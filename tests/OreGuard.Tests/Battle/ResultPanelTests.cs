/*
 * Drives the end-of-level and chest panels as a player would: each test starts a battle,
 * instantiates a panel template on its own canvas, fills it through SetInfo, calls the click
 * handlers directly and reads back the results. Rewards are checked as a difference from the
 * amount read beforehand. The level's outcome is caught by subscribing to LevelManager's events
 * before the button is pressed.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class ResultPanelTests
{
    /// <summary>
    /// Call it with a battle already running, since the panels' buttons act on its managers. T must
    /// sit on the template's root object, because GetComponent is asked of that object and not of
    /// its children.
    /// </summary>
    static T Panel<T>(string template) where T : Component
    {
        var canvas = new GameObject("TestCanvas");
        canvas.AddComponent<Canvas>();
        var go = EngineObject.Instantiate(Templates.Get(template), canvas.transform);
        return go.GetComponent<T>()!;
    }

    static string Txt(Text? t) => t!.text;

    [Fact]
    public void TheVictoryPanelTotalsTheScoresAndCollectingTheStarsConcludesAWin()
    {
        using var h = BattleWorld.Playing();
        var res = ResManager.instance!;
        float stars = res.starAmount;
        bool? won = null;
        LevelManager.instance!.OnSuccess += () => won = true;
        var p = Panel<EndStatisticUI>("VictoryPanel");
        // The four scores add up to 500 + 300 + 200 + 100 = 1100 and the X3 text shows three times
        // that; the star count stays out of the sum.
        p.SetInfo(cstrBreak: 500, leftTime: 300, economy: 200, star: 3, excessive: 100);
        Assert.Equal("1100", Txt(p.totalScore));
        Assert.Equal("3300", Txt(p.ADscoreX3Txt));
        Assert.Equal("3", Txt(p.starTxt));
        Assert.False(p.starPage!.activeSelf);
        p.OnClickContinue();
        // The page is turned by an animation, which needs frames to run before the star page
        // shows.
        h.Step(2);
        Assert.True(p.starPage.activeSelf, "the animation did not turn to the star page");
        Assert.False(p.totalScore!.gameObject.activeInHierarchy, "the scores stay under the star page");

        p.OnClickGainStar();
        Assert.Equal(stars + 3f, res.starAmount);
        Assert.Contains(Log.Entries, e => e.Message.Contains("获得:3个星星"));
        Assert.True(won);
        Assert.False(p.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingByTheMenuButtonGrantsNoStarsButConcludesTheOutcome(bool victory)
    {
        using var h = BattleWorld.Playing();
        var res = ResManager.instance!;
        float stars = res.starAmount;
        string? outcome = null;
        LevelManager.instance!.OnSuccess += () => outcome = "win";
        LevelManager.instance.OnFailure += () => outcome = "loss";
        StatisticPanel p = victory ? Panel<EndStatisticUI>("VictoryPanel") : Panel<DefeatStatisticUI>("DefeatPanel");
        // Four stars are on offer, so a menu button that granted them would change the balance
        // checked below.
        p.SetInfo(10, 10, 10, 4, 0);
        p.OnClickBackToMainMenu();
        Assert.Equal(stars, res.starAmount);
        Assert.Equal(victory ? "win" : "loss", outcome);
    }

    [Fact]
    public void TheDefeatPanelsGainButtonGrantsItsStarsAndConcludesALoss()
    {
        using var h = BattleWorld.Playing();
        var res = ResManager.instance!;
        float stars = res.starAmount;
        bool lost = false;
        LevelManager.instance!.OnFailure += () => lost = true;
        var p = Panel<DefeatStatisticUI>("DefeatPanel");
        p.SetInfo(1, 2, 3, 2, 0);
        p.OnClickGainStar();
        Assert.Equal(stars + 2f, res.starAmount);
        Assert.True(lost);
    }

    /// <summary>
    /// The item's top amount is 40, so the plain reward adds 40 and the ad reward 5 × 40 = 200.
    /// </summary>
    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, 200f)]
    public void TheChestPreviewsFiveTimesShowsThePlainRewardOpenAndAddsOneOrTheOther(bool byAd, float gained)
    {
        using var h = BattleWorld.Playing();
        var res = ResManager.instance!;
        if (AdController.instance) AdController.instance!.useAd = false;
        float gold = res.goldAmount;
        int calls = 0;
        var chest = Panel<GainAwardChestUI>("RewardChestPanel");
        var items = new List<DropItem> { new() { resType = ResType.GOLD, minAmount = 1, maxAmount = 40 } };
        chest.SetInfo(items, () => calls++, showAD: true);
        Assert.True(chest.rewardADStarBtn!.activeSelf);
        Assert.True(chest.ADcellList[0].gameObject.activeSelf);
        // One item fills one preview cell; the next cell in the list has to stay hidden.
        Assert.False(chest.ADcellList[1].gameObject.activeSelf);
        Assert.Equal(NumberFormatTool.FormatNumber(200), Txt(chest.ADcellList[0].amountTxt));

        chest.OnClickOpenChest();
        h.Step();
        var row = Assert.Single(chest.resPrt!.Children);
        Assert.Equal(NumberFormatTool.FormatNumber(40), Txt(row.GetComponent<ResCell>()!.amountTxt));

        // Set before collecting, because the log line of the plain reward names this wave number.
        EnemyManager.instance!.curWave = 2;
        if (byAd) chest.OnClickGainAwardByAD(); else chest.OnClickGainAward();
        chest.OnClickGainAward();            // a second press finds the chest closed
        Assert.Equal(gold + gained, res.goldAmount);
        Assert.Equal(1, calls);
        Assert.Contains(Log.Entries, e => e.Message.Contains(byAd ? "成功获得5倍奖励！" : "第2波战斗胜利!"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("[ad hint]"));
    }
}
