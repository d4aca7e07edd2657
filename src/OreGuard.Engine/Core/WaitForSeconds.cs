namespace OreGuard.Engine;

/// <summary>Yield this to wait for seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
