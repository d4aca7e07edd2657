using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The desktop stand-in for the game-platform SDK. Its login dialog answers at once or after a set
/// delay of real time, and can be made to report a cancellation or a failure; its compliance service
/// reports the set result code when it starts. The settings come from the developer section of the
/// platform settings; tests set the fields directly.
/// </summary>
public sealed class DesktopPlatformSdk : IPlatformSdk
{
    public DesktopLoginMode loginMode;
    public float loginDelay;
    public int complianceCode;
    public string accountId;

    /// <summary>The account logged in now.</summary>
    public PlatformAccount? account;
    public PlatformOptions? options;
    public ComplianceOptions? complianceOptions;
    public bool initialised;
    /// <summary>How many times the login dialog was shown.</summary>
    public int loginDialogs;
    /// <summary>The union id the compliance service runs for, or null when it is not running.</summary>
    public string? complianceUser;

    Action<int, string>? complianceHandler;

    public DesktopPlatformSdk(DesktopPlatformSettings s)
    {
        loginMode = s.login;
        loginDelay = s.loginDelay;
        complianceCode = s.complianceCode;
        accountId = s.accountId;
        if (s.loggedIn) account = new PlatformAccount { unionId = accountId };
    }

    public void Initialise(PlatformOptions options, ComplianceOptions? compliance)
    {
        this.options = options;
        complianceOptions = compliance;
        initialised = true;
    }

    public void RegisterComplianceCallback(Action<int, string> handler) => complianceHandler = handler;

    public PlatformCall<PlatformAccount?> GetCurrentAccount() => PlatformCall<PlatformAccount?>.Done(account);

    public void Logout() => account = null;

    public PlatformCall<PlatformAccount> LoginWithScopes(string[] scopes)
    {
        loginDialogs++;
        Log.Info("[desktop platform] login dialog, scopes: " + string.Join(",", scopes));
        void Answer(PlatformCall<PlatformAccount> call)
        {
            switch (loginMode)
            {
                case DesktopLoginMode.Cancel: call.Cancel(); break;
                case DesktopLoginMode.Fail: call.Fail("登录失败：桌面平台模拟的错误"); break;
                default:
                    account = new PlatformAccount { unionId = accountId };
                    call.Complete(account);
                    break;
            }
        }
        if (loginDelay <= 0)
        {
            var now = new PlatformCall<PlatformAccount>();
            Answer(now);
            return now;
        }
        return PlatformCall<PlatformAccount>.After(loginDelay, Answer);
    }

    public string UnionId(PlatformAccount account) => account.unionId;

    public void ComplianceStartup(string unionId)
    {
        complianceUser = unionId;
        Report(complianceCode, "");
    }

    public void ComplianceExit() => complianceUser = null;

    /// <summary>The compliance service reports a result, as the real one does when its state changes.</summary>
    public void Report(int code, string message) => complianceHandler?.Invoke(code, message);

    public void UpdatePrompt(Action onCancel) => Log.Info("[desktop platform] no update to offer");

    public void OpenReviewPage() => Log.Info("[desktop platform] the store review page is not available on desktop");
}
