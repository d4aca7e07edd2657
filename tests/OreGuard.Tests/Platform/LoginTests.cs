/*
 * Checks that the start of the game waits for the platform login, and how compliance reports and
 * unreadable settings affect it. Boot loads the main scene without running a frame, switches the
 * login on and hands TaptapProxy a desktop SDK, so the first h.Step() logs in against that SDK.
 * Whether the game started is read from the log through Inits, which gives nine after a start and
 * zero while the login is pending or refused. Player id, dialogs and options are then read from
 * the proxy and the SDK.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Platform;

public class LoginTests
{
    const string Token = "Qx7LmW2pRt9KvB4nHs8JdY3cFg6ZaE1uTo5XiNwe";

    /// <summary>
    /// Counts over the whole log, so a second start would show up as eighteen and not nine.
    /// </summary>
    static int Inits() => Log.Entries.Count(e => e.Message.StartsWith("Init "));

    /// <summary>The main scene with the login switched on and a stand-in SDK set up by the test, before the first frame.</summary>
    static DesktopPlatformSdk Boot(GameHarness h, Action<DesktopPlatformSdk>? setUp = null, bool compliance = true)
    {
        SceneManager.LoadMainScene(GameBoot.MainSceneName);
        var proxy = TaptapProxy.instance!;
        proxy.needLogin = true;
        proxy.needCompliance = compliance;
        var sdk = new DesktopPlatformSdk(PlatformSettings.Load().desktop);
        setUp?.Invoke(sdk);
        // The SDK has to be in place before the first frame, with setUp already applied, because
        // the login starts in that frame and reads the mode, delay and account.
        proxy.sdk = sdk;
        return sdk;
    }

    [Fact]
    public void ALoginThatAnswersAtOnceStartsTheGameWithinInitAndASecondInitDoesNothing()
    {
        using var h = new GameHarness(boot: false);
        var sdk = Boot(h);
        h.Step();
        Assert.Equal(9, Inits());
        Assert.True(Log.Contains("登录成功，当前用户 ID：desktop-player"));
        Assert.Equal("desktop-player", TaptapProxy.instance!.playerId);
        // Single also demands that just one log entry mentions scopes. The split takes the text
        // after the first colon and space, so an extra scope would fail the comparison.
        Assert.Equal("basic_info", Assert.Single(Log.Entries, e => e.Message.Contains("scopes")).Message.Split(": ")[1]);
        Assert.True(TaptapProxy.instance.inited);

        // Repeating Init must neither open a second dialog nor start the managers again.
        TaptapProxy.instance.Init();
        h.Step(3);
        Assert.Equal(1, sdk.loginDialogs);
        Assert.Equal(9, Inits());
    }

    [Fact]
    public void WithTheLoginSwitchedOffInitInitialisesNothing()
    {
        using var h = new GameHarness(boot: false);
        var sdk = Boot(h);
        TaptapProxy.instance!.needLogin = false;
        // No frame has run yet, so this direct call is what would have initialised the SDK.
        TaptapProxy.instance.Init();
        Assert.False(sdk.initialised);
        Assert.False(TaptapProxy.instance.inited);
        Assert.Equal(0, sdk.loginDialogs);
    }

    [Fact]
    public void AnAccountAlreadyLoggedInStartsTheGameWithoutADialogOrASuccessLine()
    {
        using var h = new GameHarness(boot: false);
        // An account present before the start skips the dialog and its success line, but its id
        // still goes to the proxy and to the compliance service.
        var sdk = Boot(h, s => s.account = new PlatformAccount { unionId = "u-7" });
        h.Step();
        Assert.Equal(9, Inits());
        Assert.Equal(0, sdk.loginDialogs);
        Assert.False(Log.Contains("登录成功"));
        Assert.Equal("u-7", TaptapProxy.instance!.playerId);
        Assert.Equal("u-7", sdk.complianceUser);
    }

    [Theory]
    [InlineData(DesktopLoginMode.Cancel, "用户取消登录")]
    [InlineData(DesktopLoginMode.Fail, "登录失败：桌面平台模拟的错误")]
    public void ACancelledOrFailedLoginLogsWhyAndTheGameNeverStarts(DesktopLoginMode mode, string line)
    {
        using var h = new GameHarness(boot: false);
        Boot(h, s => s.loginMode = mode);
        // Three seconds leave room for a late start to show itself.
        h.RunFor(3f);
        Assert.True(Log.Contains(line));
        Assert.Equal(0, Inits());
        Assert.Equal("", TaptapProxy.instance!.playerId);
        Assert.False(Log.Contains("登录成功"));
    }

    [Fact]
    public void ADelayedLoginStartsTheGameInALaterFrameOnRealTime()
    {
        using var h = new GameHarness(boot: false);
        Boot(h, s => s.loginDelay = 1f);
        h.Step();
        Assert.Equal(0, Inits());
        Time.timeScale = 0f;                     // the wait runs on real time
        // With a delay of one second, 0.8 seconds is still too early; another 0.3 makes 1.1 and
        // the game starts.
        h.RunFor(0.8f);
        Assert.Equal(0, Inits());
        h.RunFor(0.3f);
        Assert.Equal(9, Inits());
        Assert.True(Log.Contains("登录成功"));
    }

    /// <summary>
    /// Code 500 lets the player play. 1030 refuses play but keeps the account, while 1000, 1001 and
    /// 9002 also log it out. 42 stands for an unlisted code, which changes neither and writes the
    /// fallback line.
    /// </summary>
    [Theory]
    [InlineData(500, true, true, false)]
    [InlineData(1030, false, true, false)]
    [InlineData(1000, false, false, false)]
    [InlineData(1001, false, false, false)]
    [InlineData(9002, false, false, false)]
    [InlineData(42, false, true, true)]
    public void ComplianceCodes(int code, bool mayPlay, bool stillLoggedIn, bool otherLine)
    {
        using var h = new GameHarness(boot: false);
        // A start-up report that allowed play would set checkedCompliance before the code under
        // test arrives and hide its effect.
        var sdk = Boot(h, s => s.complianceCode = 1200);   // the start-up report is neutral
        h.Step();
        Assert.Equal("desktop-player", sdk.complianceUser);
        Assert.False(TaptapProxy.instance!.checkedCompliance);

        sdk.Report(code, "");
        Assert.Equal(mayPlay, TaptapProxy.instance.checkedCompliance);
        Assert.Equal(stillLoggedIn, sdk.account is not null);
        Assert.Equal(otherLine, Log.Contains("其他可选回调"));
        Assert.Equal(9, Inits());                // a logout never stops a started game
    }

    [Fact]
    public void TheSdkGetsTheConfiguredOptionsAndTheTokenNeverReachesTheLog()
    {
        using var h = new GameHarness(boot: false);
        var sdk = Boot(h);
        h.Step();
        Assert.Equal("pq4hzd8wnv2kfr7tbx", sdk.options!.clientId);
        Assert.Equal(Token, sdk.options.clientToken.Reveal());
        Assert.False(sdk.options.enableLog);
        Assert.Equal(("CN", "zh_Hans"), (sdk.options.region, sdk.options.preferredLanguage));
        Assert.True(sdk.complianceOptions is { showSwitchAccount: true, useAgeRange: false });
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(Token));
        // Interpolation uses the token's own text form, which must not expose the value; Reveal is
        // the explicit way to read it.
        Assert.DoesNotContain(Token, $"{sdk.options.clientToken}");
    }

    [Fact]
    public void WithoutTheComplianceCheckNoComplianceOptionsOrServiceRun()
    {
        using var h = new GameHarness(boot: false);
        var sdk = Boot(h, compliance: false);
        h.Step();
        Assert.True(sdk.initialised);
        // The SDK is still initialised and the login still starts the game; just the compliance
        // part is left out.
        Assert.Null(sdk.complianceOptions);
        Assert.Null(sdk.complianceUser);
        Assert.Equal(9, Inits());
    }

    [Fact]
    public void SettingsThatCannotBeReadStopTheLoginAndTheAdsWithTheReason()
    {
        // The broken value belongs to the ads, yet the login must stop as well. The variable is
        // process-wide, so the finally block removes it for later tests.
        Environment.SetEnvironmentVariable("OREGUARD_TAKU_APP_KEY", "not-a-key");
        try
        {
            using var h = new GameHarness(boot: false);
            SceneManager.LoadMainScene(GameBoot.MainSceneName);
            TaptapProxy.instance!.needLogin = true;
            AdController.instance!.useAd = true;
            h.Step(3);
            Assert.Equal(0, Inits());
            Assert.False(TaptapProxy.instance.inited);
            Assert.False(AdController.instance.inited);
            Assert.True(Log.Contains("takuAppKey"));
            Assert.True(Log.Contains("The platform login cannot start."));
            // The log has to name the setting at fault without repeating the value that was
            // refused.
            Assert.False(Log.Contains("not-a-key"));
        }
        finally { Environment.SetEnvironmentVariable("OREGUARD_TAKU_APP_KEY", null); }
    }
}
