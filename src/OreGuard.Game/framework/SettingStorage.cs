namespace OreGuard.Game;

/// <summary>"settings.dat": the player's preferences.</summary>
[SaveFileCap(64 * 1024)]
public sealed class SettingStorage : ISaveable, ICheckedStorage
{
    /// <summary>The quality levels the settings offer: 0 low to 2 high.</summary>
    public const int LowestQuality = 0, HighestQuality = 2;

    public float sfxVolume;
    public float bgmVolume;
    public bool isHighFrame;
    public bool isDirectlyExchange = true;
    public bool isLandscape;
    public float sensitivity;
    public int quality;
    public bool hasAwardCodeStars;
    public bool hasAwardCodeLevels;
    public bool hasAwardCodeRefresh;

    /// <summary>Volumes and sensitivity are 0 to 1 and the quality one of the settings' levels; a
    /// value beyond them is brought to the nearer end.</summary>
    public void Validate(SaveCheck check)
    {
        sfxVolume = check.Clamp(sfxVolume, 0f, 1f, nameof(sfxVolume));
        bgmVolume = check.Clamp(bgmVolume, 0f, 1f, nameof(bgmVolume));
        sensitivity = check.Clamp(sensitivity, 0f, 1f, nameof(sensitivity));
        quality = check.Clamp(quality, LowestQuality, HighestQuality, nameof(quality));
    }
}
