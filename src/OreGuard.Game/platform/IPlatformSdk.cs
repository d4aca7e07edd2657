namespace OreGuard.Game;

/// <summary>What the game uses of the game-platform SDK: start-up, accounts, the minors' compliance
/// service, the update prompt and the store review page. Answers arrive on the main thread.</summary>
public interface IPlatformSdk
{
    /// <summary>Returns at once; later calls may be made. <paramref name="compliance"/> is null without the compliance check.</summary>
    void Initialise(PlatformOptions options, ComplianceOptions? compliance);
    /// <summary>The handler gets each compliance result: a code and a message.</summary>
    void RegisterComplianceCallback(Action<int, string> handler);
    /// <summary>The account logged in now, or null.</summary>
    PlatformCall<PlatformAccount?> GetCurrentAccount();
    void Logout();
    /// <summary>Logs in with the scopes; a cancellation by the player is reported apart from failures.</summary>
    PlatformCall<PlatformAccount> LoginWithScopes(string[] scopes);
    string UnionId(PlatformAccount account);
    void ComplianceStartup(string unionId);
    void ComplianceExit();
    void UpdatePrompt(Action onCancel);
    void OpenReviewPage();
}
