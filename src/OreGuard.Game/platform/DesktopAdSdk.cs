using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The desktop stand-in for the ad SDK: an ad is a full-screen overlay (<see cref="overlayPfb"/>) that
/// counts down on real time, earns its reward when the count reaches zero and closes when the player
/// presses its button; closing early earns nothing. The developer settings can make every placement
/// not ready, an ad fail before it starts, or fail while it plays.
/// </summary>
public sealed class DesktopAdSdk : Component, IAdSdk
{
    /// <summary>The overlay shown while an ad plays.</summary>
    public GameObject? overlayPfb;

    public DesktopAdMode mode;
    /// <summary>Seconds of real time an ad plays before its reward.</summary>
    public float seconds = 5f;
    public bool initialised;
    public readonly List<string> autoLoaded = new();
    /// <summary>The ad playing now, or null.</summary>
    public DesktopAdOverlay? playing;

    Action<string>? started, closed, rewarded;
    Action<string, string>? failed;

    // A settings file that cannot be read is reported where it is used (the ad controller's start).
    protected override void Awake()
    {
        try
        {
            var d = PlatformSettings.Load().desktop;
            mode = d.ad;
            seconds = d.adSeconds;
        }
        catch (DataException) { }
    }

    public void Subscribe(Action<string> videoStarted, Action<string> videoClosed, Action<string> rewardEarned, Action<string, string> videoFailed)
    {
        started = videoStarted;
        closed = videoClosed;
        rewarded = rewardEarned;
        failed = videoFailed;
    }

    public void Initialise(string appId, SecretSetting appKey) => initialised = appId.Length > 0 && !appKey.IsEmpty;

    public void AutoLoad(IReadOnlyList<string> placements)
    {
        foreach (var p in placements)
            if (!autoLoaded.Contains(p)) autoLoaded.Add(p);
    }

    public bool IsReady(string placement) =>
        initialised && mode != DesktopAdMode.NotReady && !playing && autoLoaded.Contains(placement);

    public void Show(string placement)
    {
        if (!IsReady(placement)) { failed?.Invoke(placement, "no ad loaded"); return; }
        if (mode == DesktopAdMode.Fail) { failed?.Invoke(placement, "the ad could not be played"); return; }
        if (overlayPfb is null) { failed?.Invoke(placement, "no overlay template"); return; }
        var go = Instantiate(overlayPfb, transform);
        playing = go.GetComponent<DesktopAdOverlay>();
        if (playing is null) { Destroy(go); failed?.Invoke(placement, "the overlay template has no DesktopAdOverlay"); return; }
        playing.Begin(this, placement, seconds, failHalfWay: mode == DesktopAdMode.FailWhileShowing);
        started?.Invoke(placement);
    }

    internal void Rewarded(string placement) => rewarded?.Invoke(placement);

    internal void Closed(DesktopAdOverlay overlay, string placement)
    {
        if (playing == overlay) playing = null;
        closed?.Invoke(placement);
    }

    internal void Failed(DesktopAdOverlay overlay, string placement)
    {
        if (playing == overlay) playing = null;
        failed?.Invoke(placement, "the ad stopped while playing");
    }
}
