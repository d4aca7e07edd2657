namespace OreGuard.Game;

/// <summary>
/// The answers to the privacy questions a second ad SDK asks of the game: only the location (when a
/// fix was taken), the storage permission and the advertising identifier may be used.
/// </summary>
public sealed class CustomAdController
{
    const string StoragePermission = "android.permission.READ_EXTERNAL_STORAGE";

    // Whether the user granted an Android permission; off Android none is ever granted.
    readonly Func<string, bool> hasPermission;

    public CustomAdController(Func<string, bool>? hasPermission = null) => this.hasPermission = hasPermission ?? (_ => false);

    public bool CanUseLocation => MetaLocation.instance is { } m && m && m.permitted;

    public AdLocation? GetLocation() => MetaLocation.instance is { } m && m ? m.location : null;

    public bool CanUsePhoneState => false;

    public string? GetDevImei() => null;

    public bool CanUseWifiState => hasPermission(StoragePermission);

    public bool CanUseWriteExternal => false;

    public string? GetDevOaid() =>
        AdController.instance is { } a && a && OaidManager.Instance is { } o && o ? o.oaid : null;

    public bool Alist => false;

    public bool CanUseAndroidId => false;

    public string? ProvideCustomer() => null;
}
