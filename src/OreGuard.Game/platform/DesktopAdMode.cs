namespace OreGuard.Game;

/// <summary>How the desktop stand-in of the ad SDK answers.</summary>
public enum DesktopAdMode
{
    /// <summary>Ads are loaded and play to their end.</summary>
    Ok,
    /// <summary>No ad is ever loaded: every placement reports not ready.</summary>
    NotReady,
    /// <summary>An ad fails before it starts playing.</summary>
    Fail,
    /// <summary>An ad starts playing and fails half-way, without a close.</summary>
    FailWhileShowing,
}
