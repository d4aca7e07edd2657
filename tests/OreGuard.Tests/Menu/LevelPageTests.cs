/*
 * Checks the menu's level page from selecting a level to entering, leaving, finishing or failing
 * to load it. Each test boots its own MenuWorld, because the starting state (highest level, level
 * in progress, screen size, save or data directory) is what differs between them. A test usually
 * picks a level with SetCurrentLevelIndex and calls UpdateGameInfo before it reads the page's
 * markers. Entering a level takes many frames, so tests wait with RunUntil for the Playing state
 * or run a fixed time when the start is meant to fail. Tests that change level files work on a
 * copy of the data.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Menu;

/// <summary>The level page: selection, the state markers, the start and resume groups, and entering a level.</summary>
public class LevelPageTests
{
    /// <summary>
    /// MenuWorld.Find takes the part before the first slash as a root object of the menu scene and
    /// the rest as a path below it.
    /// </summary>
    const string Page = "MainMenu/MenuCanvas/Pages/GamePage";

    static bool Shown(GameObject? go) => MenuWorld.Shown(go);

    [Fact]
    public void AFreshGameSelectsLevelOneBehindBothLocksAndStartsItAtOnceWithoutTheReadyPage()
    {
        // Without a highest level no "level.dat" is written, so the game starts from its own
        // defaults.
        using var w = new MenuWorld();
        Assert.Equal(1, w.menu.GetCurrentLevelIndex());
        Assert.Equal("第 1 关", MenuWorld.TextOf(Page + "/Title"));
        Assert.True(Shown(w.page.atLevelStateImg));
        Assert.False(Shown(w.page.lockLevelStateImg));
        Assert.True(Shown(w.menu.lockBtn1) && Shown(w.menu.lockBtn2));
        Assert.False(Shown(w.menu.lockBonusBtnInGame));
        Assert.False(Shown(w.page.prevLevelBtn));

        // This overload throws if the button is covered or hidden at its middle, so the click also
        // proves that a player can reach it.
        w.Click(Page + "/StartGroup/Start");
        Assert.False(Shown(w.page.readyToGoPage));
        // Passes at once if the click's own frame already raised the fade; otherwise the fade has
        // half a second to get more than halfway.
        Assert.True(SceneLoader.instance!.coverage > 0f || w.h.RunUntil(() => SceneLoader.instance!.coverage > 0.5f, 0.5f));
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        Assert.Equal(1, w.levels.atLevel);
        Assert.False(w.menu.gameObject.activeSelf);
        // The avatar left its stand before the level placed it.
        Assert.Null(Player.instance!.transform.parent);
        Assert.Contains("开始游戏", GameHarness.Sounds);
    }

    // Pressing start again while the fade runs (also at 0.95 s, after the button's own cooldown) loads the level once.
    [Fact]
    public void AStartPressedAgainBeforeTheMenuClosesLoadsTheLevelOnce()
    {
        using var w = new MenuWorld(highest: 2);
        // With level 2 unlocked the start goes through the ready page, unlike the first start of a
        // fresh game.
        w.page.OnClickOpenReadyToGoPage();
        Assert.True(Shown(w.page.readyToGoPage));
        int loads = 0;
        // Counts loads by the manager's event, since a second load of the same level would leave
        // the final state looking the same.
        w.levels.OnLevelLoaded += () => loads++;
        w.page.OnClickStartGameBtn();
        w.h.RunFor(0.95f);
        // The repeated presses below mean something only while the menu is still open, so that is
        // checked first.
        Assert.True(w.menu.gameObject.activeSelf);
        // Calls the handlers directly, which bypasses the buttons; the page itself has to ignore
        // start, resume and opening the ready page while it is entering.
        w.page.OnClickStartGameBtn();
        w.page.OnClickResumeGameBtn();
        w.page.OnClickOpenReadyToGoPage();
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        // Runs on for two seconds so that a late second load would still be counted.
        w.h.RunFor(2f);
        Assert.Equal(1, loads);
        Assert.Equal(2, w.levels.atLevel);
    }

    [Fact]
    public void ReplayingTheTutorialWarnsThatItGivesNoStarsAndOpensTheReadyPage()
    {
        using var w = new MenuWorld(highest: 4);
        // With no level in progress the highest unlocked level is the one selected at the start.
        Assert.Equal(4, w.menu.GetCurrentLevelIndex());
        Assert.False(Shown(w.menu.lockBtn1));
        w.menu.SetCurrentLevelIndex(1);
        w.page.UpdateGameInfo();
        // Emptied so that the hint found below must come from this click.
        Log.Clear();
        w.Click(Page + "/StartGroup/Start");
        Assert.True(Log.Contains("[hint] " + GamePageUI.TutorialReplayHint));
        Assert.True(Shown(w.page.readyToGoPage));
        Assert.Equal("第 1 关", w.page.readyToGoTitleTxt!.text);
        // The warning does not start the level; the game stays in the menu until the ready page is
        // confirmed.
        Assert.Equal(GameState.Main, GameController.gameState);
    }

    [Theory]
    [InlineData(2, "resume")]
    [InlineData(1, "start")]
    [InlineData(3, "start")]
    [InlineData(5, "none")]
    public void TheLevelInProgressOffersResumeItsNeighboursStartAndALockedLevelNeither(int selected, string group)
    {
        using var w = new MenuWorld(highest: 4, atLevel: 2);
        // The level in progress takes precedence over the highest one as the first selection: 2
        // here, not 4.
        Assert.Equal(2, w.menu.GetCurrentLevelIndex());
        w.menu.SetCurrentLevelIndex(selected);
        w.page.UpdateGameInfo();
        Assert.Equal(group == "resume", Shown(w.page.resumeBtnGroup));
        Assert.Equal(group == "start", Shown(w.page.startBtnGroup));
        Assert.Equal(group == "none", Shown(w.page.lockLevelStateImg));
        // Finished means below the highest level, so level 2 carries the marker even while it is
        // being played again, and the locked level 5 does not.
        Assert.Equal(selected < 4, Shown(w.page.finishStateImg));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void TheEndlessEntryIsAlwaysLockedAndNamed(int highest)
    {
        using var w = new MenuWorld(highest: highest);
        // Entry 11 follows the ten real levels.
        w.menu.SetCurrentLevelIndex(11);
        w.page.UpdateGameInfo();
        Assert.Equal(ShowLevelCell.EndlessTitle, w.page.currentLevelTxt!.text);
        Assert.True(Shown(w.page.lockLevelStateImg));
        // The current-level marker depends on the highest level alone: with 11 it appears although
        // the entry stays locked, with 4 it does not.
        Assert.Equal(highest == 11, Shown(w.page.atLevelStateImg));
        Assert.False(Shown(w.page.startBtnGroup) || Shown(w.page.resumeBtnGroup));
        Assert.False(Shown(w.page.nextLevelBtn));
        Assert.True(Shown(w.page.prevLevelBtn));
        // Children count from 0, so child 10 is the card of entry 11.
        var card = w.page.levelCellPrt!.transform.GetChild(10).gameObject.GetComponent<ShowLevelCell>()!;
        Assert.Equal(ShowLevelCell.EndlessTitle, card.indexText!.text);
        Assert.True(Shown(card.lockImg));
    }

    [Fact]
    public void TheArrowsWalkTheListAndStopAtItsEnds()
    {
        using var w = new MenuWorld(highest: 3);
        w.menu.SetCurrentLevelIndex(1);
        Assert.False(w.menu.PrevLevelIndex());
        // Twenty steps are more than the list has entries, so the index must stop at the end and
        // neither wrap nor run over.
        for (int i = 0; i < 20; i++) w.menu.NextLevelIndex();
        // Level indices start at 1, so the last one equals the list's count.
        Assert.Equal(w.menu.levelDataList.Count, w.menu.GetCurrentLevelIndex());
        Assert.False(w.menu.NextLevelIndex());

        w.menu.SetCurrentLevelIndex(3);
        w.page.UpdateGameInfo();
        w.Click(Page + "/Middle/Next");
        // The selection changes with the click, while the label follows later; code that reads the
        // label right after a click sees the old level.
        Assert.Equal(4, w.menu.GetCurrentLevelIndex());
        Assert.Equal("第 3 关", w.page.currentLevelTxt!.text);          // redrawn a quarter second later
        w.h.RunFor(0.3f);
        Assert.Equal("第 4 关", w.page.currentLevelTxt!.text);
        // Level 4 is above the highest level 3: the arrows may select a locked level, and the page
        // then shows its lock.
        Assert.True(Shown(w.page.lockLevelStateImg));
    }

    // In portrait the cards are a carousel: a swipe that settles on the next card selects its level.
    [Fact]
    public void SwipingTheCarouselSelectsTheCardItSettlesOn()
    {
        using var w = new MenuWorld(highest: 2, width: 720, height: 1280);
        var carousel = w.page.levelCarousel!;
        Assert.True(MenuWorld.Shown(carousel.gameObject));
        // snappedIndex counts from 0 and levels from 1, so index 1 is level 2, the highest
        // unlocked.
        Assert.Equal(1, carousel.snappedIndex);
        var from = MenuWorld.CentreOf(carousel.gameObject);
        w.h.Pointer(from, true); w.h.Step();
        // Ten frames of 24 to the left make a drag of 240, a third of the screen's width,
        // delivered gradually as a finger would.
        for (int i = 1; i <= 10; i++) { w.h.Pointer(from - new System.Numerics.Vector2(24f * i, 0f), true); w.h.Step(); }
        w.h.Pointer(from - new System.Numerics.Vector2(240f, 0f), false); w.h.Step();
        // After the release the carousel needs time to settle; the selection is checked once it
        // has come to rest.
        w.h.RunFor(1f);
        Assert.Equal(2, carousel.snappedIndex);
        Assert.Equal(3, w.menu.GetCurrentLevelIndex());
        Assert.Equal("第 3 关", w.page.currentLevelTxt!.text);
        Assert.True(MenuWorld.Shown(w.page.lockLevelStateImg));
    }

    [Fact]
    public void ConfirmingARestartGivesUpTheLevelInProgress()
    {
        using var w = new MenuWorld(highest: 4, atLevel: 2);
        Assert.True(Shown(w.menu.lockBonusBtnInGame));
        w.menu.SetCurrentLevelIndex(5);
        // The message names the level in progress, 2, and not the selected level 5.
        w.menu.OnClickOpenBonusBtn();
        Assert.Equal("当前正在进行第2关", w.menu.restartLevelPanelText!.text);

        // The restart button sits in the resume group, which shows only while the level in
        // progress is selected.
        w.menu.SetCurrentLevelIndex(2);
        w.page.UpdateGameInfo();
        w.Click(Page + "/ResumeGroup/Restart");
        Assert.True(Shown(w.page.confirmRestartPage));
        Assert.Equal("第 2 关", w.page.confirmRestartTitleTxt!.text);
        w.Click("MainMenu/MenuCanvas/ConfirmRestartPage/Dialog/Confirm");
        // -1 stands for no level in progress; that brings back the start group and lifts the lock
        // on the bonus button.
        Assert.Equal(-1, w.levels.atLevel);
        Assert.False(Shown(w.page.confirmRestartPage));
        Assert.True(Shown(w.page.startBtnGroup));
        Assert.False(Shown(w.menu.lockBonusBtnInGame));
    }

    [Fact]
    public void TheReadyPageShowsTheEquippedRelicsInOrderOrItsHint()
    {
        using var w = new MenuWorld(highest: 3);
        w.page.OnClickOpenReadyToGoPage();
        Assert.True(Shown(w.page.noBonusHintTxt!.gameObject));
        Assert.Equal(0, w.page.bonusCellPrt!.transform.childCount);

        // Given in the same world after the empty page was seen, so the second opening has to fill
        // the list anew and hide the hint.
        var relics = w.GiveRelics(3, (BonusType.石头宝矿, 0), (BonusType.林克的大师剑, 1), (BonusType.时间魔杖, 0));
        w.page.OnClickOpenReadyToGoPage();
        Assert.False(Shown(w.page.noBonusHintTxt!.gameObject));
        var prt = w.page.bonusCellPrt!.transform;
        Assert.Equal(3, prt.childCount);
        for (int i = 0; i < 3; i++)
        {
            var cell = prt.GetChild(i);
            // Compared by reference, so the cells must hold the equipped units themselves, in the
            // order they were equipped.
            Assert.Same(relics[i], cell.gameObject.GetComponent<BonusCell>()!.bonusUnit);
            Assert.Equal(0.6f, cell.localScale.X, 3);
        }
    }

    // The cards' pictures are drawn from the level files as the menu starts: a changed file shows in its
    // card at once. One pixel a cell, x to the right and z upwards; the chunks that start locked shaded.
    [Fact]
    public void EachLevelCardShowsItsMapDrawnFromTheLevelFile()
    {
        var data = TestTemp.NewDir("data");
        // The map is edited below, so the test works on a copy and leaves the repository's data
        // alone.
        GameHarness.CopyDirectory(GameHarness.RepoData, data);
        var file = Path.Combine(data, "scenes", LevelManager.SceneName(1) + ".json");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // The map is stored as an array of strings in the LevelFile component of the scene's first
        // object.
        var rows = scene["objects"]![0]!["components"]!.AsArray().First(c => (string?)c!["type"] == "LevelFile")!["rows"]!.AsArray();
        // Replaces one character and keeps the row's length: position 2 of "abcd" set to G gives
        // "abGd".
        string Put(string row, int z, char c) => row[..z] + c + row[(z + 1)..];
        rows[2] = Put((string)rows[2]!, 2, 'G');             // gold in the open start clearing
        rows[12] = Put((string)rows[12]!, 12, '.');          // open ground in the far chunk, which starts locked
        File.WriteAllText(file, scene.ToJsonString());

        // Booted only after the edited file is written, because the pictures are drawn while the
        // menu starts.
        using var w = new MenuWorld(dataRoot: data);
        var cards = w.page.levelCellPrt!.transform;
        Assert.Equal(11, cards.childCount);
        for (int i = 0; i < 10; i++)
        {
            var sprite = cards.GetChild(i).gameObject.GetComponent<ShowLevelCell>()!.levelSprite!.sprite;
            Assert.Equal(LevelManager.SceneName(i + 1), sprite?.name);
            Assert.True(UIPictures.TryGet(sprite!.name, out _), $"level {i + 1} has no picture");
        }
        // The endless entry keeps its icon.
        Assert.False(UIPictures.TryGet(cards.GetChild(10).gameObject.GetComponent<ShowLevelCell>()!.levelSprite!.sprite?.name, out _));

        Assert.True(UIPictures.TryGet(LevelManager.SceneName(1), out var picture));
        var colors = DataTables.Load<LevelTable>("levels").mapPicture;
        var kinds = LevelFile.SharedTable().kinds;
        Assert.Equal((16, 16), (picture.width, picture.height));
        // The picture's rows run downwards while z runs upwards, so z is flipped: cell (2, 2) is
        // pixel (2, 13) of the 16 by 16 picture.
        Color At(int x, int z) => picture[x, 15 - z];
        Assert.Equal(kinds[BlockType.BLACK].color, At(0, 0));
        // Gold is drawn in its fleck colour, while the black border cell above uses its plain
        // block colour.
        Assert.Equal(kinds[BlockType.GOLD].fleckColor, At(2, 2));
        Assert.Equal(colors.floor, At(3, 3));
        Assert.Equal(colors.home, At(5, 3));
        var shaded = At(12, 12);
        // Compares with the unshaded floor colour channel by channel; the strength of the shading
        // is left open.
        Assert.True(shaded.r < colors.floor.r && shaded.g < colors.floor.g && shaded.b < colors.floor.b, $"the locked chunk's ground is not shaded ({shaded})");
    }

    // A level whose file is not there yet: the hint names it and the menu stays, uncovered and usable.
    [Fact]
    public void ALevelWithoutItsFileKeepsTheMenu()
    {
        // Every listed level has its file: a copy of the data without level 9's.
        var data = TestTemp.NewDir("data");
        GameHarness.CopyDirectory(GameHarness.RepoData, data);
        File.Delete(Path.Combine(data, "scenes", LevelManager.SceneName(9) + ".json"));
        using var w = new MenuWorld(highest: 9, dataRoot: data);
        // Asks the game's own path lookup, which proves that it reads the copy and not the
        // repository's data.
        Assert.False(File.Exists(DataPaths.ScenePath(LevelManager.SceneName(9))), "level 9 still has a file");
        Log.Clear();
        w.page.OnClickOpenReadyToGoPage();
        w.page.OnClickStartGameBtn();
        w.h.RunFor(2.5f);
        Assert.True(Log.Contains("关卡 9 无法载入"));
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.True(w.menu.gameObject.activeSelf);
        // A failed start has to undo what it began: the fade is lifted, the entering flag cleared
        // and the button usable. Left as they were, they would block the next start.
        Assert.Equal(0f, SceneLoader.instance!.coverage);
        Assert.False(w.page.isEntering);
        Assert.True(w.page.confirmStartBtn!.interactable);
        w.menu.SetCurrentLevelIndex(1);
        w.page.OnClickStartGameBtn();                                  // the next start works
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
    }

    [Fact]
    public void AConcludedLevelReturnsToTheShopWithTheHighestLevelSelected()
    {
        using var w = new MenuWorld();
        w.Click(Page + "/StartGroup/Start");
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        w.h.RunFor(1f);
        // True concludes the level as won, which unlocks level 2 and leaves no level in progress.
        w.levels.ConcludeLevel(true);
        w.h.Step(2);
        Assert.True(w.menu.gameObject.activeSelf);
        Assert.Equal(-1, w.levels.atLevel);
        Assert.Equal(2, w.levels.highestLevel);
        // Entry 2 of the page list is the shop.
        Assert.True(Shown(w.menu.pageList[2]));
        Assert.True(Shown(w.menu.hasGuideShop));
        Assert.True(w.menu.hasOpenShop);
        Assert.Equal(2, w.menu.GetCurrentLevelIndex());
        Assert.False(Shown(w.menu.lockBtn1) || Shown(w.menu.lockBtn2));
        // The avatar left its stand when the level began and has to be put back on it for the
        // menu.
        Assert.Same(w.menu.equipBonusPrt!.transform, Player.instance!.transform.parent);
        // Read from the file, so the shop visit is already saved and not just held in memory.
        Assert.True(SaveManager.LoadData<MainStorage>(MainMenu.SaveFile)!.hasShopUI);
    }

    // A level file that is there but cannot be built fails after the menu has closed: the menu comes
    // back uncovered, and the same level can be tried again.
    [Fact]
    public void ALevelThatFailsToBuildBringsTheMenuBack()
    {
        var data = TestTemp.NewDir("menu-data");
        GameHarness.CopyDirectory(GameHarness.RepoData, data);
        var level2 = Path.Combine(data, "scenes", "level_2.json");
        // Keeps the first half of the text: the file exists, so a check for its presence passes,
        // but its JSON breaks off.
        File.WriteAllText(level2, File.ReadAllText(level2)[..(File.ReadAllText(level2).Length / 2)]);
        try
        {
            using var w = new MenuWorld(highest: 2, dataRoot: data);
            Log.Clear();
            w.page.OnClickOpenReadyToGoPage();
            w.page.OnClickStartGameBtn();
            w.h.RunFor(3f);
            // Either message is accepted, so the test does not fix at which stage of loading the
            // broken file is noticed.
            Assert.True(Log.Contains("关卡 2 无法载入") || Log.Contains("关卡 2 载入失败"));
            Assert.Equal(GameState.Main, GameController.gameState);
            Assert.True(w.menu.gameObject.activeSelf);
            Assert.Equal(0f, SceneLoader.instance!.coverage);
            Assert.True(Shown(w.page.startBtnGroup));
            Assert.False(w.page.isEntering);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void ALevelLeftForTheMenuIsResumedFromItsSave()
    {
        using var w = new MenuWorld();
        w.Click(Page + "/StartGroup/Start");
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        w.h.RunFor(1f);
        var at = Player.instance!.transform.position;
        // The menu's relic models are switched off during a level and on again when the menu
        // returns.
        Assert.False(PlayerEquipBonus.instance!.gameObject.activeSelf);
        // Leaves without concluding, so the level stays in progress and the page offers to resume
        // it.
        w.levels.TurnToMain();
        w.h.Step(2);
        Assert.True(w.menu.gameObject.activeSelf);
        Assert.True(PlayerEquipBonus.instance.gameObject.activeSelf);
        Assert.True(Shown(w.page.resumeBtnGroup));
        Assert.True(Shown(w.menu.lockBonusBtnInGame));
        w.Click(Page + "/ResumeGroup/Resume");
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        Assert.False(w.menu.gameObject.activeSelf);
        Assert.Equal(1, w.levels.atLevel);
        // The position is compared exactly: resuming restores the saved place and does not put the
        // player at the level's start.
        Assert.Equal(at, Player.instance.transform.position);
    }

    [Fact]
    public void TheShopGuideShowsOnTheFirstVisitOnly()
    {
        // Both worlds share this directory. MenuWorld deletes only a directory it made itself, so
        // the test removes this one at the end.
        var dir = GameHarness.NewSaveDir();
        try
        {
            using (var w = new MenuWorld(highest: 2, saveDir: dir))
            {
                w.menu.OnClickOpenShopPage();
                Assert.True(Shown(w.menu.hasGuideShop));
                w.menu.hasGuideShop!.SetActive(false);
            }
            // No highest level is passed, so the second game reads what the first one saved and
            // nothing is written over it.
            using (var w = new MenuWorld(saveDir: dir))
            {
                Assert.True(w.menu.hasOpenShop);
                w.menu.OnClickOpenShopPage();
                Assert.False(Shown(w.menu.hasGuideShop));
                w.menu.OnClickOpenShopGuide();                          // the help button shows it without its first-visit note
                Assert.True(Shown(w.menu.hasGuideShop));
                Assert.False(w.menu.hasGuideShop!.transform.GetChild(2).gameObject.activeSelf);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
