namespace OreGuard.Game;

/// <summary>Developer settings of the desktop stand-ins for the platform and ad SDKs.</summary>
public sealed class DesktopPlatformSettings
{
    /// <summary>How a login is answered (environment OREGUARD_LOGIN).</summary>
    public DesktopLoginMode login = DesktopLoginMode.Succeed;
    /// <summary>Seconds of real time before the login answers; 0 answers at once (OREGUARD_LOGIN_DELAY).</summary>
    public float loginDelay;
    /// <summary>An account is already logged in when the game starts, so no login dialog is needed.</summary>
    public bool loggedIn;
    /// <summary>The union id of the stand-in's account.</summary>
    public string accountId = "";
    /// <summary>The result code the stand-in's compliance service reports when it starts.</summary>
    public int complianceCode = 500;
    /// <summary>How ads are answered (environment OREGUARD_AD).</summary>
    public DesktopAdMode ad = DesktopAdMode.Ok;
    /// <summary>Seconds of real time a stand-in ad plays before its reward (OREGUARD_AD_SECONDS).</summary>
    public float adSeconds = 5f;
}
