using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The player's preferences and "settings.dat": volumes, frame rate, quality, orientation, joystick
/// sensitivity, direct exchange and the reward-code flags.
/// </summary>
public class SettingsManager : Component, ISaver
{
    public const string SaveFile = "settings.dat";

    public static SettingsManager? instance;

    public float sfxVolume;
    public float bgmVolume;
    public bool isHighFrame;
    public bool isDirectlyExchange = true;
    public int quality;
    public bool hasAwardCodeStars;
    public bool hasAwardCodeLevels;
    public bool hasAwardCodeRefresh;
    public float sensitivity;
    public GameObject? settingsUI;
    public bool isLandscape;

    /// <summary>Frame rates of the two frame-rate choices.</summary>
    public int highFrameRate = 90, lowFrameRate = 30;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        SaveManager.instance?.AddSaver(this);
        LoadData();
    }

    public virtual void Init()
    {
        LoadData();
        if (settingsUI.IsAlive()) settingsUI.SetActive(true);
        // The settings panel applies the values and hides itself; without one the manager applies them.
        if (SettingsUI.instance.IsAlive()) SettingsUI.instance.Init();
        else
        {
            ApplyToEngine();
            if (settingsUI.IsAlive()) settingsUI.SetActive(false);
        }
    }

    /// <summary>Sends the volumes to the mixer and the frame rate and quality to the engine.</summary>
    public void ApplyToEngine()
    {
        ApplyVolumes();
        Application.targetFrameRate = isHighFrame ? highFrameRate : lowFrameRate;
        Application.qualityLevel = quality;
    }

    public void ApplyVolumes()
    {
        AudioMixer.SetFloat(AudioMixer.Music, VolumeToDecibels(bgmVolume));
        AudioMixer.SetFloat(AudioMixer.Sound, VolumeToDecibels(sfxVolume));
    }

    /// <summary>A linear volume as mixer decibels: 20·log10(v); 0 (or less) is silence, -80 dB.</summary>
    public static float VolumeToDecibels(float volume)
    {
        if (!(volume > 0f)) return AudioMixer.SilentDb;
        return MathF.Max(AudioMixer.SilentDb, 20f * MathF.Log10(volume));
    }

    public void LoadData()
    {
        var s = SaveManager.LoadData<SettingStorage>(SaveFile);
        if (s is null)
        {
            sfxVolume = 1f;
            bgmVolume = 1f;
            isHighFrame = true;
            return;
        }
        sfxVolume = s.sfxVolume;
        bgmVolume = s.bgmVolume;
        isHighFrame = s.isHighFrame;
        quality = s.quality;
        isLandscape = s.isLandscape;
        sensitivity = s.sensitivity;
        hasAwardCodeStars = s.hasAwardCodeStars;
        hasAwardCodeLevels = s.hasAwardCodeLevels;
        hasAwardCodeRefresh = s.hasAwardCodeRefresh;
        isDirectlyExchange = true;
        if (Player.instance.IsAlive()) Player.instance.stickySpeed = sensitivity * 6f + 1f;
    }

    /// <summary>Writes "settings.dat" at once. Within the save pass a failure stops the pass; a direct
    /// write (a volume or other setting just changed) that fails is logged and told to the player.</summary>
    public void SaveData()
    {
        var record = new SettingStorage
        {
            sfxVolume = sfxVolume, bgmVolume = bgmVolume, isHighFrame = isHighFrame, isDirectlyExchange = true,
            isLandscape = isLandscape, sensitivity = sensitivity, quality = quality,
            hasAwardCodeStars = hasAwardCodeStars, hasAwardCodeLevels = hasAwardCodeLevels, hasAwardCodeRefresh = hasAwardCodeRefresh,
        };
        isDirectlyExchange = true;
        try { SaveManager.SaveData(SaveFile, record); }
        catch (Exception e) when (!SaveManager.IsInSavePass)
        {
            Log.Warning($"{SaveFile} could not be written: {e.Message}");
            HintManager.instance?.ShowText("设置保存失败：" + e.Message);
        }
    }

    public float GetSfxVolume() => sfxVolume;
    public void SetSfxVolume(float v) => sfxVolume = v;
    public float GetBgmVolume() => bgmVolume;
    public void SetBgmVolume(float v) => bgmVolume = v;
    public bool GetIsHighFrame() => isHighFrame;
    public void SetIsHighFrame(bool v) => isHighFrame = v;
    public bool GetIsDirectlyExchange() => isDirectlyExchange;
    public void SetIsDirectlyExchange(bool v) => isDirectlyExchange = v;
    public int GetQuality() => quality;
    public void SetQuality(int v) => quality = v;
    public float GetSensitivity() => sensitivity;
    public void SetSensitivity(float v) => sensitivity = v;
    public bool GetIsLandscape() => isLandscape;
    public void SetIsLandscape(bool v) => isLandscape = v;
    public bool GetHasAwardCodeStars() => hasAwardCodeStars;
    public void SetHasAwardCodeStars(bool v) => hasAwardCodeStars = v;
    public bool GetHasAwardCodeLevels() => hasAwardCodeLevels;
    public void SetHasAwardCodeLevels(bool v) => hasAwardCodeLevels = v;
    public bool GetHasAwardCodeRefresh() => hasAwardCodeRefresh;
    public void SetHasAwardCodeRefresh(bool v) => hasAwardCodeRefresh = v;
    public GameObject? GetSettingsUI() => settingsUI;
    public void SetSettingsUI(GameObject? v) => settingsUI = v;
}
