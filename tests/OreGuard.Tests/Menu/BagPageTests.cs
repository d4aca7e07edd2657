/*
 * Drives the relic bag page of a headless game with simulated pointer input and checks the page
 * together with the relic manager, the played sounds and the models on the avatar. xUnit builds a
 * new instance of the class for every test case, so w is a fresh game with its own save directory,
 * and Dispose tears it down. Tests that need relics hand them out with GiveRelics before OpenBag,
 * then use CellOf to find the cell to press. Short waits, such as single frames after a release,
 * are part of the checks because the page reacts over time.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Menu;

/// <summary>The relic bag: holding cells to equip and unequip, taps, merges and the relics on the avatar.</summary>
public sealed class BagPageTests : IDisposable
{
    /// <summary>
    /// Writes level 3 as the highest unlocked level and leaves no level in progress (atLevel stays
    /// -1).
    /// </summary>
    readonly MenuWorld w = new(highest: 3);

    public void Dispose() => w.Dispose();

    /// <summary>Opens the bag page with its first-visit guide put away.</summary>
    void OpenBag()
    {
        w.menu.OnClickOpenBonusPage();
        // The save directory is new for each test, so this is a first visit and the guide would be
        // up when the pointer arrives.
        w.menu.hasGuideBag!.SetActive(false);
        w.h.Step(2);
    }

    BagBonusCell CellOf(BonusUnit unit)
    {
        // Matches by reference because a bag can hold two units of the same type and level. A
        // missing cell throws here, so the test fails at the lookup and not later on a null.
        foreach (var c in w.bag.bonusCellPrt!.GetComponentsInChildren<BagBonusCell>())
            if (ReferenceEquals(c.bonusUnit, unit)) return c;
        throw new KeyNotFoundException(unit.ToString());
    }

    /// <summary>
    /// Reads as equipped relics over slots: one relic equipped of three gives "1/3".
    /// </summary>
    string CountText => w.bag.currentEquipBonusCountTxt!.text;
    string HoldText => w.bag.countDownTxt!.text;

    /// <summary>
    /// Counts a model only if it passes the engine's own bool test and still hangs on a parent, so
    /// a dictionary entry whose model has been taken off does not count.
    /// </summary>
    static List<GameObject> Models() =>
        PlayerEquipBonus.instance!.equipmentToBonus.Keys.Where(m => m && m.transform.parent is not null).ToList();

    [Fact]
    public void HoldingAnUnequippedCellForOneAndAHalfSecondsEquipsItAndPutsItsModelOnTheAvatar()
    {
        // GiveRelics equips the first relic only; the goggles stay unequipped, which gives the
        // "1/3" below and a free slot to fill.
        var relics = w.GiveRelics(1, (BonusType.石头宝矿, 0), (BonusType.懒猫的护目镜, 0));
        OpenBag();
        Assert.Equal("1/3", CountText);
        var cell = CellOf(relics[1]);
        string? midway = null;
        float fill = 0f;
        // The callback runs after 0.6 s but before the release, so it sees the countdown under
        // way. The values have to be captured there, because the release puts the fill back to 0.
        w.Hold(cell.gameObject, 0.6f, () => { midway = HoldText; fill = cell.fillImg!.fillAmount; });
        Assert.Equal(BagPageUI.Equipping, midway);
        Assert.InRange(fill, 0.3f, 0.6f);
        Assert.DoesNotContain(relics[1], w.relics.equips);                // released early: nothing changed
        Assert.False(cell.isEquiped);
        Assert.Equal(0f, cell.fillImg!.fillAmount);
        Assert.False(MenuWorld.Shown(w.menu.bonusCellDetailPage));        // a long press is not a tap

        // The early release emptied the fill, so this 1.3 s is a complete hold of its own and not
        // the rest of the first one.
        w.Hold(cell.gameObject, 1.3f, () => midway = HoldText);
        Assert.Equal(BagPageUI.Equipped, midway);
        Assert.Contains(relics[1], w.relics.equips);
        Assert.True(cell.isEquiped && MenuWorld.Shown(cell.alreadyEquipedImg));
        Assert.Equal("2/3", CountText);
        Assert.Contains(BagPageUI.EquipSound, GameHarness.Sounds);
        // Looks the model up through the dictionary by its relic, and Single also fails if the
        // same relic got two models.
        var goggles = Assert.Single(Models(), m => ReferenceEquals(PlayerEquipBonus.instance!.equipmentToBonus[m], relics[1]));
        Assert.Same(PlayerEquipBonus.instance!.headPos[0], goggles.transform.parent);
        Assert.False(MenuWorld.Shown(w.bag.pressToEquipPopup));
    }

    [Fact]
    public void WithEverySlotTakenAHoldIsOnlyAPreview()
    {
        // The first three relics take all three slots, so the fourth has nowhere to go.
        var relics = w.GiveRelics(3, (BonusType.石头宝矿, 0), (BonusType.黄金宝矿, 0), (BonusType.红水晶宝矿, 0), (BonusType.时间魔杖, 0));
        OpenBag();
        var cell = CellOf(relics[3]);
        string? text = null;
        // Both start at 1 so that the zeros checked below can only come from the callback.
        float cellFill = 1f, popupFill = 1f;
        // Two seconds is longer than the 1.3 s that equips a relic when a slot is free, so the
        // empty fills cannot be blamed on too short a hold.
        w.Hold(cell.gameObject, 2f, () => { text = HoldText; cellFill = cell.fillImg!.fillAmount; popupFill = w.bag.countDownFillAmount!.fillAmount; });
        Assert.Equal(BagPageUI.BagFull, text);
        Assert.Equal((0f, 0f), (cellFill, popupFill));
        Assert.DoesNotContain(relics[3], w.relics.equips);
        Assert.False(cell.isEquiped);
        Assert.Equal("3/3", CountText);
    }

    // A hold released early leaves nothing behind: a later hold on another cell, even one whose frame
    // runs long enough to finish the countdown at once, cannot equip the first cell.
    [Fact]
    public void AHoldReleasedEarlyLeavesNothingForTheNextHoldToFinish()
    {
        // Two of three slots are taken, so the hold on relics[2] starts a real countdown and not
        // the full-bag preview.
        var relics = w.GiveRelics(2, (BonusType.石头宝矿, 0), (BonusType.黄金宝矿, 0), (BonusType.红水晶宝矿, 0), (BonusType.时间魔杖, 0));
        OpenBag();
        w.Hold(CellOf(relics[2]).gameObject, 0.5f);
        Assert.Null(w.bag.currentBonusCell);
        w.relics.Equip(new BonusUnit(BonusType.进阶药水, 0));            // the last slot is taken elsewhere
        var other = CellOf(relics[3]);
        var at = MenuWorld.CentreOf(other.gameObject);
        // The pointer is moved by hand because Hold runs ordinary frames, and this case needs a
        // single frame of 1.5 s in the middle of the press.
        w.h.Pointer(at, true);
        w.h.RunFor(0.12f);
        w.h.Step(1, 1.5f);                                                // one long frame
        w.h.Pointer(at, false);
        w.h.Step();
        Assert.DoesNotContain(relics[2], w.relics.equips);
        Assert.DoesNotContain(relics[3], w.relics.equips);
        Assert.False(CellOf(relics[2]).isEquiped);
    }

    [Fact]
    public void HoldingAnEquippedCellUnequipsItAndTakesItsModelOff()
    {
        var relics = w.GiveRelics(2, (BonusType.林克的大师剑, 0), (BonusType.黄金宝矿, 0));
        OpenBag();
        Assert.Equal(2, Models().Count);
        var cell = CellOf(relics[0]);
        var texts = new List<string>();
        var at = MenuWorld.CentreOf(cell.gameObject);
        w.h.Pointer(at, true);
        // Records the text after each frame, since the order of the two messages matters and one
        // sample at the end would show only the last.
        for (int i = 0; i < 72; i++) { w.h.Step(); texts.Add(HoldText); }   // 1.2 s
        w.h.Pointer(at, false);
        w.h.Step();
        Assert.Contains(BagPageUI.Unequipping, texts);
        Assert.Equal(BagPageUI.Unequipped, texts[^1]);
        // IndexOf gives the first frame of each text, so the progress message must have appeared
        // before the final one.
        Assert.True(texts.IndexOf(BagPageUI.Unequipping) < texts.IndexOf(BagPageUI.Unequipped));
        Assert.Contains(BagPageUI.UnequipSound, GameHarness.Sounds);
        Assert.False(cell.isEquiped || MenuWorld.Shown(cell.alreadyEquipedImg));
        Assert.Equal("1/3", CountText);
        // One more frame passes before the models are read, leaving time for the removed one to
        // go.
        w.h.Step();
        Assert.DoesNotContain(Models(), m => ReferenceEquals(PlayerEquipBonus.instance!.equipmentToBonus[m], relics[0]));
        // The sword was the relic in the hand; the one still equipped does not occupy it.
        Assert.False(PlayerEquipBonus.instance!.playerHasBonusInHand);
    }

    [Fact]
    public void ATapOpensTheFullDetailPageWhichHasNoNextLevelViewForAnOrangeRelic()
    {
        // The same type at levels 3 and 0: the first is already orange, the second still has a
        // level to gain.
        var relics = w.GiveRelics(0, (BonusType.石头宝矿, 3), (BonusType.石头宝矿, 0));
        OpenBag();
        Assert.True(w.Click(CellOf(relics[0]).gameObject));
        Assert.True(MenuWorld.Shown(w.menu.bonusCellDetailPage));
        Assert.Equal(Rarity.Orange, relics[0].Rarity);
        Assert.False(MenuWorld.Shown(w.menu.bonusToggle));
        Assert.Equal(relics[0].Description, w.menu.bonusCellDescriptionTxt!.text);
        // A tap must not count as a hold: nothing was equipped by it.
        Assert.Empty(w.relics.equips);

        w.menu.OnClickBonusDetailPageBtn(relics[1]);
        Assert.True(MenuWorld.Shown(w.menu.bonusToggle));
        Assert.Equal(relics[1].AfterUpgradeDescription, w.menu.UPbonusCellDescriptionTxt!.text);
    }

    [Fact]
    public void PendingMergesAreAnnouncedOldestFirstTwoSecondsEach()
    {
        // GiveRelics puts units straight into the bag list, so the two pairs wait unmerged. The
        // AddBonus below completes three of level 0, which become one of level 1, and that makes
        // three of level 1, which become one of level 2.
        w.GiveRelics(0, (BonusType.石头宝矿, 0), (BonusType.石头宝矿, 0), (BonusType.石头宝矿, 1), (BonusType.石头宝矿, 1));
        w.relics.AddBonus(new BonusUnit(BonusType.石头宝矿, 0));              // merges to level 1, then to level 2
        // The newest merge stands first in the list, so the page has to announce from its end to
        // show the oldest first.
        Assert.Equal(new[] { 2, 1 }, w.relics.merged.Select(u => u.level));
        var combo = w.bag.tripoComboUI!.GetComponent<TripoComboUI>()!;
        // The sound list is static and may already hold merge sounds, so the test compares with a
        // starting count.
        int before = GameHarness.Sounds.Count(s => s == BagPageUI.MergeSound);
        OpenBag();
        Assert.True(MenuWorld.Shown(w.bag.tripoComboUI));
        Assert.Equal(w.menu.GetRaritySprite(new BonusUnit(BonusType.石头宝矿, 1).Rarity), combo.finalRarity!.sprite);
        // Just past the first two seconds; the next 2 s bring the total to 4.05 s, past the end of
        // the second announcement.
        w.h.RunFor(2.05f);
        Assert.Equal(w.menu.GetRaritySprite(new BonusUnit(BonusType.石头宝矿, 2).Rarity), combo.finalRarity!.sprite);
        w.h.RunFor(2f);
        Assert.False(MenuWorld.Shown(w.bag.tripoComboUI));
        Assert.Empty(w.relics.merged);
        Assert.Equal(before + 2, GameHarness.Sounds.Count(s => s == BagPageUI.MergeSound));
    }

    [Fact]
    public void ARelicHeldInTheHandIsKnownEvenWithoutAModelAndASecondHeadRelicGetsNone()
    {
        var info = w.relics.GetInfo(BonusType.黄油啤酒);
        // Blanked before the relic is equipped, so that no model can be made for it.
        info.equipAsset = "";
        w.GiveRelics(3, (BonusType.黄油啤酒, 0), (BonusType.懒猫的护目镜, 0), (BonusType.懒猫的护目镜, 1));
        OpenBag();
        Assert.True(PlayerEquipBonus.instance!.playerHasBonusInHand);
        // Three relics are equipped but one model remains: the drink has no asset, and the second
        // pair of goggles finds the head taken.
        var only = Assert.Single(Models());
        Assert.Same(PlayerEquipBonus.instance.headPos[0], only.transform.parent);
    }

    [Theory]
    [InlineData("骷髅细胞", true)]
    [InlineData("霜之哀伤", true)]
    [InlineData("石头宝矿", false)]
    public void ACurseNameWearsTheCurseFrame(string brief, bool curse)
    {
        var unit = new BonusUnit(BonusType.石头宝矿, 0);
        var cell = Templates.Get("BagBonusCell").GetComponent<BagBonusCell>()!;
        // Works on a copy so that the shared template keeps its state for other cells.
        var copy = EngineObject.Instantiate(cell.gameObject).GetComponent<BagBonusCell>()!;
        copy.SetInfo(unit, brief, "", "", Rarity.Green, null);
        Assert.Equal(curse, copy.negaFrame!.activeSelf);
        // Switched on by hand: the plain stone relic is no curse, so a fill that touched the frame
        // would switch it off.
        copy.negaFrame.SetActive(true);
        copy.SetInfo(unit);                                                  // the pause panel's fill leaves it alone
        Assert.True(copy.negaFrame.activeSelf);
    }

    [Fact]
    public void EveryCurseOfTheRelicTableWearsTheCurseFrame()
    {
        // Checks the name test both ways, against the curses and against the ordinary relics; the
        // brief is passed as message to name the failing entry.
        foreach (var info in w.relics.negaBonusInfos.Values) Assert.True(BonusCell.IsCurseName(info.brief), info.brief);
        foreach (var info in w.relics.bonusInfos.Values) Assert.False(BonusCell.IsCurseName(info.brief), info.brief);
    }

    [Fact]
    public void DraggingAcrossTheMenuTurnsTheAvatarTheOtherWay()
    {
        OpenBag();
        var avatar = Player.instance!.transform;
        var from = new Vector2(200f, 300f);
        w.h.Pointer(from, true); w.h.Step();
        w.h.Pointer(from + new Vector2(100f, 0f), true); w.h.Step();
        w.h.Pointer(from + new Vector2(200f, 0f), true); w.h.Step();
        w.h.Pointer(from + new Vector2(200f, 0f), false); w.h.Step();
        var yaw = QuaternionUtil.ToEuler(avatar.localRotation).Y;
        // Dragging 200 to the right turns the avatar by -15 degrees. DeltaAngle brings the yaw
        // into the signed range, so a reading of 345 also compares as -15.
        Assert.Equal(-15f, Mathf.DeltaAngle(0f, yaw), 1);
    }
}
