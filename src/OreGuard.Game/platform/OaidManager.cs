using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The device's advertising identifier (OAID) for ad targeting, read through the application's
/// Android side. On any other platform it stays empty.
/// </summary>
public sealed class OaidManager : Component
{
    public static OaidManager? Instance;
    /// <summary>The Android object that reads the identifier; bound by the Android side.</summary>
    public static IOaidWrapper? oaidWrapper;

    public string oaid = "";

    protected override void Awake()
    {
        if (Instance is null || !Instance) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        if (!OperatingSystem.IsAndroid()) return;
        if (oaidWrapper is null) { Log.Warning("OAID: the Android side is not bound in this build."); return; }
        oaidWrapper.requestOaidPermission();
        oaid = oaidWrapper.getOAID();
        Log.Info("获取到oaid：" + oaid);
    }

    public void OnOaidReceived(string id)
    {
        oaid = id;
        Log.Info("我的OAID Received: " + id);
    }

    public void OnOaidError(string error) => Log.Error("我的OAID Error: " + error);

    public void OnOaidPermissionDenied() => Log.Warning("我的User denied OAID permission.");
}
