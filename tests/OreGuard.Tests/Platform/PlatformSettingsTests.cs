/*
 * Checks how PlatformSettings.Load combines the settings file with environment variables, and
 * which input it refuses. Tests pass their overrides to LoadWith, which sets them, loads once and
 * clears the variables again. Refusals are expected as a DataException that names the faulty
 * setting.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Platform;

public class PlatformSettingsTests
{
    /// <summary>
    /// LoadWith clears exactly these names, so a variable used by a new test must be added here or
    /// it stays set for later tests in the process.
    /// </summary>
    static readonly string[] Names =
    {
        "OREGUARD_TAPTAP_CLIENT_ID", "OREGUARD_TAPTAP_CLIENT_TOKEN", "OREGUARD_TAKU_APP_ID", "OREGUARD_TAKU_APP_KEY",
        "OREGUARD_LOGIN", "OREGUARD_LOGIN_DELAY", "OREGUARD_AD", "OREGUARD_AD_SECONDS",
    };

    static PlatformSettings LoadWith(params (string name, string value)[] env)
    {
        foreach (var (n, v) in env) Environment.SetEnvironmentVariable(n, v);
        // The finally block also runs when Load throws, which the refusal cases depend on. Setting
        // a variable to null removes it.
        try { return PlatformSettings.Load(); }
        finally { foreach (var n in Names) Environment.SetEnvironmentVariable(n, null); }
    }

    [Fact]
    public void TheFileGivesTheDefaultsAndTheEnvironmentReplacesThem()
    {
        using var h = new GameHarness(boot: false);
        var file = LoadWith();
        Assert.Equal("pq4hzd8wnv2kfr7tbx", file.taptapClientId);
        Assert.Equal("a39de2c0b8d154", file.takuAppId);
        Assert.Equal("3e925465fc857e39565c7d6e96bdf2b6", file.takuAppKey.Reveal());
        Assert.Equal(DesktopLoginMode.Succeed, file.desktop.login);

        // The lower-case "cancel" must still give DesktopLoginMode.Cancel, so case does not matter
        // for mode names.
        var env = LoadWith(("OREGUARD_TAKU_APP_KEY", "00000000000000000000000000000abc"), ("OREGUARD_LOGIN", "cancel"),
            ("OREGUARD_LOGIN_DELAY", "2.5"), ("OREGUARD_AD", "FailWhileShowing"), ("OREGUARD_AD_SECONDS", "1"));
        Assert.Equal("00000000000000000000000000000abc", env.takuAppKey.Reveal());
        Assert.Equal(DesktopLoginMode.Cancel, env.desktop.login);
        Assert.Equal(2.5f, env.desktop.loginDelay);
        Assert.Equal(DesktopAdMode.FailWhileShowing, env.desktop.ad);
        Assert.Equal(1f, env.desktop.adSeconds);
    }

    /// <summary>
    /// The first four cases are reported by settings field, the last two by variable name. The
    /// login mode "2" is refused because a number is not accepted in place of a mode name.
    /// </summary>
    [Theory]
    [InlineData("OREGUARD_TAPTAP_CLIENT_ID", "PQ4HZD8WNV2KFR7TBX", "taptapClientId")]
    [InlineData("OREGUARD_TAPTAP_CLIENT_TOKEN", "short-secret-value", "taptapClientToken")]
    [InlineData("OREGUARD_TAKU_APP_ID", "b39de2c0b8d154", "takuAppId")]
    [InlineData("OREGUARD_TAKU_APP_KEY", "3E5M5P19Q9X346I8D7V63Y3Z50S05B6V", "takuAppKey")]
    [InlineData("OREGUARD_LOGIN", "2", "OREGUARD_LOGIN")]
    [InlineData("OREGUARD_AD_SECONDS", "-1", "OREGUARD_AD_SECONDS")]
    public void AValueOfTheWrongFormIsRefusedByNameWithoutShowingIt(string name, string value, string named)
    {
        using var h = new GameHarness(boot: false);
        var e = Assert.Throws<DataException>(() => LoadWith((name, value)));
        Assert.Contains(named, e.Message);
        // The name is cut out first, so a match cannot come from the name itself.
        Assert.DoesNotContain(value, e.Message.Replace(named, ""));
    }

    [Fact]
    public void AnUnknownFieldInTheFileIsRefused()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            GameHarness.CopyDirectory(GameHarness.RepoData, dir);
            var path = Path.Combine(dir, "config", PlatformSettings.FileName);
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"takuAppId\"", "\"takuAppld\""));
            using var h = new GameHarness(boot: false, dataRoot: dir);
            var e = Assert.Throws<DataException>(() => PlatformSettings.Load());
            Assert.Contains("takuAppld", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
