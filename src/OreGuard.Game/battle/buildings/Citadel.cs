using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The last form of the sturdy line: it strengthens the avatar while the avatar stands in its
/// range, and every turret that comes into its range, by the percent of its buff row.</summary>
public class Citadel : Fortress
{
    const float PlayerFxHeight = 1f, PlayerFxScale = 2f, TurretFxHeight = 4f, TurretFxScale = -3.6f;

    public bool buffed;
    public GameObject? playerEfx;
    public List<GameObject> turretEfx = new();
    public List<ArrowTurret> buffedTurrets = new();

    // The factor applied to each target, so that exactly that is undone (no drift from repeated
    // multiplying and dividing by a value read anew).
    float playerFactor = 1f;
    readonly Dictionary<ArrowTurret, float> turretFactors = new();
    bool callbackSet;
    Action? unloadHandler;

    float Buff => 1f + Row(UpgradeType.Turret_PlayerBuff) / 100f;

    protected override void Start()
    {
        base.Start();
        // The avatar outlives the level: what it was given goes back when the level unloads.
        if (LevelManager.instance is { } lm && unloadHandler is null)
        {
            unloadHandler = ClearBuff;
            lm.OnLevelUnload += unloadHandler;
        }
    }

    protected override void OnDestroy()
    {
        if (unloadHandler is not null && LevelManager.instance is { } lm) lm.OnLevelUnload -= unloadHandler;
    }

    public override void OnUpgraded()
    {
        base.OnUpgraded();
        if (!callbackSet)
        {
            callbackSet = true;
            upgradeCallbacks[UpgradeType.Turret_PlayerBuff] = OnBuffPurchase;
        }
        var col = GetComponent<SphereCollider>();
        if (col is not null) col.enabled = false;
        ClearBuff();
        if (col is not null) col.enabled = true;
    }

    public override void OnDestructed()
    {
        base.OnDestructed();
        ClearBuff();
    }

    protected override void EnterRange(Collider other)
    {
        base.EnterRange(other);
        if (TurretDestroyed) return;
        if (other.CompareTag("Player")) BuffPlayer();
        else if (other.CompareTag("Turret")) BuffTurret(other);
    }

    protected override void ExitRange(Collider other)
    {
        base.ExitRange(other);
        if (other.CompareTag("Player") && !TurretDestroyed && buffed) UnbuffPlayer();
    }

    void BuffPlayer()
    {
        var p = Player.instance;
        if (buffed || !p.IsAlive()) return;
        float b = Buff;
        p.atkFactor *= b;
        p.atkSpeedFactor *= b;
        playerFactor = b;
        buffed = true;
        playerEfx = EffectManager.instance?.Show曙光EnhancePlayerFx(p.transform);
        if (playerEfx.IsAlive())
        {
            playerEfx.transform.SetParent(p.transform, false);
            playerEfx.transform.localPosition = new Vector3(0f, PlayerFxHeight, 0f);
            playerEfx.transform.localScale = new Vector3(PlayerFxScale);
        }
    }

    void UnbuffPlayer()
    {
        var p = Player.instance;
        if (p.IsAlive())
        {
            p.atkFactor /= playerFactor;
            p.atkSpeedFactor /= playerFactor;
            if (MathF.Abs(p.atkFactor - 1f) < 0.01f) p.atkFactor = 1f;
            if (MathF.Abs(p.atkSpeedFactor - 1f) < 0.01f) p.atkSpeedFactor = 1f;
        }
        if (playerEfx.IsAlive()) EffectManager.instance?.Return曙光EnhancePlayerFx(playerEfx);
        playerEfx = null;
        playerFactor = 1f;
        buffed = false;
    }

    void BuffTurret(Collider other)
    {
        var head = other.GetComponent<ArrowTurret>();
        if (head is null || ReferenceEquals(head, this) || turretFactors.ContainsKey(head)) return;
        float b = Buff;
        head.atkFactor *= b;
        if (other.GetComponentInParent<Turret>() is { } t) t.attackInterval /= b;
        turretFactors[head] = b;
        buffedTurrets.Add(head);
        var fx = EffectManager.instance?.Show曙光EnhancePlayerFx(other.transform);
        if (!fx.IsAlive()) return;
        fx.transform.SetParent(other.transform, false);
        fx.transform.localPosition = new Vector3(0f, TurretFxHeight, 0f);
        fx.transform.localScale = new Vector3(TurretFxScale);
        turretEfx.Add(fx);
    }

    /// <summary>Everything this head strengthened goes back by exactly what it was given.</summary>
    public void ClearBuff()
    {
        if (buffed) UnbuffPlayer();
        foreach (var fx in turretEfx.ToArray())
            if (fx.IsAlive()) EffectManager.instance?.Return曙光EnhancePlayerFx(fx);
        foreach (var head in buffedTurrets.ToArray())
        {
            if (!head || !turretFactors.TryGetValue(head, out var f)) continue;
            head.atkFactor /= f;
            if (head.GetComponentInParent<Turret>() is { } t) t.attackInterval *= f;
        }
        turretEfx.Clear();
        buffedTurrets.Clear();
        turretFactors.Clear();
    }

    // A purchase of the buff row (run before the row rises): every live buff moves to the value the
    // row is about to reach, whatever the row's step.
    void OnBuffPurchase()
    {
        if (unit is null || !unit.upgradeInfos.TryGetValue(UpgradeType.Turret_PlayerBuff, out var info)) return;
        float next = 1f + info.valueRegular.GetNext(Row(UpgradeType.Turret_PlayerBuff)) / 100f;
        var p = Player.instance;
        if (buffed && p.IsAlive())
        {
            p.atkFactor = p.atkFactor / playerFactor * next;
            p.atkSpeedFactor = p.atkSpeedFactor / playerFactor * next;
            playerFactor = next;
        }
        foreach (var head in buffedTurrets)
        {
            if (!head || !turretFactors.TryGetValue(head, out var f)) continue;
            head.atkFactor = head.atkFactor / f * next;
            if (head.GetComponentInParent<Turret>() is { } t) t.attackInterval = t.attackInterval * f / next;
            turretFactors[head] = next;
        }
    }
}
