using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The game-platform front: when the login is switched on, start-up hands over to <see cref="Init"/>,
/// which starts the platform SDK, logs the player in, starts the minors' compliance check and the
/// ads, and starts the game once the login has succeeded. A cancelled or failed login leaves the game
/// on its start-up screen. Also opens the store review page for the settings panel.
/// </summary>
public sealed class TaptapProxy : Component
{
    public static TaptapProxy? instance;

    public bool inited;
    /// <summary>The compliance service reported that the player may play.</summary>
    public bool checkedCompliance;
    public bool needLogin;
    public bool needCompliance;
    /// <summary>The platform account's union id after the login.</summary>
    public string playerId = "";

    /// <summary>The platform SDK; the desktop stand-in unless a test sets another before <see cref="Init"/>.</summary>
    public IPlatformSdk? sdk;
    PlatformSettings? settings;

    static readonly string[] LoginScopes = { "basic_info" };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    PlatformSettings Settings => settings ??= PlatformSettings.Load();

    public void Init()
    {
        if (inited || !needLogin) return;
        try { _ = Settings; }
        catch (DataException e)
        {
            Log.Error(e.Message + " The platform login cannot start.");
            return;
        }
        sdk ??= new DesktopPlatformSdk(Settings.desktop);
        var core = new PlatformOptions
        {
            clientId = Settings.taptapClientId,
            clientToken = Settings.taptapClientToken,
            enableLog = false,
        };
        if (needCompliance)
        {
            sdk.Initialise(core, new ComplianceOptions { showSwitchAccount = true, useAgeRange = false });
            sdk.RegisterComplianceCallback(OnCompliance);
        }
        else sdk.Initialise(core, null);

        StartCoroutine(Login());
        if (needCompliance) StartCoroutine(CheckCompliance());
        if (AdController.instance is { useAd: true } ads) ads.Init();
        inited = true;
    }

    IEnumerator Login()
    {
        var current = sdk!.GetCurrentAccount();
        while (!current.isDone) yield return null;
        if (!current.succeeded) { LoginFailed(current.cancelled, current.error); yield break; }

        var account = current.result;
        if (account is null)
        {
            sdk.Logout();
            var login = sdk.LoginWithScopes(LoginScopes);
            while (!login.isDone) yield return null;
            if (!login.succeeded || login.result is null) { LoginFailed(login.cancelled, login.error); yield break; }
            account = login.result;
            Log.Info("登录成功，当前用户 ID：" + sdk.UnionId(account));
        }
        playerId = sdk.UnionId(account);
        GameController.instance?.StartGame();
    }

    static void LoginFailed(bool cancelled, string? error)
    {
        if (cancelled) Log.Info("用户取消登录");
        else Log.Error(error ?? "登录失败");
    }

    IEnumerator CheckCompliance()
    {
        checkedCompliance = false;
        var current = sdk!.GetCurrentAccount();
        while (!current.isDone) yield return null;
        if (current.succeeded && current.result is { } account) sdk.ComplianceStartup(sdk.UnionId(account));
    }

    void OnCompliance(int code, string message)
    {
        switch (code)
        {
            case 500: checkedCompliance = true; break;
            case 1030: case 1100: case 1200: break;
            case 1000: case 1001: case 9002: sdk?.Logout(); break;
            default: Log.Info("其他可选回调"); break;
        }
    }

    public void ToReview()
    {
        if (sdk is null)
        {
            try { sdk = new DesktopPlatformSdk(Settings.desktop); }
            catch (DataException e) { Log.Error(e.Message); return; }
        }
        sdk.OpenReviewPage();
    }

    public void UpdateGame() => sdk?.UpdatePrompt(() => { });

    public void Logout()
    {
        if (sdk is null) return;
        sdk.Logout();
        sdk.ComplianceExit();
    }
}
