namespace OreGuard.Game;

/// <summary>A logged-in platform account.</summary>
public sealed class PlatformAccount
{
    /// <summary>The account's id for this product.</summary>
    public string unionId = "";
}
