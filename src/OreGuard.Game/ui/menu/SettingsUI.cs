/*
 * Applies the player's settings to the engine and mirrors them in the settings store. Init loads
 * the store once, pushes its values into the mixer, quality and frame rate, and hides the panel;
 * each later opening runs RefreshControls, which copies the store back into the controls. The
 * setters take the controls' values, apply them and write them to the store, and they still apply
 * what they can when there is no store. Reward codes go from OnSubmitCode to Redeem, which pays
 * out and marks the code's kind as used in the store.
 */
using System.Globalization;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The settings panel, opened from the main menu and from the pause panel of a level: volumes, frame
/// rate, quality, orientation (only in the menu, after a confirmation), joystick sensitivity, quit,
/// store review, the reward-code box and, for developers only, a button that wins the level at once.
/// The values live in the settings store; the panel applies them and asks the store to save.
/// </summary>
public sealed class SettingsUI : Component
{
    /// <summary>Environment switch that shows the test button ("1").</summary>
    public const string DevToolsSwitch = "OREGUARD_DEVTOOLS";
    public const string TestOnlyHint = "仅供测试使用";
    public const string InvalidCode = "无效的奖励码，请再试一次。";
    public const string CodesRearmed = "您现在可再次输入兑换码！";
    /// <summary>
    /// A code's number runs from 1 to 9, so a stars code pays between 1000 and 9000 stars.
    /// </summary>
    const int CodeMin = 1, CodeMax = 9, StarsPerUnit = 1000;

    public static SettingsUI? instance;

    /// <summary>Mixer groups of the music and the sound volume.</summary>
    public string mixerBGM = AudioMixer.Music, mixerSFX = AudioMixer.Sound;
    public Slider? soundSlider, bgmSlider, sensitivitySlider;
    public Toggle? highFrameToggle, highQualityToggle, setLandscapeToggle;
    public GameObject? lockLandscapeImg;
    public GameObject? landscapeRestartGamePopup, portraitRestartGamePopup;
    /// <summary>
    /// Active with high quality and switched off with low.
    /// </summary>
    public GameObject? volumeObj;
    public InputField? inputField;
    /// <summary>The button that wins the level; shown only with the developer switch on.</summary>
    public GameObject? testButton;

    /// <summary>The reward-code words (upper case); an empty word switches its code off.</summary>
    public string starsPrefix = "", levelsPrefix = "", refreshPrefix = "", resetCode = "";

    /// <summary>Shadow reach and multisampling of the two quality choices.</summary>
    public float highShadowDistance = 50f, lowShadowDistance = 10f;
    public int highAntiAliasing = 2;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a panel that has since taken over
        // stays registered.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Turns an instance that tests false into a plain null, so that the callers' null checks and
    /// ?. work on the result.
    /// </summary>
    static SettingsManager? Store => SettingsManager.instance ? SettingsManager.instance : null;

    public static bool DevToolsOn => Environment.GetEnvironmentVariable(DevToolsSwitch) == "1";

    public void Init()
    {
        // Holds only when there is no store; otherwise SetTargetFrameRate replaces it further
        // down.
        Application.targetFrameRate = Screen.refreshRate;
        var store = Store;
        if (store is null) return;
        store.LoadData();
        // The controls are set without notifying, so that showing a stored value does not run the
        // setters and save it again.
        if (soundSlider.IsAlive()) soundSlider.SetValueWithoutNotify(store.sfxVolume);
        if (bgmSlider.IsAlive()) bgmSlider.SetValueWithoutNotify(store.bgmVolume);
        AudioMixer.SetFloat(mixerBGM, SettingsManager.VolumeToDecibels(store.bgmVolume));
        AudioMixer.SetFloat(mixerSFX, SettingsManager.VolumeToDecibels(store.sfxVolume));
        SetToggles(store);
        // Quality is kept as 2 for high and 0 for low. Any other loaded value counts as low here,
        // and SetQuality writes it back as 0.
        SetQuality(store.quality == 2);
        SetTargetFrameRate(store.isHighFrame);
        gameObject.SetActive(false);
    }

    protected override void OnEnable() => RefreshControls();

    /// <summary>Shows the store's values; the orientation is locked outside the menu. Also the popups' cancel.</summary>
    public void RefreshControls()
    {
        if (testButton.IsAlive()) testButton.SetActive(DevToolsOn);
        var store = Store;
        if (store is null) return;
        if (soundSlider.IsAlive()) soundSlider.SetValueWithoutNotify(store.sfxVolume);
        if (bgmSlider.IsAlive()) bgmSlider.SetValueWithoutNotify(store.bgmVolume);
        if (sensitivitySlider.IsAlive()) sensitivitySlider.SetValueWithoutNotify(store.sensitivity);
        SetToggles(store);
        // The lock picture covers the orientation choice in any game state but Main.
        if (lockLandscapeImg.IsAlive()) lockLandscapeImg.SetActive(GameController.gameState != GameState.Main);
        // Hiding both popups while SetToggles restores the stored orientation is what makes this
        // method work as a cancel: the toggle the player flipped goes back.
        if (landscapeRestartGamePopup.IsAlive()) landscapeRestartGamePopup.SetActive(false);
        if (portraitRestartGamePopup.IsAlive()) portraitRestartGamePopup.SetActive(false);
    }

    void SetToggles(SettingsManager store)
    {
        if (highFrameToggle.IsAlive()) highFrameToggle.SetIsOnWithoutNotify(store.isHighFrame);
        if (highQualityToggle.IsAlive()) highQualityToggle.SetIsOnWithoutNotify(store.quality == 2);
        if (setLandscapeToggle.IsAlive()) setLandscapeToggle.SetIsOnWithoutNotify(store.isLandscape);
    }

    // ---- volumes, frame rate, quality ----

    public void SetBGMVolume(float volume)
    {
        AudioMixer.SetFloat(mixerBGM, SettingsManager.VolumeToDecibels(volume));
        if (Store is not { } store) return;
        store.bgmVolume = volume;
        store.SaveData();
    }

    public void SetSFXVolume(float volume)
    {
        AudioMixer.SetFloat(mixerSFX, SettingsManager.VolumeToDecibels(volume));
        if (Store is not { } store) return;
        store.sfxVolume = volume;
        store.SaveData();
    }

    public void SetSensitivity(float volume)
    {
        // Maps the slider linearly to the player's speed: 0 gives 0.2, 0.5 gives 3.2 and 1 gives
        // 6.2. The offset keeps the stick from going dead at the slider's lowest end. Without a
        // live player only the store takes the value.
        if (Player.instance.IsAlive()) Player.instance.stickySpeed = volume * 6f + 0.2f;
        if (Store is { } store) store.sensitivity = volume;
    }

    public void SetTargetFrameRate(bool isHigh)
    {
        var store = Store;
        // Without a store the rates fall back to 90 and 30.
        Application.targetFrameRate = isHigh ? store?.highFrameRate ?? 90 : store?.lowFrameRate ?? 30;
        if (store is null) return;
        store.isHighFrame = isHigh;
        store.SaveData();
    }

    /// <summary>
    /// Sets shadows, multisampling, the volume object and the quality level together, so the two
    /// choices stay consistent; low quality turns multisampling off with 0.
    /// </summary>
    public void SetQuality(bool isHigh)
    {
        QualitySettings.shadowDistance = isHigh ? highShadowDistance : lowShadowDistance;
        QualitySettings.antiAliasing = isHigh ? highAntiAliasing : 0;
        if (volumeObj.IsAlive()) volumeObj.SetActive(isHigh);
        Application.qualityLevel = isHigh ? 2 : 0;
        if (Store is not { } store) return;
        store.quality = isHigh ? 2 : 0;
        store.SaveData();
    }

    // ---- orientation ----

    public void ConfirmSwitchLandscape(bool isLandscape)
    {
        // Opens the popup for the orientation asked for and changes nothing else; the switch
        // itself is made by SetIsLandscape.
        var popup = isLandscape ? landscapeRestartGamePopup : portraitRestartGamePopup;
        if (popup.IsAlive()) popup.SetActive(true);
    }

    public void SetIsLandscape(bool isOn)
    {
        HintManager.instance?.ShowText(isOn ? "当前显示为横屏" : "当前显示为竖屏");
        var store = Store;
        // Stored before the screen switches, because OrientationLayout reads this value when it
        // starts and would otherwise place a new object for the old orientation.
        if (store is not null) store.isLandscape = isOn;
        ScreenManager.instance?.SetIsLandscape(isOn);
        store?.SaveData();
    }

    // ---- the engine's switches ----

    public void SetFullscreen(bool on) => Screen.fullScreen = on;

    public void SetVsync(bool on) => QualitySettings.vSyncCount = on ? 1 : 0;

    public void SetQuickGame(bool on) => Time.timeScale = on ? 2f : 1f;

    public void ExitGame() => Application.Quit();

    public void ShowHintText(string text) => HintManager.instance?.ShowText(text);

    public void ToReview() => TaptapProxy.instance?.ToReview();

    public void GMLevelSuccess()
    {
        HintManager.instance?.ShowText(TestOnlyHint);
        // The hint above appears in any case; winning the level needs the developer switch and a
        // live map.
        if (!DevToolsOn || !Map.instance) return;
        Map.instance!.Success();
        if (UIController.instance is { } hub && hub)
        {
            if (hub.panel_Pause.IsAlive()) hub.panel_Pause.SetActive(false);
            // The pause panel is closed and the game resumed after the win, since this panel can
            // be opened from the pause panel.
            hub.OnClickResumeGame();
        }
        gameObject.SetActive(false);
    }

    // ---- reward codes ----

    public void OnSubmitCode()
    {
        // A null result means that the code paid out and Redeem has already shown its own message.
        // The box is emptied either way.
        var message = Redeem(inputField ? inputField!.text : "");
        if (message is not null) HintManager.instance?.ShowText(message);
        if (inputField.IsAlive()) inputField.text = "";
    }

    /// <summary>Redeems a code; the message to show for a code that did not pay out, or null.</summary>
    string? Redeem(string text)
    {
        // The input is trimmed and put in upper case, so the code words have to be upper case to
        // match at all.
        var s = text.Trim().ToUpperInvariant();
        var store = Store;
        if (store is null) return InvalidCode;
        // A kind that has already been redeemed skips its branch, and unless a later word matches,
        // the text ends as an invalid code.
        if (Matches(s, starsPrefix) && !store.hasAwardCodeStars)
        {
            // A bad number returns before the flag is set, so a typing mistake does not use up the
            // code. The word followed by 3 pays 3 * 1000 = 3000 stars; followed by 0 or 10 it is
            // refused.
            if (!TryCount(s, starsPrefix, out int n)) return InvalidMessage(starsPrefix);
            GiveStars(n * StarsPerUnit);
            HintManager.instance?.ShowText(string.Format(CultureInfo.InvariantCulture, "奖励：{0} 星星!", n * StarsPerUnit));
            store.hasAwardCodeStars = true;
            return null;
        }
        if (Matches(s, levelsPrefix) && !store.hasAwardCodeLevels)
        {
            if (!TryCount(s, levelsPrefix, out int n)) return InvalidMessage(levelsPrefix);
            // The highest level is one past the count: with 3 it becomes 4.
            if (LevelManager.instance.IsAlive()) LevelManager.instance.highestLevel = n + 1;
            HintManager.instance?.ShowText(string.Format(CultureInfo.InvariantCulture, "{0} 个关卡已解锁!", n));
            // The menu's level locks are redrawn after highestLevel has changed, so that they show
            // the new value.
            if (MainMenu.instance.IsAlive()) MainMenu.instance.RefreshLockBonusAtLevel();
            store.hasAwardCodeLevels = true;
            return null;
        }
        if (Matches(s, refreshPrefix) && !store.hasAwardCodeRefresh)
        {
            if (!TryCount(s, refreshPrefix, out int n)) return InvalidMessage(refreshPrefix);
            AddRefreshCount(n);
            HintManager.instance?.ShowText(string.Format(CultureInfo.InvariantCulture, "奖励：{0} 次刷新!", n));
            store.hasAwardCodeRefresh = true;
            return null;
        }
        // Needs the whole text to equal the word, not just its start. It sets the stars to 0,
        // resets the relics and clears the three used flags, which lets the other codes pay again.
        if (resetCode.Length > 0 && s == resetCode)
        {
            ResManager.instance?.SetStarAmount(0);
            MetaBonusManager.instance?.ResetRelics();
            store.hasAwardCodeStars = store.hasAwardCodeLevels = store.hasAwardCodeRefresh = false;
            return CodesRearmed;
        }
        return InvalidCode;
    }

    static bool Matches(string s, string prefix) => prefix.Length > 0 && s.StartsWith(prefix, StringComparison.Ordinal);

    /// <summary>
    /// Parses what follows the prefix, so call it after Matches has confirmed that the text starts
    /// with it. Text that is no integer, or too large for an int, returns false like a number out
    /// of range.
    /// </summary>
    static bool TryCount(string s, string prefix, out int n) =>
        int.TryParse(s.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= CodeMin && n <= CodeMax;

    static string InvalidMessage(string prefix) => "无效的 " + prefix + " 奖励码!";

    public void GiveStars(int amount) => ResManager.instance?.AddResourceAmount(ResType.STAR, amount);

    public void AddRefreshCount(int amount)
    {
        if (MetaBonusManager.instance is { } meta) meta.freeRefresh += amount;
        // The shop page shows the free refresh count, so it is repainted once the count has
        // changed.
        ShopPageUI.instance?.UpdateRefreshBtn();
    }
}
