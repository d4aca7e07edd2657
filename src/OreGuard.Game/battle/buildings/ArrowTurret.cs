using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The basic turret head: keeps the enemies inside its range trigger and, every cooldown, shoots a
/// pooled projectile at the nearest live one. Promoted heads derive from it.
/// </summary>
public class ArrowTurret : CstrUnit, IUpdate
{
    public GameObject? arrow;
    public Transform? shooter;
    public Pool? arrowPool;
    public bool alerted;
    public float timer;
    public float atkFactor = 1f;
    public float projectileSpeed = 1f;
    public float gravityFactor = 1f;
    public List<Enemy> enemies = new();
    public Enemy? target;
    public bool isShooting;
    public float changeTargetDelta = 1f;

    bool started;
    bool destructHooked;
    Action? stopOnDestructed;

    protected override void Awake()
    {
        base.Awake();
        if (!(projectileSpeed > 0f))
            throw new DataException($"{name}: projectileSpeed must be above 0 (it is {projectileSpeed}).");
    }

    protected override void Start()
    {
        base.Start();
        HeadStartUp();
    }

    /// <summary>The head's first run: its projectile pool, and leaving the per-frame loop when the level unloads.</summary>
    void HeadStartUp()
    {
        if (started) return;
        started = true;
        if (arrow is not null && PublicPoolManager.instance is { } ppm) arrowPool = ppm.GetPool(arrow);
        isShooting = false;
        timer = 0f;
        if (LevelManager.instance is { } lm)
        {
            Action? handler = null;
            handler = () =>
            {
                UpdateManager.instance?.RemoveUpdate(this);
                lm.OnLevelUnload -= handler;
            };
            lm.OnLevelUnload += handler;
        }
    }

    Turret? Owner => unit as Turret;

    bool Destroyed => unit is { } u && u.destructed;

    /// <summary>Seconds between shots.</summary>
    public float Cd
    {
        get
        {
            var owner = Owner;
            if (owner is not null && owner.properties.TryGetValue(UpgradeType.Turret_AtkSpeed, out var row) && row.value != 0f)
                return owner.attackInterval * 100f / row.value;
            return 1f;
        }
    }

    /// <summary>Damage of one projectile.</summary>
    public virtual float RealAtk =>
        unit is { } u && u.properties.TryGetValue(UpgradeType.Turret_Atk, out var row) ? row.value * atkFactor : 1f;

    // ---- targets ----

    /// <summary>Keeps a live target unless another one in range is closer by more than the margin.</summary>
    public virtual void SelectTarget()
    {
        if (enemies.Count == 0) { StopAI(); return; }
        var here = transform.position;
        bool hadLive;
        float best;
        // A target that died or left the range is dropped here, whatever the margin.
        if (target is null || !target.IsAlive || !enemies.Contains(target))
        {
            target = null;
            best = float.PositiveInfinity;
            hadLive = false;
        }
        else
        {
            best = Vector3.Distance(here, target.transform.position);
            hadLive = true;
        }
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i >= enemies.Count) continue;
            var e = enemies[i];
            if (!e || !e.IsAlive)
            {
                enemies.RemoveAt(i);
                continue;
            }
            float c = Vector3.Distance(here, e.transform.position);
            if (hadLive ? c < best - changeTargetDelta : c < best)
            {
                target = e;
                best = c;
            }
        }
        if (target is null) StopAI();
    }

    public virtual void Shoot()
    {
        if (target is not null) Launch(target, gravityFactor);
    }

    /// <summary>A projectile of this head's pool from the shooter at the enemy's aim point, with the head's damage and speed.</summary>
    protected Arrow? Launch(Enemy at, float gravity)
    {
        if (arrowPool is null) return null;
        var aim = at.underAttackCollider ? at.underAttackCollider!.transform : at.transform;
        var from = shooter ? shooter!.position : transform.position;
        var a = arrowPool.CreateFromPool(from, Quaternion.Identity).GetComponent<Arrow>();
        a?.Spawn(aim, RealAtk, projectileSpeed, at, gravity);
        return a;
    }

    /// <summary>The turret this head sits on.</summary>
    protected Turret? TurretOf => unit as Turret;

    /// <summary>The value of one of the turret's rows, 0 without it.</summary>
    protected float Row(UpgradeType type) => unit is { } u && u.properties.TryGetValue(type, out var r) ? r.value : 0f;

    /// <summary>Adds to one of the turret's rows, when it has it.</summary>
    protected void AddToRow(UpgradeType type, float amount)
    {
        if (unit is { } u && u.properties.TryGetValue(type, out var r)) r.value += amount;
    }

    /// <summary>The strengthening of promotion bonuses by relic: 1 + its value in percent.</summary>
    protected static float PromotionRelicFactor => 1f + MetaBonusManager.RelicValue(BonusType.楔形石圆盘) / 100f;

    /// <summary>The turret is destroyed.</summary>
    protected bool TurretDestroyed => Destroyed;

    public virtual void MyUpdate()
    {
        if (timer <= 0f)
        {
            SelectTarget();
            if (isShooting)
            {
                Shoot();
                timer = Cd;
            }
            else UpdateManager.instance?.RemoveUpdate(this);
        }
        timer -= Time.deltaTime;
    }

    public virtual void StartAI()
    {
        HeadStartUp();
        alerted = true;
        if (unit is not { } u || u.destructed || !u.built) return;
        isShooting = true;
        UpdateManager.instance?.AddUpdate(this);
        if (!destructHooked)
        {
            destructHooked = true;
            stopOnDestructed ??= StopAI;
            u.OnDestructed += stopOnDestructed;
        }
    }

    public virtual void StopAI()
    {
        alerted = false;
        enemies.Clear();
        isShooting = false;
        target = null;
    }

    // ---- range tracking ----

    protected override void OnTriggerEnter(Collider other) => EnterRange(other);

    protected override void OnTriggerExit(Collider other) => ExitRange(other);

    protected virtual void EnterRange(Collider other)
    {
        if (!other.CompareTag("Enemy") || Destroyed) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is null) return;
        if (enemies.Count == 0) StartAI();
        enemies.Add(e);
    }

    protected virtual void ExitRange(Collider other)
    {
        if (!other.CompareTag("Enemy") || Destroyed) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is null) return;
        if (!enemies.Remove(e)) return;
        if (ReferenceEquals(e, target) && !enemies.Contains(e)) target = null;
        if (enemies.Count == 0) StopAI();
    }
}
