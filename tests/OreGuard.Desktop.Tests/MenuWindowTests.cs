/*
 * Drives the menu, a level, the bag, the shop and the settings through pointer input, and checks
 * both the game's state and the pixels drawn. Tests of the whole game begin with Start, which
 * boots it and sets the picture size that later pictures and screen positions depend on; FitScreen
 * must run again whenever the orientation may have changed. The test of the icons' shine boots no
 * game and builds its own small canvas instead. Dispose resets the engine after each test and then
 * gives up the save folder.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>
/// The game from its plain start in the real window: the menu drawn and pressed where it is drawn,
/// a level entered and left through its pause panel, the bag, the shop, and the orientation switch.
/// Set OREGUARD_TEST_SHOTS to a folder to keep a picture of each step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly WindowFixture fixture;
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so no test sees
    /// another's saves.
    /// </summary>
    readonly TempSaves saves = new("menu");
    /// <summary>
    /// Null until Start, or a test that builds its own scene, assigns it; Picture needs both this
    /// and the size below.
    /// </summary>
    GameWindow window = null!;
    int w, h;

    public MenuWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
    }

    public void Dispose()
    {
        // The game is reset first, so none is left running when its save folder is disposed.
        Runtime.Reset();
        saves.Dispose();
    }

    /// <summary>Starts the program the plain way (no switches) on the test's save folder.</summary>
    void Start()
    {
        // The window's own size matters little here, because pictures are rendered at the size
        // FitScreen chooses.
        window = fixture.Fresh(320, 240);
        GameBoot.Boot();
        Runtime.Step(Dt);
        // Must follow the boot, since the saved settings may have turned the screen and the size
        // is taken from the orientation.
        FitScreen();
        Frames.Run(0.5f);
    }

    /// <summary>The picture stands for the window, at the size of the game's orientation.</summary>
    void FitScreen()
    {
        (w, h) = GameWindow.SizeFor(Screen.orientation);
        // Control rectangles and camera projections are used as indexes into the picture, so the
        // screen must have exactly the picture's size.
        Screen.width = w; Screen.height = h;
    }

    RColor[,] Picture(string step)
    {
        var px = window.RenderToPixels(w, h);
        Frames.Shot(window, $"{step}-{(w > h ? "landscape" : "portrait")}", w, h);
        return px;
    }

    /// <summary>How many pixels of the control's rectangle differ from the picture's background colour
    /// there: the control is drawn where the pointer will press it.</summary>
    static int Drawn(RColor[,] px, GameObject go, RColor background)
    {
        var r = RectTransform.Of(go).GetScreenRect();
        return Pixels.CountDifferent(px, background, (int)r.x, (int)r.y, (int)(r.x + r.width), (int)(r.y + r.height));
    }

    /// <summary>
    /// Keeps the pointer down on the middle of a control for the given time. The callback runs
    /// before the release, so it sees what the game shows only during the hold; the last step lets
    /// the game handle the release.
    /// </summary>
    void Hold(GameObject go, float seconds, Action? whileHeld = null)
    {
        var at = Clicks.Centre(go);
        Input.SetMouse(at, true);
        Frames.Run(seconds);
        whileHeld?.Invoke();
        Input.SetMouse(at, false); Runtime.Step(Dt);
    }

    /// <summary>
    /// Finds a button by the name of the method its click calls, so the test does not depend on the
    /// button's place in the panel. Inactive buttons are searched too, and a missing one throws.
    /// </summary>
    static GameObject ButtonCalling(GameObject root, string method) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.onClick.calls.Any(c => c.method == method)).gameObject;

    /// <summary>
    /// Pictures are indexed by row and then column, so y comes first; fractions of a pixel are cut
    /// off.
    /// </summary>
    static RColor Under(RColor[,] px, Vector2 at) => px[(int)at.Y, (int)at.X];

    [WindowFact]
    public void From_the_plain_start_a_level_is_entered_paused_set_and_left_for_the_menu()
    {
        Start();
        var menu = MainMenu.instance!;
        var page = GamePageUI.instance!;
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Equal("第 1 关", page.currentLevelTxt!.text);
        var px = Picture("1-level-page");
        var title = page.currentLevelTxt.gameObject;
        // Counts yellow pixels inside the title's rectangle. The start button's orange (242, 155,
        // 46) would not count, as its green is not above 170.
        int yellow = 0;
        var tr = RectTransform.Of(title).GetScreenRect();
        for (int y = (int)tr.y; y < tr.y + tr.height; y++)
            for (int x = (int)tr.x; x < tr.x + tr.width; x++)
                if (px[y, x] is { R: > 200, G: > 170, B: < 140 }) yellow++;
        Assert.True(yellow > 150, $"the title is not drawn ({yellow} yellow pixels)");
        var start = page.startBtnGroup!.transform.GetChild(0).gameObject;
        Assert.True(Pixels.Near(Under(px, Clicks.Centre(start)), new RColor(242, 155, 46, 255), 30), "the start button is not orange at its middle");

        Clicks.Press(start, "the start button");
        // Short enough to catch the screen while the fade still covers it, before the level is
        // shown.
        Frames.Run(0.4f);
        px = Picture("2-fade");
        Assert.True(Under(px, new Vector2(w / 2f, h / 2f)) is { R: < 60, G: < 60, B: < 60 }, "the fade does not cover the screen");
        Assert.True(Frames.RunUntil(() => GameController.gameState == GameState.Playing, 10f), "level 1 did not start");
        Frames.Run(2f);
        // Sizes the picture again for the orientation the level is played in.
        FitScreen();
        Assert.False(menu.gameObject.activeInHierarchy);
        Assert.Equal(1, LevelManager.instance!.atLevel);
        px = Picture("3-level");

        var hub = UIController.instance!;
        Clicks.Press(hub.transform.Find("PauseBtn")!.gameObject, "the pause button");
        Assert.True(hub.panel_Pause!.activeInHierarchy);
        // Game time stands still from here until the menu is reached, so the settings below must
        // answer the pointer while paused.
        Assert.Equal(0f, Time.timeScale);
        Clicks.Press(ButtonCalling(hub.panel_Pause, "OnClickOpenSettings"), "the pause panel's settings button");
        var settings = SettingsUI.instance!;
        Assert.True(settings.gameObject.activeInHierarchy);
        Assert.True(settings.lockLandscapeImg!.activeInHierarchy, "the orientation is not locked during a level");
        Picture("4-settings-in-level");

        // The music slider pressed at a quarter of its track.
        var track = RectTransform.Of(settings.bgmSlider!.handleRect!.parentRect!.gameObject).GetScreenRect();
        var quarter = new Vector2(track.x + track.width * 0.25f, track.y + track.height / 2f);
        // Whatever lies topmost at that point must belong to the music slider, or the press would
        // land on something else. A miss yields null and fails the check.
        Assert.Same(settings.bgmSlider.gameObject, EventSystem.Raycast(quarter) is { } hit ? hit.GetComponentInParent<Slider>()?.gameObject : null);
        Input.SetMouse(quarter, true); Runtime.Step(Dt);
        Input.SetMouse(quarter, false); Runtime.Step(Dt);
        Assert.Equal(0.25f, SettingsManager.instance!.bgmVolume, 1);
        // A quarter of full amplitude is 20 × log10(0.25), about -12 dB, in the middle of the
        // accepted range.
        Assert.True(AudioMixer.GetFloat(AudioMixer.Music, out var db) && db < -10f && db > -14f, $"music at {db} dB");

        Clicks.Press(settings.transform.Find("Dialog/Close")!.gameObject, "the settings' close button");
        Assert.False(settings.gameObject.activeInHierarchy);
        Clicks.Press(ButtonCalling(hub.panel_Pause, "OnClickBackToMainMenu"), "the pause panel's menu button");
        Frames.Run(0.5f);
        Assert.True(menu.gameObject.activeInHierarchy);
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.True(page.resumeBtnGroup!.activeInHierarchy, "the menu does not offer to resume the level");
        // Leaving through the pause panel must also set time running again, or the menu would stay
        // frozen.
        Assert.Equal(1f, Time.timeScale);
        Picture("5-back-in-menu");
        // The choice of volume was written at once.
        Assert.Equal(0.25f, SaveManager.LoadData<SettingStorage>(SettingsManager.SaveFile)!.bgmVolume, 1);
    }

    [WindowFact]
    public void A_held_bag_cell_equips_its_relic_on_the_avatar_and_the_shop_sells_for_stars()
    {
        Start();
        var menu = MainMenu.instance!;
        var relics = MetaBonusManager.instance!;
        // Progress is set directly instead of being played for; the refresh then brings the menu's
        // locks into line before its buttons are pressed.
        LevelManager.instance!.highestLevel = 2;
        menu.RefreshLockBonusAtLevel();
        var sword = new BonusUnit(BonusType.林克的大师剑, 1);
        relics.bag.Add(sword);
        ResManager.instance!.SetStarAmount(5000);
        Runtime.Step(Dt);

        // The list holds the image shown for a pressed button, and its parent is the button
        // itself. Index 0 is the bag and index 2 the shop.
        var bar = menu.pressedBtnList[0]!.transform.parent!.gameObject;
        // Taken while the avatar's hand is still empty, to be compared later with the picture
        // after equipping.
        var before = Picture("6-before-bag");
        Clicks.Press(bar, "the bag button");
        Assert.True(menu.hasGuideBag!.activeInHierarchy);
        Picture("7-bag-guide");
        // The guide opens with the page and is closed before the page's own controls are used.
        Clicks.Press(menu.hasGuideBag.transform.Find("Content/Ok")!.gameObject, "the guide's button");
        var bag = BagPageUI.instance!;
        // Only one relic was put in the bag, so any other number of cells throws.
        var cell = bag.bonusCellPrt!.GetComponentsInChildren<BagBonusCell>().Single();
        Assert.Equal("0/3", bag.currentEquipBonusCountTxt!.text);
        Picture("8-bag");
        string? midway = null;
        // The label is read during the hold, because the relic must be equipped by holding alone
        // and not by the release.
        Hold(cell.gameObject, 1.3f, () => { midway = bag.countDownTxt!.text; Picture("9-bag-hold"); });
        Assert.Equal(BagPageUI.Equipped, midway);
        Assert.Equal("1/3", bag.currentEquipBonusCountTxt.text);
        Assert.Contains(sword, relics.equips);

        // The sword is in the avatar's hand: drawn where its model projects.
        var model = PlayerEquipBonus.instance!.handPosList[0].GetChild(0);
        Assert.True(model.gameObject.activeInHierarchy);
        Frames.Run(0.2f);
        var shown = Picture("10-equipped");
        var cam = Camera.main!;
        var blade = model.GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.name == "Blade");
        var s = cam.WorldToScreenPoint(blade.transform.position);
        Assert.True(s.Z > 0 && s.X > 0 && s.X < w && s.Y > 0 && s.Y < h, $"the relic projects off screen at {s}");
        // Compares the 13 by 13 pixels around the blade's centre, 169 in all, with the earlier
        // picture. More than 20 must differ, which leaves room for background showing beside a
        // thin blade.
        int changed = 0;
        for (int y = (int)s.Y - 6; y <= (int)s.Y + 6; y++)
            for (int x = (int)s.X - 6; x <= (int)s.X + 6; x++)
                if (!Pixels.Near(shown[y, x], before[y, x], 10)) changed++;
        Assert.True(changed > 20, $"the relic in the avatar's hand is not drawn ({changed} pixels changed)");

        Clicks.Press(menu.pressedBtnList[2]!.transform.parent!.gameObject, "the shop button");
        Clicks.Press(menu.hasGuideShop!.transform.Find("Content/Ok")!.gameObject, "the shop guide's button");
        var shop = ShopPageUI.instance!;
        var offer = shop.shopBonusCellPrt!.GetComponentsInChildren<ShopBonusCell>().First();
        Picture("11-shop");
        // Cleared so that the hint found below can only come from this purchase.
        Log.Clear();
        Clicks.Press(offer.transform.Find("Buy")!.gameObject, "an offer's buy button");
        Assert.True(Log.Contains("[hint] " + ShopPageUI.Bought));
        Assert.Equal(5000 - offer.price, (int)ResManager.instance!.starAmount);
        Frames.Run(0.3f);
        Picture("12-bought");
    }

    // A blue relic's icon shines and a purple one's runs through the colours: a band of light sweeps
    // across it, so within a sweep the shining icon is drawn unlike the same icon without its shine.
    [WindowTheory]
    [InlineData("shine")]
    [InlineData("rainbow")]
    public void A_relic_icon_carries_the_shine_of_its_rarity(string material)
    {
        const int W = 320, H = 240;
        window = fixture.Fresh(W, H);
        WindowFixture.AddMainCamera(OreGuard.Engine.Color.black);
        var canvas = new GameObject("Canvas");
        // The reference resolution equals the picture's size, so canvas units can be read as
        // pixels in the comparison below.
        canvas.AddComponent<Canvas>().referenceResolution = new Vector2(W, H);
        Image Icon(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            var rt = go.AddComponent<RectTransform>();
            // Anchors and pivot at zero make the position the distance from the canvas corner.
            // With 60 units below and above an icon 120 high, it fills rows 60 to 179 whichever
            // way y is counted.
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(x, 60);
            rt.sizeDelta = new Vector2(120, 120);
            var img = go.AddComponent<Image>();
            img.sprite = new Sprite("sword");
            return img;
        }
        Icon("Plain", 20);
        Icon("Shining", 180).material = material;
        Runtime.Step(Dt);
        // The band may be off the icon at any one moment, so up to five pictures are taken and the
        // largest difference counts. The loop stops early once more than 400 of the 14,400 pixels
        // differ.
        int most = 0;
        for (int i = 0; i < 5 && most <= 400; i++)
        {
            var px = window.RenderToPixels(W, H);
            int differ = 0;
            for (int y = 60; y < 180; y++)
                for (int x = 0; x < 120; x++)
                    if (!Pixels.Near(px[y, 20 + x], px[y, 180 + x], 12)) differ++;
            most = Math.Max(most, differ);
            // No step is run between pictures, so only real time passes for the shine to move.
            Thread.Sleep(250);
        }
        Assert.True(most > 400, $"the shine does not show ({most} pixels differ at most)");
    }

    [WindowFact]
    public void The_orientation_chosen_in_the_menu_reflows_it_and_survives_a_restart()
    {
        Start();
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        var pages = RectTransform.Of(MainMenu.instance!.pageList[1]!.transform.parent!.gameObject);
        var portraitPages = pages.GetScreenRect();
        // Rows count downwards, so the pages must begin more than 35% of the way down the screen.
        Assert.True(portraitPages.y > h * 0.35f, "portrait: the pages sit under the avatar");
        Clicks.Press(MainMenu.instance.transform.Find("MenuCanvas/TopBar/SettingsButton")!.gameObject, "the settings button");
        var settings = SettingsUI.instance!;
        Assert.False(settings.lockLandscapeImg!.activeInHierarchy);
        // The toggle only opens the confirmation; the orientation changes when that is confirmed.
        Clicks.Press(settings.setLandscapeToggle!.gameObject, "the landscape toggle");
        Assert.True(settings.landscapeRestartGamePopup!.activeInHierarchy);
        Picture("13-confirm-landscape");
        Clicks.Press(settings.landscapeRestartGamePopup.transform.Find("Dialog/Confirm")!.gameObject, "the confirm button");
        Assert.Equal(ScreenOrientation.Landscape, Screen.orientation);
        Clicks.Press(settings.transform.Find("Dialog/Close")!.gameObject, "the settings' close button");
        // Width and height are swapped to landscape first, and the step after it lets the layout
        // follow before the pages are measured.
        FitScreen();
        Runtime.Step(Dt);
        var landscapePages = pages.GetScreenRect();
        Assert.True(landscapePages.x > w * 0.4f && landscapePages.height > h * 0.5f, $"landscape: the pages sit beside the avatar ({landscapePages})");
        Picture("14-landscape-menu");

        // The program starts again on the same saves: landscape.
        Runtime.Reset();
        // Put back to portrait by hand, so that landscape after the start can only have come from
        // the saved settings.
        Screen.orientation = ScreenOrientation.Portrait;
        Start();
        Assert.Equal(ScreenOrientation.Landscape, Screen.orientation);
        Assert.True(SettingsManager.instance!.isLandscape);
        // Looked up afresh, because the earlier rectangle belongs to the menu from before the
        // reset.
        var again = RectTransform.Of(MainMenu.instance!.pageList[1]!.transform.parent!.gameObject).GetScreenRect();
        Assert.True(again.x > w * 0.4f, $"after the restart the menu is laid out for portrait ({again})");
        Assert.True(GamePageUI.instance!.levelImg!.gameObject.activeInHierarchy);
        Picture("15-landscape-after-restart");
    }
}
