/*
 * Checks the settings panel: what reward codes grant and refuse, and which settings take effect
 * and reach the save file at once or later. Codes go through Submit, which opens the page, fills
 * the input field and calls the submit handler; results are read from the managers and from hints
 * in the log. The static Log is cleared where an earlier hint could satisfy a later check. Tests
 * set the developer switch through an environment variable that outlives the game, so Dispose
 * removes it.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Menu;

/// <summary>The settings panel: reward codes, volumes, quality and the orientation switch.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// Level 8 leaves room for the levels code to lower the highest level.
    /// </summary>
    readonly MenuWorld w = new(highest: 8);

    public void Dispose()
    {
        // The variable belongs to the process, so leaving it set would show the test button in
        // later tests. Dispose runs after a failed test too.
        Environment.SetEnvironmentVariable(SettingsUI.DevToolsSwitch, null);
        w.Dispose();
    }

    /// <summary>
    /// Looked up on each use, since every test boots a new game with its own panel.
    /// </summary>
    static SettingsUI Panel => SettingsUI.instance!;
    static SettingsManager Store => SettingsManager.instance!;

    void Submit(string code)
    {
        w.menu.OnClickOpenSettingPage();
        Panel.inputField!.text = code;
        Panel.OnSubmitCode();
    }

    static bool Hinted(string text) => Log.Contains("[hint] " + text);

    [Fact]
    public void TheStarsCodeTypedInLowerCaseWithBlanksPaysOnce()
    {
        // Blanks are trimmed and case is ignored; the digit counts thousands, so 3 pays 3000
        // stars.
        Submit("  tovar3 ");
        Assert.Equal(3000f, w.res.starAmount);
        Assert.True(Hinted("奖励：3000 星星!"));
        Assert.Equal("", Panel.inputField!.text);
        Assert.True(Store.hasAwardCodeStars);
        Log.Clear();
        // A correct code is refused as invalid once the stars flag is set, whatever its digit.
        Submit("TOVAR3");
        Assert.Equal(3000f, w.res.starAmount);
        Assert.True(Hinted(SettingsUI.InvalidCode));
        // Past level 2 the granted stars count as the last star gain: the shop's ad offers three times them.
        Assert.Equal(9000, w.res.GetAdStarGain());
    }

    [Theory]
    [InlineData("TOVAR0")]
    [InlineData("TOVAR10")]
    [InlineData("TOVARX")]
    public void AStarsCodeOutsideOneToNineIsRefusedAndStaysRedeemable(string code)
    {
        Submit(code);
        Assert.True(Hinted("无效的 TOVAR 奖励码!"));
        Assert.Equal(0f, w.res.starAmount);
        Assert.Equal("", Panel.inputField!.text);
        // The refusal must not set the used flag, so a valid code still pays afterwards: 1 gives
        // 1000 stars.
        Submit("TOVAR1");
        Assert.Equal(1000f, w.res.starAmount);
    }

    [Fact]
    public void TheLevelsCodeSetsTheHighestLevelAlsoDownwards()
    {
        Assert.Equal(8, w.levels.highestLevel);
        // The digit counts unlocked levels and the highest level becomes one more: 2 gives level
        // 3, although 8 was already reached.
        Submit("mirska2");
        Assert.Equal(3, w.levels.highestLevel);
        Assert.True(Hinted("2 个关卡已解锁!"));
        Assert.True(Store.hasAwardCodeLevels);
        Assert.False(MenuWorld.Shown(w.menu.lockBtn1));
        // Would set level 2 if it were accepted; staying at 3 shows that the code works once.
        Submit("MIRSKA1");
        Assert.Equal(3, w.levels.highestLevel);                             // once only
    }

    [Fact]
    public void TheRefreshCodeGivesFreeRefreshesShownInTheShop()
    {
        // The shop is opened before the code is entered, so its counter has to be updated by the
        // code.
        w.menu.OnClickOpenShopPage();
        Submit("BOLTEX4");
        Assert.Equal(4, w.relics.freeRefresh);
        Assert.True(Hinted("奖励：4 次刷新!"));
        Assert.Equal("当前免费刷新：4次", w.shop.freeRefreshCountTxt!.text);
    }

    [Fact]
    public void TheResetCodeReArmsEveryCodeAndEmptiesStarsAndBag()
    {
        // Two codes are used up and a relic is equipped first, so that the reset has flags, stars,
        // bag and slots to clear.
        Submit("TOVAR5");
        Submit("BOLTEX1");
        w.GiveRelics(1, (BonusType.石头宝矿, 0));
        Submit(" wipedown ");
        Assert.True(Hinted(SettingsUI.CodesRearmed));
        Assert.Equal(0f, w.res.starAmount);
        Assert.Empty(w.relics.bag);
        Assert.Empty(w.relics.equips);
        Assert.False(Store.hasAwardCodeStars || Store.hasAwardCodeLevels || Store.hasAwardCodeRefresh);
        // The stars code pays again after the reset, and from zero: 2000, not 7000.
        Submit("TOVAR2");
        Assert.Equal(2000f, w.res.starAmount);
    }

    // The code words are the panel's settings: another word works and the default one no longer does.
    [Fact]
    public void TheCodeWordsComeFromThePanelsSettings()
    {
        Panel.starsPrefix = "STELLA";
        Submit("TOVAR2");
        Assert.True(Hinted(SettingsUI.InvalidCode));
        // The typed text is matched without regard to case, as with the default word.
        Submit("stella2");
        Assert.Equal(2000f, w.res.starAmount);
        Panel.resetCode = "";
        Log.Clear();
        Submit("");                                                          // an empty word is switched off, not matched by everything
        Assert.True(Hinted(SettingsUI.InvalidCode));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, AudioMixer.SilentDb)]
    public void TheMusicSliderSetsTheMixerInDecibelsAndSavesAtOnce(float value, float db)
    {
        w.menu.OnClickOpenSettingPage();
        // Setting the value acts like moving the slider. The expected level is 20 times the
        // base-10 logarithm: 0.5 gives about -6.02 dB. Zero has no logarithm, so it maps to the
        // mixer's silent level.
        Panel.bgmSlider!.value = value;
        Assert.True(AudioMixer.GetFloat(AudioMixer.Music, out var got));
        Assert.Equal(db, got, 3);
        Assert.Equal(value, SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.bgmVolume);
    }

    [Fact]
    public void QualityOffLowersShadowsAndSamplesAndSaves()
    {
        w.menu.OnClickOpenSettingPage();
        // Switched on first, so that switching it off is a real change whatever the starting
        // quality was.
        Panel.highQualityToggle!.isOn = true;
        Assert.Equal((50f, 2, 2), (QualitySettings.shadowDistance, QualitySettings.antiAliasing, Application.qualityLevel));
        Assert.True(Panel.volumeObj!.activeSelf);
        Panel.highQualityToggle.isOn = false;
        Assert.Equal((10f, 0, 0), (QualitySettings.shadowDistance, QualitySettings.antiAliasing, Application.qualityLevel));
        Assert.False(Panel.volumeObj.activeSelf);
        Assert.Equal(0, SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.quality);
    }

    [Fact]
    public void TheSensitivitySliderSetsTheStickSpeedAndWaitsForTheSavePass()
    {
        w.menu.OnClickOpenSettingPage();
        Panel.sensitivitySlider!.value = 0.5f;
        Assert.Equal(3.2f, Player.instance!.stickySpeed, 3);
        // Unlike the volume, the sensitivity acts on the player at once but reaches the file only
        // with the next SaveGame.
        Assert.NotEqual(0.5f, SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.sensitivity);
        SaveManager.instance!.SaveGame();
        Assert.Equal(0.5f, SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.sensitivity);
    }

    [Fact]
    public void TheTestButtonShowsOnlyWithTheDeveloperSwitch()
    {
        w.menu.OnClickOpenSettingPage();
        Assert.False(Panel.testButton!.activeSelf);
        // Closed so that opening it again reads the developer switch anew.
        Panel.gameObject.SetActive(false);
        Environment.SetEnvironmentVariable(SettingsUI.DevToolsSwitch, "1");
        w.menu.OnClickOpenSettingPage();
        Assert.True(Panel.testButton.activeSelf);
        Panel.GMLevelSuccess();                                              // no level: only the hint
        Assert.True(Hinted(SettingsUI.TestOnlyHint));
        Assert.True(Panel.gameObject.activeSelf);
    }

    [Fact]
    public void WithTheDeveloperSwitchTheTestButtonWinsTheLevelInProgress()
    {
        Environment.SetEnvironmentVariable(SettingsUI.DevToolsSwitch, "1");
        w.menu.SetCurrentLevelIndex(1);
        w.page.OnClickStartGameBtn();
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        var hub = UIController.instance!;
        // Opens the settings from the pause panel, so winning has to close both panels and set the
        // time scale back to 1; otherwise the concluded level would stay frozen.
        hub.OnClickPauseGame();
        hub.OnClickOpenSettings();
        Assert.True(Panel.testButton!.activeSelf);
        Panel.GMLevelSuccess();
        Assert.Equal(1, Map.instance!.conclusion);
        Assert.False(hub.panel_Pause!.activeSelf);
        Assert.False(Panel.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void InTheMenuTheOrientationIsConfirmedThenReflowsAndPersists()
    {
        w.menu.OnClickOpenSettingPage();
        Assert.False(MenuWorld.Shown(Panel.lockLandscapeImg));
        Assert.False(Store.isLandscape);
        // The toggle only asks: the popup appears and the stored orientation stays as it was until
        // SetIsLandscape is called.
        Panel.setLandscapeToggle!.isOn = true;
        Assert.True(MenuWorld.Shown(Panel.landscapeRestartGamePopup));
        Assert.False(Store.isLandscape);
        Panel.SetIsLandscape(true);
        Assert.True(Hinted("当前显示为横屏"));
        Assert.Equal(ScreenOrientation.Landscape, Screen.orientation);
        Assert.True(SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.isLandscape);
        var pages = RectTransformOf("MainMenu/MenuCanvas/Pages");
        Assert.Equal(0.45f, pages.anchorMin.X, 3);                           // the pages moved beside the avatar
        Assert.True(MenuWorld.Shown(w.page.levelImg!.gameObject));           // the landscape showcase replaces the carousel
        Assert.False(MenuWorld.Shown(w.page.levelCarousel!.gameObject));

        // Switching back has to undo the whole layout, so the pages start at the left edge again
        // and the carousel returns.
        Panel.SetIsLandscape(false);
        Assert.Equal(0f, RectTransformOf("MainMenu/MenuCanvas/Pages").anchorMin.X, 3);
        Assert.True(MenuWorld.Shown(w.page.levelCarousel!.gameObject));
    }

    static OreGuard.Engine.UI.RectTransform RectTransformOf(string path) => OreGuard.Engine.UI.RectTransform.Of(MenuWorld.Find(path));

    [Fact]
    public void DuringALevelTheOrientationIsLocked()
    {
        w.menu.SetCurrentLevelIndex(1);
        w.page.OnClickStartGameBtn();
        Assert.True(w.h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        // Activates the panel directly, without the pause menu, so the lock has to be set as the
        // panel comes up during a level.
        Panel.gameObject.SetActive(true);
        Assert.True(Panel.lockLandscapeImg!.activeSelf);
    }
}
