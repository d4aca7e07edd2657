namespace OreGuard.Game;

/// <summary>
/// The smithy: its three rows are the avatar's speed, attack damage and attack speed, read by the
/// avatar through <see cref="instance"/>; its speed purchases widen the avatar camera's field of view.
/// </summary>
public class Blacksmith : Construction
{
    /// <summary>The narrowest and widest field of view the smithy ever sets.</summary>
    public const float MinFov = 10f, MaxFov = 110f;
    /// <summary>Factor on the starting field of view while relic 20 is equipped.</summary>
    public const float RelicFovFactor = 0.9f;

    public static Blacksmith? instance;

    /// <summary>The initial field of view of the current screen orientation, as last read.</summary>
    public float iniFov;
    /// <summary>Factor applied to the field of view by each BS_PSpeed purchase.</summary>
    public float fovMult = 1f;
    /// <summary>The avatar camera's field of view owed to the smithy.</summary>
    public float fov;

    ScreenManager? subscribed;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (subscribed is not null)
        {
            subscribed.OnScreenPortrait -= OnScreenChanged;
            subscribed.OnScreenLandscape -= OnScreenChanged;
        }
        subscribed = null;
    }

    public override void Init()
    {
        base.Init();
        callbacks.TryAdd(UpgradeType.BS_PSpeed, ChangeSpeed);
        iniFov = ScreenManager.instance?.GetCurrentInitFOV() ?? iniFov;
        SetFov(FovAfter(0));
        if (subscribed is null && ScreenManager.instance is { } sm)
        {
            subscribed = sm;
            sm.OnScreenPortrait += OnScreenChanged;
            sm.OnScreenLandscape += OnScreenChanged;
        }
    }

    /// <summary>The field of view after <paramref name="purchases"/> speed purchases, from the current
    /// orientation's starting value; never compounded onto the value shown now.</summary>
    public float FovAfter(int purchases)
    {
        float f = iniFov * (MetaBonusManager.RelicValue(BonusType.黄油啤酒) > 0f ? RelicFovFactor : 1f);
        f *= MathF.Pow(fovMult, Math.Max(0, purchases));
        return float.IsFinite(f) ? Math.Clamp(f, MinFov, MaxFov) : MaxFov;
    }

    int SpeedPurchases => properties.TryGetValue(UpgradeType.BS_PSpeed, out var row) ? row.level : 0;

    void SetFov(float f)
    {
        fov = f;
        MainCamera.instance?.SetFov(fov);
    }

    /// <summary>The smithy's callback of a BS_PSpeed purchase (it runs before the row advances).</summary>
    public void ChangeSpeed() => SetFov(FovAfter(SpeedPurchases + 1));

    /// <summary>Follows the screen manager's orientation changes, keeping the proportion to the new
    /// orientation's starting value.</summary>
    public void OnScreenChanged()
    {
        iniFov = ScreenManager.instance?.GetCurrentInitFOV() ?? iniFov;
        SetFov(FovAfter(SpeedPurchases));
    }

    public override void Destructed()
    {
        base.Destructed();
        Player.instance?.playerAttack?.ChangeSpeed();
    }

    public override CstrStorage SaveData()
    {
        var s = new SmithyStorage { fov = fov };
        FillStorage(s);
        return s;
    }

    /// <summary>The saved rows give back the field of view of the speed purchases made.</summary>
    public override void LoadData(CstrStorage? record)
    {
        base.LoadData(record);
        if (record is SmithyStorage) SetFov(FovAfter(SpeedPurchases));
    }
}
