using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// Rewarded video ads: <see cref="ViewAd"/> shows the ad of a kind in the placement of the current
/// screen orientation, pauses the game while it plays and runs the caller's reward one frame after
/// the ad closes, only when the ad reported its reward. With ads switched off the reward is granted
/// at once.
/// </summary>
public sealed class AdController : Component
{
    public static AdController? instance;

    /// <summary>The placements of each ad kind.</summary>
    public Dictionary<AdType, AdPoint> adRewards = new();
    public AdType curAdType = AdType.None;
    /// <summary>The ad now playing has reported its reward.</summary>
    public bool needReward;
    public Action? callback;
    public bool useAd;
    /// <summary>The ad SDK's app id (from the platform settings).</summary>
    public string takuId = "";
    /// <summary>The ad SDK's app key (from the platform settings; never logged).</summary>
    public SecretSetting takuKey = new("");

    /// <summary>The ad SDK; the desktop stand-in on this object unless a test sets another before <see cref="Init"/>.</summary>
    public IAdSdk? sdk;
    public bool inited;

    // The ad now playing paused the game; a failure that ends it without a close must resume it.
    bool showing;

    protected override void Awake()
    {
        instance = this;
        curAdType = AdType.None;
        try { CheckPlacements(); }
        catch (DataException e) { Log.Error(e.Message); }
    }

    /// <summary>Every ad kind has its entry, filed under its own kind.</summary>
    public void CheckPlacements()
    {
        foreach (var (kind, point) in adRewards)
            if (point is null || point.type != kind)
                throw new DataException($"{name}: the ad placements filed under {kind} are not of that kind.");
        foreach (var kind in Enum.GetValues<AdType>())
            if (kind != AdType.None && !adRewards.ContainsKey(kind))
                throw new DataException($"{name}: no ad placements for {kind}.");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Ads are ready whenever they are switched on, also when no platform login runs (a second Init,
    // from the login's start-up, does nothing).
    protected override void Start()
    {
        if (useAd) Init();
    }

    public void Init()
    {
        if (inited) return;
        inited = true;
        PlatformSettings settings;
        try { settings = PlatformSettings.Load(); }
        catch (DataException e)
        {
            Log.Error(e.Message + " Ads stay off.");
            inited = false;
            return;
        }
        takuId = settings.takuAppId;
        takuKey = settings.takuAppKey;
        sdk ??= GetComponent<IAdSdk>();
        if (sdk is null) { Log.Error("Ads: no ad SDK on the ad controller's object."); return; }
        sdk.Subscribe(OnAdShow, OnAdClose, OnAdReward, OnFail);
        sdk.Initialise(takuId, takuKey);
        var placements = new List<string>();
        foreach (var point in adRewards.Values)
        {
            if (!string.IsNullOrEmpty(point.landscapeId)) placements.Add(point.landscapeId);
            if (!string.IsNullOrEmpty(point.portraitId)) placements.Add(point.portraitId);
        }
        sdk.AutoLoad(placements);
        foreach (var p in placements) sdk.IsReady(p);
        needReward = false;
        curAdType = AdType.None;
    }

    /// <summary>Shows an ad of the kind; on a rewarded close the reward runs one frame later.</summary>
    public void ViewAd(AdType type, Action reward)
    {
        if (!useAd) { reward(); return; }
        string placement = "";
        if (adRewards.TryGetValue(type, out var point))
            placement = SettingsManager.instance is { isLandscape: true } ? point.landscapeId : point.portraitId;
        else Log.Error($"Ads: no placement for {type}.");
        if (sdk is null || !inited || placement.Length == 0 || !sdk.IsReady(placement))
        {
            HintManager.instance?.ShowText("广告加载中，请再次尝试");
            return;
        }
        callback = reward;
        sdk.Show(placement);
    }

    /// <summary>Called before an ad is offered; the SDK keeps its ads loaded by itself.</summary>
    public void LoadAd(AdType type) { }

    public void AdTest() => ViewAd(AdType.Test, () => HintManager.instance?.ShowADHint());

    public void OnAdShow(string placement)
    {
        showing = true;
        LevelManager.instance?.Pause();
    }

    public void OnAdReward(string placement)
    {
        needReward = true;
        Log.Info("奖励已解锁");
    }

    public void OnAdClose(string placement)
    {
        showing = false;
        LevelManager.instance?.Continue();
        Log.Info("广告关闭");
        if (!needReward) return;
        var reward = callback;
        StartCoroutine(RewardNextFrame(reward));
        needReward = false;
        curAdType = AdType.None;
        Log.Info("奖励已发放");
    }

    static IEnumerator RewardNextFrame(Action? reward)
    {
        yield return null;
        reward?.Invoke();
    }

    public void OnFail(string placement, string message)
    {
        HintManager.instance?.ShowText("读取广告失败");
        needReward = false;
        if (!showing) return;
        showing = false;
        LevelManager.instance?.Continue();
    }
}
