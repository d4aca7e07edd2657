/*
 * Merges a JSON file with environment variables into one checked settings object. Load does the
 * work in a fixed order: it parses the file into FileForm, lets non-empty variables replace
 * values, then checks the merged result, so a bad value is rejected whichever source it came from.
 * Nothing is cached, so each call reads the file and the environment again. DesktopAdSdk calls it
 * on Awake and keeps its own defaults when a DataException is thrown.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The build's configuration of the platform services: the platform's client id and token, the ad
/// SDK's app id and key, and the developer settings of the desktop stand-ins. Read from
/// data/config/platform.json; an environment variable replaces a value of the file. The secrets stay
/// wrapped (<see cref="SecretSetting"/>) so that they never reach a log line.
/// </summary>
public sealed partial class PlatformSettings
{
    public const string FileName = "platform.json";

    public string taptapClientId = "";
    public SecretSetting taptapClientToken = new("");
    public string takuAppId = "";
    public SecretSetting takuAppKey = new("");
    public DesktopPlatformSettings desktop = new();

    public static string FilePath => Path.Combine(DataPaths.Root, "config", FileName);

    /// <summary>
    /// FileForm holds fields, not properties, so without IncludeFields its keys would count as
    /// unmapped and be refused. Disallow turns a misspelt key into an error instead of a silent
    /// default, and enum values must be given by name.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>
    /// Holds the secrets as plain strings only while loading; Load wraps them, so don't log or
    /// return an instance.
    /// </summary>
    sealed class FileForm
    {
        public string taptapClientId = "";
        public string taptapClientToken = "";
        public string takuAppId = "";
        public string takuAppKey = "";
        public DesktopPlatformSettings desktop = new();
    }

    /// <summary>Reads the file and the environment. A value of the wrong form is a <see cref="DataException"/>
    /// that names the setting, never its value.</summary>
    public static PlatformSettings Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) throw new DataException($"Platform settings not found at {path}.");
        FileForm f;
        // A file holding just the JSON literal null deserialises to null and gets the "is empty"
        // message; a zero-length file is a JsonException instead.
        try { f = JsonSerializer.Deserialize<FileForm>(File.ReadAllText(path), Options) ?? throw new DataException($"{path} is empty."); }
        catch (JsonException e) { throw new DataException($"{path}: {e.Message}", e); }
        // An explicit "desktop": null in the file overwrites the field's initial object, and the
        // overrides below would then dereference null.
        f.desktop ??= new DesktopPlatformSettings();

        var s = new PlatformSettings
        {
            taptapClientId = Env("OREGUARD_TAPTAP_CLIENT_ID") ?? f.taptapClientId,
            taptapClientToken = new SecretSetting(Env("OREGUARD_TAPTAP_CLIENT_TOKEN") ?? f.taptapClientToken),
            takuAppId = Env("OREGUARD_TAKU_APP_ID") ?? f.takuAppId,
            takuAppKey = new SecretSetting(Env("OREGUARD_TAKU_APP_KEY") ?? f.takuAppKey),
            desktop = f.desktop,
        };
        var d = s.desktop;
        if (Env("OREGUARD_LOGIN") is { } login) d.login = ParseEnum<DesktopLoginMode>("OREGUARD_LOGIN", login);
        if (Env("OREGUARD_LOGIN_DELAY") is { } delay) d.loginDelay = ParseSeconds("OREGUARD_LOGIN_DELAY", delay);
        if (Env("OREGUARD_AD") is { } ad) d.ad = ParseEnum<DesktopAdMode>("OREGUARD_AD", ad);
        if (Env("OREGUARD_AD_SECONDS") is { } secs) d.adSeconds = ParseSeconds("OREGUARD_AD_SECONDS", secs);

        // The defaults are empty strings, which match none of these patterns, so all four settings
        // are required, on a desktop too.
        Check("taptapClientId", s.taptapClientId, ClientIdForm());
        Check("taptapClientToken", s.taptapClientToken.Reveal(), ClientTokenForm());
        Check("takuAppId", s.takuAppId, AppIdForm());
        Check("takuAppKey", s.takuAppKey.Reveal(), AppKeyForm());
        if (d.loginDelay < 0 || float.IsNaN(d.loginDelay)) throw new DataException($"{path}: desktop.loginDelay must be 0 or more.");
        // Written as a negation so that NaN fails as well. OREGUARD_AD_SECONDS=0 passes
        // ParseSeconds and is refused here.
        if (!(d.adSeconds > 0)) throw new DataException($"{path}: desktop.adSeconds must be more than 0.");
        return s;
    }

    /// <summary>
    /// A variable set to empty counts as unset, so it can't blank out a file value.
    /// </summary>
    static string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

    /// <summary>
    /// Enum.TryParse also accepts numbers: "1" would give Cancel for a login, so the int test
    /// refuses it.
    /// </summary>
    static T ParseEnum<T>(string name, string text) where T : struct, Enum =>
        Enum.TryParse<T>(text, ignoreCase: true, out var v) && Enum.IsDefined(v) && !int.TryParse(text, out _)
            ? v
            : throw new DataException($"{name} must be one of: {string.Join(", ", Enum.GetNames<T>())}.");

    /// <summary>
    /// The invariant culture makes "2.5" read alike on every machine.
    /// </summary>
    static float ParseSeconds(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
            ? v
            : throw new DataException($"{name} must be a number of seconds.");

    static void Check(string name, string value, Regex form)
    {
        if (!form.IsMatch(value)) throw new DataException($"{FilePath}: the setting '{name}' is missing or not of its form.");
    }

    [GeneratedRegex("^[a-z0-9]{18}$")] private static partial Regex ClientIdForm();
    [GeneratedRegex("^[A-Za-z0-9]{40}$")] private static partial Regex ClientTokenForm();
    [GeneratedRegex("^a[0-9a-f]{13}$")] private static partial Regex AppIdForm();
    [GeneratedRegex("^[0-9a-f]{32}$")] private static partial Regex AppKeyForm();
}
