/*
 * Tests MetaBonusManager through a ResWorld: how equipped relics change the property table, how
 * equal relics merge in the bag, what the shop offers and charges, and what survives in the save
 * file. A relic enters through AddBonus or PurchaseBonus, may merge with others, and acts on the
 * properties only while equipped. Most tests work on the repository's tables, while some put
 * made-up numbers under one probe kind. The restart tests replace the whole world and read
 * everything back from disk.
 */
using System.Text;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class RelicTests : IDisposable
{
    /// <summary>
    /// The kind whose table entry SetProbe overwrites, so that the arithmetic tests do not depend
    /// on the repository's numbers.
    /// </summary>
    const BonusType Probe = BonusType.懒猫的护目镜;
    /// <summary>
    /// Not readonly, because some tests swap in another world. Mb reads through this field at each
    /// use and so follows the swap, but a manager kept in a local would not.
    /// </summary>
    ResWorld w = new();
    MetaBonusManager Mb => w.relics;

    public void Dispose() => w.Dispose();

    /// <summary>Gives the probe kind a computation, cap and per-level values of its own.</summary>
    MetaBonusInfo SetProbe(BonusComputation computation, float ini, float cap, params float[] values)
    {
        var info = new MetaBonusInfo { computation = computation, iniValue = ini, maxValue = cap, description = "值 <value>!" };
        // Four levels are filled whatever is passed: values not given become 0, rarities run from
        // 0 to 3, and prices are 10, 20, 30 and 40.
        for (int i = 0; i < 4; i++) info.perLevel.Add(new BonusInfoUnit { value = i < values.Length ? values[i] : 0, rarity = (Rarity)i, price = 10 * (i + 1) });
        Mb.bonusInfos[Probe] = info;
        // The running value is reset along with the entry, or the test would start from the
        // initial value of the replaced one.
        Mb.properties[Probe] = ini;
        return info;
    }

    /// <summary>
    /// With Addition, 30 and 40 give 70, cut to 50 by the cap, while a cap of 0 means no cap.
    /// Multiply gives 1.2 * 1.5 = 1.8, or 1.6 when capped. Max gives 5 even under a cap of 4, so
    /// the cap does not apply there. Taking the second relic off the capped 50 must give 30, not 50
    /// - 40 = 10, so the cap may not swallow what was added.
    /// </summary>
    [Theory]
    [InlineData(BonusComputation.Addition, 0f, 50f, 30f, 40f, 50f, 30f)]
    [InlineData(BonusComputation.Addition, 0f, 0f, 30f, 40f, 70f, 30f)]
    [InlineData(BonusComputation.Multiply, 1f, 0f, 1.2f, 1.5f, 1.8f, 1.2f)]
    [InlineData(BonusComputation.Multiply, 1f, 1.6f, 1.2f, 1.5f, 1.6f, 1.2f)]
    [InlineData(BonusComputation.Max, 0f, 4f, 3f, 5f, 5f, 3f)]
    [InlineData(BonusComputation.Max, 0f, 4f, 5f, 3f, 5f, 5f)]
    public void EquippedRelicsFoldIntoTheTableWithTheirCapAndUnfoldOnUnequip(
        BonusComputation computation, float ini, float cap, float first, float second, float both, float afterSecondOff)
    {
        SetProbe(computation, ini, cap, first, second);
        var a = new BonusUnit(Probe, 0);
        var b = new BonusUnit(Probe, 1);
        Mb.Equip(a);
        Mb.Equip(b);
        Assert.Equal(both, Mb.properties[Probe], 4);

        Mb.Unequip(b);
        Assert.Equal(afterSecondOff, Mb.properties[Probe], 4);
        Mb.Unequip(b);                                  // not equipped: nothing
        Mb.Unequip(a);
        Assert.Equal(ini, Mb.properties[Probe]);
    }

    [Fact]
    public void EquippingStopsAtTheLimit()
    {
        for (int i = 0; i < 3; i++) Assert.True(Mb.Equip(new BonusUnit(BonusType.时间魔杖, 0)));
        var fourth = new BonusUnit(BonusType.时间魔杖, 0);
        // The refusal is told by the return value alone; the list and the property are checked
        // afterwards to show that the fourth relic left no trace.
        Assert.False(Mb.Equip(fourth));
        Assert.Equal(3, Mb.equips.Count);
        Assert.Equal(45f, Mb.properties[BonusType.时间魔杖]);
    }

    [Fact]
    public void EveryKindHasItsTableDataAndTheTableStartsAtTheInitialValues()
    {
        foreach (BonusType kind in Enum.GetValues<BonusType>())
        {
            var info = Mb.GetInfo(kind);
            // Kinds numbered 22 and up are the curses, and exactly these have their data in
            // negaBonusInfos; GetInfo has to find both sorts.
            Assert.Equal((int)kind >= 22, Mb.negaBonusInfos.ContainsKey(kind));
            Assert.Equal(4, info.perLevel.Count);
            Assert.Equal(info.iniValue, Mb.properties[kind]);
            for (int l = 0; l < 4; l++)
            {
                // The level index doubles as the rarity, so the order of the entries in perLevel
                // matters.
                Assert.Equal((Rarity)l, info.perLevel[l].rarity);
                Assert.True(info.perLevel[l].price > 0, $"{kind} level {l} has no price");
                Assert.DoesNotContain(MetaBonusInfo.ValuePlaceholder, new BonusUnit(kind, l).Description);
            }
        }
        Assert.Equal(0f, Mb.GetScoreFactor());
        Assert.Same(Mb, MetaBonusManager.instance);
        // Equipping comes last, because it changes the table whose initial values are checked
        // above.
        Mb.Equip(new BonusUnit(BonusType.石头之灵, 2));
        Assert.Equal(3f, MetaBonusManager.RelicValue(BonusType.石头之灵));
    }

    [Fact]
    public void TheCursesMakeTheScoreFactor()
    {
        // Curse values are percentages that add up: 20 gives 0.2, and 20 + 15 gives 0.35. They are
        // written straight into the table, so no curse has to be equipped.
        Mb.properties[BonusType.时间诅咒] = 20f;
        Assert.Equal(0.2f, Mb.GetScoreFactor(), 5);
        Mb.properties[BonusType.亡灵剑诅咒] = 15f;
        Assert.Equal(0.35f, Mb.GetScoreFactor(), 5);
    }

    [Theory]
    [InlineData(12.5f, false, "值 12.5!")]
    [InlineData(3f, false, "值 3!")]
    [InlineData(0.5f, true, "自己的话")]
    public void ADescriptionShowsTheLevelsValueUnlessTheLevelHasItsOwnText(float value, bool own, string expected)
    {
        // Level 1 gets twice the value of level 0, so the text after an upgrade differs from the
        // current one: 12.5 now, 25 afterwards. Level 0 alone gets its own text, and the upgrade
        // text must still come from the template. The last level has no next one and gives an
        // empty string.
        var info = SetProbe(BonusComputation.Addition, 0, 0, value, value * 2);
        info.perLevel[0].overrideDescription = own;
        info.perLevel[0].description = "自己的话";
        var relic = new BonusUnit(Probe, 0);
        Assert.Equal(expected, relic.Description);
        Assert.Equal($"值 {(value * 2).ToString(System.Globalization.CultureInfo.InvariantCulture)}!", relic.AfterUpgradeDescription);
        Assert.Equal("", new BonusUnit(Probe, 3).AfterUpgradeDescription);
    }

    [Theory]
    [InlineData(BonusType.懒猫的护目镜, "plus")]
    [InlineData(BonusType.防御塔诅咒, "plus")]
    [InlineData(BonusType.振金小盾牌, "shield")]
    [InlineData(BonusType.哈尔的移动炮塔, "turret")]
    public void PanelIconsFallBackToThePromotionPotion(BonusType kind, string icon)
    {
        // The first two kinds in the table have no icon of their own here and get this first one;
        // the other two must keep theirs.
        Mb.进阶药水 = "plus"; Mb.振金小盾牌 = "shield"; Mb.哈尔的移动炮塔 = "turret";
        Assert.Equal(icon, Mb.GetBonusIcon(kind));
    }

    // ---- the bag ----

    static BonusUnit U(BonusType t, int level) => new(t, level);

    [Fact]
    public void AThirdEqualRelicMergesIntoTheNextLevelAndIsEquipped()
    {
        // Two equal relics wait in the bag and the bought one makes three. The two are used up and
        // the bought object itself rises to level 1, so a reference to it stays valid. The list of
        // merges holds a separate object, which a later rise of the relic cannot change.
        Mb.bag.Add(U(BonusType.林克的大师剑, 0));
        Mb.bag.Add(U(BonusType.林克的大师剑, 0));
        var bought = U(BonusType.林克的大师剑, 0);

        Mb.AddBonus(bought);

        var only = Assert.Single(Mb.bag);
        Assert.Same(bought, only);
        Assert.Equal(1, only.level);
        var m = Assert.Single(Mb.merged);
        Assert.NotSame(bought, m);
        Assert.Equal((BonusType.林克的大师剑, 1), (m.type, m.level));
        Assert.Contains(bought, Mb.equips);
        Assert.Equal(10f, Mb.properties[BonusType.林克的大师剑]);
    }

    // Only relics of the bought one's kind and level count towards a merge, and only they are used up.
    // K is the bought kind, O another one; the digit is the level.
    [Theory]
    [InlineData("K0 K0", "K1")]
    [InlineData("O0 O0", "O0 O0 K0")]
    [InlineData("K1 K1", "K1 K1 K0")]
    [InlineData("K0 O0", "K0 O0 K0")]
    [InlineData("K0 K0 O0 K1", "O0 K1 K1")]
    public void AMergeTakesOnlyRelicsOfTheSameKindAndLevel(string inBag, string after)
    {
        // The letter picks the kind, and subtracting '0' turns the digit character into the level
        // number.
        static BonusUnit Parse(string code) => U(code[0] == 'K' ? BonusType.钻石之灵 : BonusType.石头之灵, code[1] - '0');
        static string Show(BonusUnit u) => (u.type == BonusType.钻石之灵 ? "K" : "O") + u.level;
        Mb.bag.AddRange(inBag.Split(' ').Select(Parse));
        // In the last row both K0 go into the bought relic, which becomes K1 and stands at the
        // end. With the K1 already there that makes only two, so no second merge follows and O0 K1
        // K1 remains.
        Mb.AddBonus(U(BonusType.钻石之灵, 0));
        Assert.Equal(after, string.Join(" ", Mb.bag.Select(Show)));
    }

    [Fact]
    public void MergesCascadeAndAnnounceTheHighestFirst()
    {
        var k = BonusType.钻石之灵;
        // The bought level 0 relic uses up the two of level 0 and becomes level 1, then uses up
        // the two of level 1 and becomes level 2. The other kind stays. Both results are
        // announced, the later and higher one in front.
        Mb.bag.AddRange(new[] { U(k, 0), U(k, 0), U(k, 1), U(k, 1), U(BonusType.石头之灵, 0) });

        Mb.AddBonus(U(k, 0));

        Assert.Equal(new[] { (BonusType.石头之灵, 0), (k, 2) }, Mb.bag.Select(u => (u.type, u.level)));
        Assert.Equal(new[] { 2, 1 }, Mb.merged.Select(u => u.level));
    }

    [Fact]
    public void TheLastLevelNeverMerges()
    {
        var k = BonusType.黄金之灵;
        // Level 3 is the last, so three equal relics have nothing to become and all stay in the
        // bag.
        Mb.bag.AddRange(new[] { U(k, 3), U(k, 3) });
        Mb.AddBonus(U(k, 3));
        Assert.Equal(3, Mb.bag.Count);
        Assert.Empty(Mb.merged);
    }

    [Fact]
    public void AMergeTakesTheEffectOfConsumedEquippedRelicsOutBeforeTheResultGoesIn()
    {
        var k = BonusType.史蒂夫的铁镐;
        var a = U(k, 0);
        var b = U(k, 0);
        Mb.bag.AddRange(new[] { a, b });
        Mb.Equip(a);
        Mb.Equip(b);
        // A relic of another kind fills the third and last slot, so the result can be equipped
        // only if the merge frees the slots of the two it consumes.
        Mb.Equip(U(BonusType.黄油啤酒, 0));
        Assert.Equal(40f, Mb.properties[k]);

        var bought = U(k, 0);
        Mb.AddBonus(bought);

        // The result is equipped behind the relic that stayed. The value is 40 both before and
        // after, but first from two level 0 relics and then from one of level 1; an effect left
        // behind by a consumed relic would show as a different sum.
        Assert.Equal(new[] { BonusType.黄油啤酒, k }, Mb.equips.Select(u => u.type));
        Assert.Same(bought, Mb.equips[1]);
        Assert.Equal(40f, Mb.properties[k]);          // one level-1 pickaxe alone
    }

    [Fact]
    public void APurchaseTakesTheStarsBeforeTheRelicIsAddedAndSaved()
    {
        w.save.AddSaver(w.res);
        w.save.AddSaver(Mb);
        w.res.AddResourceAmount(ResType.STAR, 200);
        var offer = Mb.GetShopBonusList()[0];
        int price = offer.Price;
        // The probe is a saver itself and notes the star amount at each save, so it shows in which
        // order payment and saving happened. If the relic were saved before the payment, a restart
        // at that point could give the relic and the stars back together.
        var probe = new StarProbe(w.res);
        w.save.AddSaver(probe);
        Assert.True(Mb.PurchaseBonus(offer));

        Assert.Equal(new[] { 200f - price }, probe.seen);     // one save pass, after the stars were taken
        Assert.Equal(200f - price, SaveManager.LoadData<MetaResStorage>(ResManager.MetaResFile)!.starAmount);
        // Loading makes new objects, so the saved relic is looked for by its type and not by
        // reference.
        Assert.Contains(SaveManager.LoadData<MetaBonusStorage>(MetaBonusManager.SaveFile)!.bag, u => u.type == offer.type);
        Assert.DoesNotContain(offer, Mb.shopList);

        var next = Mb.shopList[0];
        // One star short: the purchase is refused, the offer stays in the shop and the stars are
        // left alone.
        w.res.SetStarAmount(next.Price - 1);
        Assert.False(Mb.PurchaseBonus(next));
        Assert.Contains(next, Mb.shopList);
        Assert.Equal(next.Price - 1, w.res.GetResAmount(ResType.STAR));

        // Exactly the price is enough, and leaves nothing.
        w.res.SetStarAmount(next.Price);
        Assert.True(Mb.PurchaseBonus(next));
        Assert.Equal(0, w.res.GetResAmount(ResType.STAR));
        Assert.Contains(next, Mb.bag);
    }

    [Fact]
    public void TheBagSortsEquippedFirstThenByPrinciple()
    {
        var a = U(BonusType.石头之灵, 0);
        var b = U(BonusType.时间魔杖, 2);
        var c = U(BonusType.黄油啤酒, 1);
        var d = U(BonusType.振金小盾牌, 1);
        Mb.bag.AddRange(new[] { a, b, c, d });
        Mb.Equip(a);

        Mb.SortBag();
        // The equipped relic comes first although its level is the lowest. By default the level 2
        // relic then leads the two of level 1; sorting by name puts it last, so the level no
        // longer decides.
        Assert.Equal(new[] { a, b, c, d }, Mb.bag);
        Mb.sortPrinciple = BonusSortPrinciple.Name;
        Mb.SortBag();
        Assert.Equal(new[] { a, c, d, b }, Mb.bag);
    }

    // ---- the shop ----

    [Fact]
    public void TheShopDrawsFourOffersFromTheLevelZeroAndLevelOnePools()
    {
        // Each of the 22 kinds that are not curses is in the pool three times. This world's
        // highest level is 5, so no curses have joined yet.
        Assert.Equal(22 * 3, Mb.primaryBonus.Count);
        Assert.All(Mb.primaryBonus, u => Assert.Equal(0, u.level));
        Assert.All(Mb.mediumBonus, u => Assert.Equal(1, u.level));
        var offers = Mb.GetShopBonusList();
        Assert.Equal(4, offers.Count);
        // Offers are objects of their own and not the pool's entries. A bought relic changes its
        // level when it merges, which would otherwise alter the pool.
        Assert.All(offers, o => Assert.DoesNotContain(o, Mb.primaryBonus.Concat(Mb.mediumBonus)));
        Assert.All(offers, o => Assert.True((int)o.type < 22 && o.level <= 1));
        // Asking again returns the same list; only a refresh draws new offers.
        Assert.Same(offers, Mb.GetShopBonusList());

        // With both weights at zero the draw falls to the level 1 pool. Once the pools are empty,
        // a refresh gives an empty list and does not throw.
        Mb.primaryWeight = 0;
        Mb.mediumWeight = 0;
        Assert.All(Mb.RefreshShop(), o => Assert.Equal(1, o.level));
        Mb.primaryBonus.Clear();
        Mb.mediumBonus.Clear();
        Assert.Empty(Mb.RefreshShop());
    }

    /// <summary>
    /// A free refresh shows a cost of 0, uses up one free turn and also puts the price back to 2,
    /// as the first row shows with 4 going in. A paid one takes the current price, so 100 - 4 = 96,
    /// and raises it by one, from 4 to 5.
    /// </summary>
    [Theory]
    [InlineData(2, 4f, 0, 1, 2f, 100)]
    [InlineData(0, 4f, 4, 0, 5f, 96)]
    [InlineData(0, 2f, 2, 0, 3f, 98)]
    public void ARefreshIsFreeWhileFreeRefreshesLastElseItCostsAndThePriceGrows(
        int free, float cost, int shownCost, int freeAfter, float costAfter, float starsAfter)
    {
        w.res.SetStarAmount(100);
        Mb.freeRefresh = free;
        Mb.curCost = cost;
        Assert.Equal(shownCost, Mb.GetRefreshShopCost());

        var offers = Mb.RefreshShopWithCost();

        Assert.Equal(4, offers.Count);
        Assert.Equal((freeAfter, costAfter, starsAfter), (Mb.freeRefresh, Mb.curCost, w.res.starAmount));
    }

    [Fact]
    public void WinningALevelGivesAFreeRefresh()
    {
        w.level.atLevel = 2;
        // Level 2 lies below the highest level reached, so replayed levels count as well. Two wins
        // give two free refreshes and the loss gives none.
        w.level.highestLevel = 5;
        w.level.ConcludeLevel(true);
        w.level.atLevel = 2;
        w.level.ConcludeLevel(true);
        w.level.ConcludeLevel(false);
        Assert.Equal(2, Mb.freeRefresh);
    }

    [Theory]
    [InlineData(10, 3, false)]
    [InlineData(11, 4, true)]
    public void AfterLevelTenTheCursesJoinThePoolsAndAFourthSlotOpens(int highest, int slots, bool curses)
    {
        // The world is built anew because the pools and the slot count are set up from the highest
        // level when it is created. The old one goes first, so that two worlds never share the
        // static state.
        w.Dispose();
        w = new ResWorld(highestLevel: highest);
        Assert.Equal(slots, Mb.GetMaxEquipCount());
        Assert.Equal(curses, Mb.primaryBonus.Any(u => (int)u.type >= 22));
        Assert.Equal(curses, Mb.mediumBonus.Any(u => (int)u.type >= 22));
    }

    [Fact]
    public void ClearingLevelTenUnlocksTheCursesAtOnce()
    {
        // The relic manager was set up at highest level 5, so its pools hold no curses. The win at
        // level 10 must add them to the running manager: six kinds, three times each.
        w.level.highestLevel = 10;
        w.level.atLevel = 10;
        w.level.ConcludeLevel(true);
        Assert.Equal(4, Mb.GetMaxEquipCount());
        Assert.Equal(6 * 3, Mb.primaryBonus.Count(u => (int)u.type >= 22));
    }

    [Fact]
    public void ResettingEmptiesTheBagUnequipsAllAndRestartsTheRefreshPrice()
    {
        var a = U(BonusType.时间魔杖, 0);
        Mb.AddBonus(a);
        Mb.freeRefresh = 3;
        Mb.curCost = 90;
        // A single relic causes no merge, so an entry is put in by hand to give the reset
        // something to clear.
        Mb.merged.Add(U(BonusType.时间魔杖, 1));

        Mb.ResetRelics();

        Assert.Empty(Mb.bag);
        Assert.Empty(Mb.merged);
        Assert.Empty(Mb.newUnits);
        Assert.Empty(Mb.equips);
        Assert.Equal(0f, Mb.properties[BonusType.时间魔杖]);
        Assert.Equal((0, 2f), (Mb.freeRefresh, Mb.curCost));
        Assert.Equal(4, Mb.shopList.Count);
    }

    // ---- the record ----

    ResWorld Restart()
    {
        // The files are copied while the old world still stands. Afterwards w and Mb mean the new
        // world, and relics held from before the call belong to the old one. The new directory is
        // the caller's to delete, hence the finally blocks in the tests.
        var dir = GameHarness.NewSaveDir();
        foreach (var f in Directory.GetFiles(w.h.SaveDir)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        w.Dispose();
        w = new ResWorld(saveDir: dir);
        return w;
    }

    [Fact]
    public void AfterARestartEquippedRelicsAreStillTheBagsOwnAndCanBeUnequipped()
    {
        Mb.AddBonus(U(BonusType.振金小盾牌, 1));
        Mb.AddBonus(U(BonusType.铁匠古书, 0));
        Mb.freeRefresh = 2;
        Mb.SaveData();

        Restart();
        try
        {
            Assert.Equal(2, Mb.equips.Count);
            // Loading must restore shared objects and not equal copies: a merge or an upgrade
            // changes the relic in the bag, and the equipped entry has to show it.
            Assert.All(Mb.equips, e => Assert.Contains(Mb.bag, b => ReferenceEquals(b, e)));
            Assert.All(Mb.newUnits, e => Assert.Contains(Mb.bag, b => ReferenceEquals(b, e)));
            Assert.Equal(20f, Mb.properties[BonusType.振金小盾牌]);
            Assert.Equal(2, Mb.freeRefresh);
            Mb.Unequip(Mb.equips[0]);
            Assert.Equal(0f, Mb.properties[BonusType.振金小盾牌]);
        }
        finally { Directory.Delete(w.h.SaveDir, true); }
    }

    [Fact]
    public void RelicsTheTableLacksAreDroppedOnLoadWithAWarning()
    {
        // Entry 3 has a kind the table lacks and entry 5 a level beyond the last, which is 3, so
        // both go. Entry 3 is also equipped through its reference and must vanish from there too.
        // Only entry 4 stays, in the bag and equipped, with its effect in the properties.
        const string json = "{\"$type\":\"MetaBonusStorage\",\"$id\":\"1\"," +
            "\"bag\":{\"$id\":\"2\",\"$values\":[{\"$id\":\"3\",\"type\":99,\"level\":0},{\"$id\":\"4\",\"type\":7,\"level\":1},{\"$id\":\"5\",\"type\":8,\"level\":9}]}," +
            "\"merged\":[],\"newUnits\":[],\"equips\":{\"$id\":\"6\",\"$values\":[{\"$ref\":\"3\"},{\"$ref\":\"4\"}]},\"shopList\":[],\"freeRefresh\":1,\"curCost\":30}";
        // This overwrites the file in the running world's directory, from which Restart copies it
        // before that world is disposed.
        File.WriteAllBytes(w.PathOf(MetaBonusManager.SaveFile), Encoding.UTF8.GetBytes(json));

        Restart();
        try
        {
            var kept = Assert.Single(Mb.bag);
            Assert.Equal(BonusType.林克的大师剑, kept.type);
            Assert.Same(kept, Assert.Single(Mb.equips));
            Assert.Equal(10f, Mb.properties[BonusType.林克的大师剑]);
            Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("dropped")));
        }
        finally { Directory.Delete(w.h.SaveDir, true); }
    }
}
