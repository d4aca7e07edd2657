using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The device location for ad targeting: one fix taken from the location service, waiting at most
/// ten seconds for it to start. Without a location service (a desktop) nothing is found.
/// </summary>
public sealed class MetaLocation : Component
{
    const int MaxWaits = 10;

    public static MetaLocation? instance;

    /// <summary>A location fix was obtained.</summary>
    public bool permitted;
    public AdLocation location;
    /// <summary>The device's location service; none on a desktop.</summary>
    public ILocationService? service;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Init()
    {
        permitted = false;
        location = new AdLocation(0, 0, 0);
        StartCoroutine(LookUp());
    }

    IEnumerator LookUp()
    {
        var s = service;
        if (s is null || !s.isEnabledByUser) yield break;
        s.Start(1f, 1f);
        int waits = MaxWaits;
        while (s.status == LocationServiceStatus.Initializing && waits > 0)
        {
            yield return new WaitForSeconds(1f);
            waits--;
        }
        if (s.status == LocationServiceStatus.Initializing) yield break;
        if (waits > 0 && s.status != LocationServiceStatus.Failed)
        {
            permitted = true;
            var (lat, lon, acc) = s.lastData;
            location = new AdLocation(lat, lon, acc);
            s.Stop();
        }
    }
}
