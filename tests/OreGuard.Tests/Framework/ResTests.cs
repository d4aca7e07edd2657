/*
 * Tests ResManager through a ResWorld: gaining, spending and exchanging resources, the coins a new
 * game starts with, and what is saved. Amounts that belong to a level are kept apart from stars
 * and unlock flags, which last beyond it. Relic effects reach the amounts through the property
 * table of MetaBonusManager, and messages to the top bar are caught by the world's FakeResBar.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class ResTests : IDisposable
{
    readonly ResWorld w = new();
    ResManager Res => w.res;

    public void Dispose() => w.Dispose();

    [Fact]
    public void TheExchangeOfThreeStoneTwoGoldAndOneDiamondGives123Coins()
    {
        Res.AddResourceAmount(ResType.STONE, 3);
        Res.AddResourceAmount(ResType.GOLD, 2);
        Res.AddResourceAmount(ResType.DIAMOND, 1);
        // The quote is read before the exchange, since the exchange empties all three amounts it
        // is worked out from.
        Assert.Equal(123f, Res.GetExchangeCoinAmount());

        Res.ExchangeCoin();

        Assert.Equal(123, Res.GetResAmount(ResType.COIN));
        Assert.Equal((0f, 0f, 0f), (Res.stoneAmount, Res.goldAmount, Res.diamondAmount));
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 12f)]
    [InlineData(2, 7.2f)]
    public void RedGemsGiveWarCoinsShrunkByEachEquippedRedGemCurse(int curses, float expected)
    {
        w.relics.maxEquipCount = 4;
        for (int i = 0; i < curses; i++) Assert.True(w.relics.Equip(new BonusUnit(BonusType.红水晶诅咒, 0)));
        Res.NewGame();
        Res.AddResourceAmount(ResType.REDGEM, 4);

        // The quote ignores the curses and is 20 for four gems in each row. The exchange applies
        // them, each leaving 0.6 of the amount: 20, then 12, then 7.2.
        Assert.Equal(20f, Res.GetExchangeWarCoinAmount());
        Res.ExchangeWarCoin();

        Assert.Equal(expected, Res.warCoinAmount, 4);
        Assert.Equal(0f, Res.redGemAmount);
    }

    /// <summary>
    /// The chest value is a selector: 1 gives 1500 coins, 2 gives 3000, 3 and 4 both give 6000.
    /// Other values count as the coins themselves, as 0 and 7 show.
    /// </summary>
    [Theory]
    [InlineData(1f, 1500f)]
    [InlineData(2f, 3000f)]
    [InlineData(3f, 6000f)]
    [InlineData(4f, 6000f)]
    [InlineData(0f, 0f)]
    [InlineData(7f, 7f)]
    public void StartingCoinsFollowTheOpeningChestValue(float chest, float coins)
    {
        w.relics.properties[BonusType.开局宝箱] = chest;
        Res.NewGame();
        Assert.Equal(coins, Res.coinAmount);
    }

    [Fact]
    public void EachEquippedOpeningChestLevelStartsWithItsCoins()
    {
        var expected = new[] { 1500f, 3000f, 6000f, 6000f };
        for (int level = 0; level <= MetaBonusManager.LastLevel; level++)
        {
            var chest = new BonusUnit(BonusType.开局宝箱, level);
            w.relics.Equip(chest);
            Res.NewGame();
            Assert.Equal(expected[level], Res.coinAmount);
            // Taken off after each round, so the next level acts alone and does not add to this
            // one.
            w.relics.Unequip(chest);
        }
    }

    [Fact]
    public void TheBarOfAWorldWithoutSettingsIsThePortraitOneWhateverAnEarlierWorldChose()
    {
        // Only one world may stand at a time. The class's own Dispose runs on this one again at
        // the end, so ResWorld.Dispose has to bear a second call.
        w.Dispose();
        using (var earlier = new GameHarness())
        {
            earlier.Step();
            SettingsManager.instance!.isLandscape = true;
        }
        using var fresh = new ResWorld();
        fresh.res.AddResourceAmount(ResType.STONE, 5);
        // The new world has no settings manager. If the earlier landscape choice leaked through,
        // the popup would not reach the fake, which is set as the portrait bar.
        Assert.Equal(new[] { ResType.STONE }, fresh.bar.popups);
    }

    [Fact]
    public void TheFirstGainOfAResourceShowsItsPopupOnce()
    {
        // A gain of zero must not count as the first one, or the popup would come before the
        // player owns anything.
        Res.AddResourceAmount(ResType.GOLD, 0);
        Assert.False(Res.unlockGold);
        Res.AddResourceAmount(ResType.STONE, 5);
        Res.AddResourceAmount(ResType.STONE, 5);
        Res.AddResourceAmount(ResType.STAR, 1);
        Res.AddResourceAmount(ResType.STAR, 1);

        Assert.Equal(new[] { ResType.STONE, ResType.STAR }, w.bar.popups);
        Assert.True(Res.unlockStone);
        Assert.Contains(ResType.STONE, w.bar.changes);
    }

    /// <summary>
    /// The stars are added at each level, but the gain is remembered only from highest level 3 on.
    /// The ad then offers three times the last gain: 10 gives 30.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 10, 30)]
    public void AStarGainCountsForTheAdFromLevelThreeOn(int highest, int lastGain, int adGain)
    {
        w.level.highestLevel = highest;
        Res.AddResourceAmount(ResType.STAR, 10);
        Assert.Equal(10, Res.GetResAmount(ResType.STAR));
        Assert.Equal(lastGain, Res.GetLastStarGain());
        Assert.Equal(adGain, Res.GetAdStarGain());
    }

    [Theory]
    [InlineData(ResType.STAR)]
    [InlineData(ResType.COIN)]
    [InlineData(ResType.STONE)]
    public void SubtractingMoreThanIsHeldLeavesZero(ResType type)
    {
        Res.AddResourceAmount(type, 30);
        Res.SubResourceAmount(type, 50);
        Assert.Equal(0, Res.GetResAmount(type));
    }

    [Fact]
    public void TimeHoldsNoAmountAndHasNoIcon()
    {
        Res.AddResourceAmount(ResType.TIME, 5);
        Assert.Equal(0, Res.GetResAmount(ResType.TIME));
        Assert.Null(Res.GetCostIcon(ResType.TIME));
        // A number outside the enum gives null like TIME does, and does not throw.
        Assert.Null(Res.GetCostIcon((ResType)42));
        Assert.Equal("coin", Res.GetCostIcon(ResType.COIN));
    }

    [Fact]
    public void TheLevelUnloadClearsAmountsAndPricesButKeepsStars()
    {
        Res.AddResourceAmount(ResType.COIN, 500);
        Res.AddResourceAmount(ResType.STAR, 40);
        Res.stonePrice = 3;
        Res.ResetLevelAmounts();
        Assert.Equal(0f, Res.coinAmount);
        // The price falls back to 1 together with the amounts, while stars belong to the lasting
        // record and stay.
        Assert.Equal(1f, Res.stonePrice);
        Assert.Equal(40f, Res.starAmount);
    }

    [Fact]
    public void TheLevelRecordIsWrittenOnlyInPlayAndAContinuedLevelGetsItsAmountsBack()
    {
        GameController.gameState = GameState.Playing;
        Res.AddResourceAmount(ResType.COIN, 250);
        Res.AddResourceAmount(ResType.REDGEM, 6);
        Res.AddResourceAmount(ResType.STAR, 15);
        w.save.SaveGame();
        var levelRecord = File.ReadAllBytes(w.PathOf(ResManager.ResFile));

        // Outside play a save writes only the lasting record. The amounts are cleared first, so
        // writing the level record here would destroy what the player is to continue with. The
        // stars still move on to 15 + 5 = 20.
        GameController.gameState = GameState.Main;
        Res.ResetLevelAmounts();
        Res.AddResourceAmount(ResType.STAR, 5);
        w.save.SaveGame();
        Assert.Equal(levelRecord, File.ReadAllBytes(w.PathOf(ResManager.ResFile)));
        Assert.Equal(20f, SaveManager.LoadData<MetaResStorage>(ResManager.MetaResFile)!.starAmount);

        w.bar.popups.Clear();
        // With the flag cleared, coins restored through the normal gain path would unlock them
        // again and show a popup. Neither may happen, so ContinueGame has to set the amounts
        // directly.
        Res.unlockCoin = false;
        Res.ContinueGame();
        Assert.Equal((250f, 6f), (Res.coinAmount, Res.redGemAmount));
        Assert.Empty(w.bar.popups);
        Assert.False(Res.unlockCoin);
    }

    [Fact]
    public void FlagsAndStarsSurviveARestart()
    {
        Res.AddResourceAmount(ResType.DIAMOND, 1);
        Res.AddResourceAmount(ResType.STAR, 12);
        w.save.SaveGame();

        var second = new GameObject("res2").AddComponent<ResManager>();
        w.h.Step();
        Assert.False(second);                            // a second copy removes itself
        Assert.Same(Res, ResManager.instance);
        // While the first manager lives, another copy removes itself, so it must be gone before a
        // new one can load the files.
        EngineObject.DestroyImmediate(Res.gameObject);
        var again = new GameObject("res3").AddComponent<ResManager>();
        again.Init();
        Assert.True(again.unlockDiamond);
        Assert.Equal(12f, again.starAmount);
        // Init brings back only the flags and the stars; level amounts stay at zero.
        Assert.Equal(0f, again.diamondAmount);
    }
}
