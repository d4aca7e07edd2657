namespace OreGuard.Game;

/// <summary>How the desktop stand-in of the platform SDK answers a login.</summary>
public enum DesktopLoginMode
{
    /// <summary>The player logs in (at once, or after the set delay).</summary>
    Succeed,
    /// <summary>The player closes the login dialog.</summary>
    Cancel,
    /// <summary>The login fails with an error.</summary>
    Fail,
}
