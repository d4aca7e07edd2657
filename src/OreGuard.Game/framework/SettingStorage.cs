namespace OreGuard.Game;

/// <summary>"settings.dat": the player's preferences.</summary>
public sealed class SettingStorage : ISaveable
{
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
}
