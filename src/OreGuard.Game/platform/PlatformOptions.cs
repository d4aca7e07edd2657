namespace OreGuard.Game;

/// <summary>The core options the platform SDK is initialised with.</summary>
public sealed class PlatformOptions
{
    public string clientId = "";
    public SecretSetting clientToken = new("");
    public bool enableLog;
    /// <summary>"CN": mainland China.</summary>
    public string region = "CN";
    /// <summary>"zh_Hans": simplified Chinese.</summary>
    public string preferredLanguage = "zh_Hans";
}
