namespace OreGuard.Game;

/// <summary>The options of the minors' compliance service.</summary>
public sealed class ComplianceOptions
{
    public bool showSwitchAccount = true;
    public bool useAgeRange;
}
