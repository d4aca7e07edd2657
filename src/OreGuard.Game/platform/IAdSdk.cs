namespace OreGuard.Game;

/// <summary>What the game uses of the rewarded-video ad SDK. Events arrive on the main thread, for a
/// watched ad in the order started, reward, closed; each carries the placement id.</summary>
public interface IAdSdk
{
    void Subscribe(Action<string> videoStarted, Action<string> videoClosed, Action<string> rewardEarned, Action<string, string> videoFailed);
    /// <summary>Returns at once.</summary>
    void Initialise(string appId, SecretSetting appKey);
    /// <summary>The SDK keeps an ad loaded for each of these placements.</summary>
    void AutoLoad(IReadOnlyList<string> placements);
    bool IsReady(string placement);
    /// <summary>Plays the placement's ad full-screen; it raises the events.</summary>
    void Show(string placement);
}
