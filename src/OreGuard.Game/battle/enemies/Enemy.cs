using System.Collections;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>
/// A pooled enemy. It picks the nearest standing construction, slides straight at it, and strikes it on
/// its attack animation until it falls; then it picks the next one. It never attacks the avatar.
/// Turrets, projectiles, explosions and the avatar hurt it; it dies on the end of its death animation.
/// </summary>
public class Enemy : Component, IUpdate, IHurt
{
    /// <summary>Any attack timer at or below this means the enemy is not engaged.</summary>
    public const float NotEngaged = -100f;
    const float EngagedAbove = -50f;

    public EnemyType type;
    public Construction? target;
    public Animator? anim;
    public bool death;
    public float hp;
    public float iniHp = 10f;
    public float moveSpeed = 1f;
    public bool firstBlood;
    public float timer = NotEngaged;
    public float atk = 1f;
    public float atkInterval = 1f;
    public GameObject? atkTrigger;
    public GameObject? underAttackCollider;
    public Transform? hpBarAt;
    public Tween? moveTween;
    public Pool? hurtFxPool;
    public event Action<Enemy>? onDead;
    // Projectiles in flight at this enemy hear of its death as they would through onDead; kept in a
    // list of their own so that a launch allocates nothing.
    readonly List<Arrow> deathWatchers = new();
    public event Action<float>? onHurt;
    public GameObject? enemyHint;
    public float baseSize = 1f;

    /// <summary>Seconds after the start of dying by which the enemy is finished even when its death
    /// animation never calls <see cref="Die"/> (a clip without its end event).</summary>
    public float dieTimeout = 3f;

    // Counts the lives of this pooled object, so a late death timer never finishes a later life.
    int life;
    bool finished = true;
    bool started;
    Action? unloadHandler;
    LevelManager? unloadFrom;

    protected override void Awake()
    {
        anim = GetComponentInChildren<Animator>(true);
        baseSize = transform.localScale.X;
    }

    protected override void Start() => StartUp();

    /// <summary>The first run of the component: leaves the per-frame loop and stops moving when the level unloads.</summary>
    protected virtual void StartUp()
    {
        if (started) return;
        started = true;
        if (EffectManager.instance is { hitFx: { } fx } && PublicPoolManager.instance is { } ppm) hurtFxPool = ppm.GetPool(fx);
        unloadFrom = LevelManager.instance;
        if (unloadFrom is null) return;
        unloadHandler = () =>
        {
            UpdateManager.instance?.RemoveUpdate(this);
            moveTween?.Kill();
            unloadFrom.OnLevelUnload -= unloadHandler;
        };
        unloadFrom.OnLevelUnload += unloadHandler;
    }

    /// <summary>Whether this object is still a live enemy of the running battle.</summary>
    public bool IsAlive => !death && this && gameObject.activeInHierarchy;

    // ---- factors of the wave manager ----

    protected static float HpFactor => EnemyManager.instance is { } m ? m.enemyHpFactor * m.HpEnhance : 1f;
    protected static float AtkFactor => EnemyManager.instance is { } m ? m.enemyAtkFactor * m.AtkEnhance : 1f;
    protected static float SizeFactor => EnemyManager.instance is { } m ? m.SizeEnhance : 1f;

    /// <summary>The enemy's full hit points in this level (curses and endless growth included).</summary>
    public float MaxHp => iniHp * HpFactor;

    // ---- a life ----

    /// <summary>Prepares a pooled enemy for a new life at its current position.</summary>
    public virtual void Spawn()
    {
        StartUp();
        var p = transform.position;
        p.X += GameRandom.Range(-3f, 3f);
        p.Z += GameRandom.Range(-3f, 3f);
        // A grave at the edge of the map does not scatter its enemies off it.
        if (Map.instance is { } map && map.grids.Count > 0 && map.grids[0].Count > 0)
        {
            var o = map.transform.position;
            float u = Map.LenUnit;
            p.X = Math.Clamp(p.X, o.X + 0.5f, o.X + map.grids.Count * u - 0.5f);
            p.Z = Math.Clamp(p.Z, o.Z + 0.5f, o.Z + map.grids[0].Count * u - 0.5f);
        }
        transform.position = p;
        if (EffectManager.instance is { enemySpawnPool: { } spawnPool })
        {
            var fx = spawnPool.CreateFromPool(p, Quaternion.Identity);
            GameController.ReturnLater(spawnPool, fx, 2f);
        }
        BeginLife();
        SearchTarget();
        if (!enemyHint.IsAlive()) TakeMarker();
        hp = iniHp * HpFactor;
        float size = baseSize * SizeFactor;
        transform.localScale = new Vector3(size, size, size);
        timer = NotEngaged;
        if (atkTrigger.IsAlive()) atkTrigger.SetActive(true);
        firstBlood = true;
        onDead = null;
        onHurt = null;
        deathWatchers.Clear();
        ramps.Clear();
    }

    // Hits taken from each ramping head since this enemy spawned.
    readonly Dictionary<Gatling, int> ramps = new();

    /// <summary>One more hit from a ramping head; the count of its hits, this one included.</summary>
    public int AddRamp(Gatling from)
    {
        ramps.TryGetValue(from, out int n);
        ramps[from] = ++n;
        return n;
    }

    /// <summary>A projectile launched at this enemy hears of its death until it lands.</summary>
    public void WatchDeath(Arrow a)
    {
        if (!deathWatchers.Contains(a)) deathWatchers.Add(a);
    }

    public void UnwatchDeath(Arrow a) => deathWatchers.Remove(a);

    void BeginLife()
    {
        life++;
        finished = false;
        death = false;
        target = null;
    }

    // ---- targets ----

    /// <summary>Chooses the nearest standing construction (the home base when none stands) and walks to it.</summary>
    public virtual void SearchTarget()
    {
        if (death) return;
        var next = FindNearest(skipHome: false);
        TurnTo(next, unregister: true);
    }

    /// <summary>The nearest built, standing construction that is not a grave, in list order on equal
    /// distance; the home base when none qualifies.</summary>
    protected Construction? FindNearest(bool skipHome)
    {
        Construction? best = null;
        float bestDist = float.PositiveInfinity;
        var here = transform.position;
        if (Map.instance is { } map)
        {
            var list = map.constructions;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c || c.panelType == PanelType.Cstr_Grave || c.destructed || !c.built) continue;
                if (skipHome && c.panelType == PanelType.Cstr_Home) continue;
                float d = Vector3.Distance(here, c.transform.position);
                if (d < bestDist) { bestDist = d; best = c; }
            }
        }
        return best ?? Home.instance;
    }

    /// <summary>Steps 3 to 6 of a target search: a new target is faced, walked to and told.</summary>
    protected void TurnTo(Construction? next, bool unregister)
    {
        if (next is null || next == target) return;
        if (unregister) UpdateManager.instance?.RemoveUpdate(this);
        timer = NotEngaged;
        target = next;
        if (atkTrigger)
        {
            // Off and on again, so that a target already touching the trigger is reported anew.
            atkTrigger!.SetActive(false);
            atkTrigger.SetActive(true);
        }
        // A building stands at its cell's corner; the enemy walks at its middle, where it is aimed at.
        var to = next.underAttackCollider ? next.underAttackCollider!.transform.position : next.transform.position;
        to.Y = transform.position.Y;
        Face(to);
        moveTween?.Kill();
        float seconds = moveSpeed > 0f ? Vector3.Distance(transform.position, to) / moveSpeed : 0f;
        moveTween = transform.DOMove(to, seconds).SetEase(Ease.Linear);
        next.BeAimed(this);
        PlayState("Move");
    }

    protected void Face(Vector3 point)
    {
        point.Y = transform.position.Y;
        if (Vector3.DistanceSquared(point, transform.position) > 1e-8f) transform.LookAt(point);
    }

    protected void PlayState(string state)
    {
        if (anim.IsAlive() && anim.HasState(state)) anim.Play(state, 0, 0f);
    }

    // ---- attacking ----

    /// <summary>Arrival at the target (its attack trigger touched it): start the attack animation.</summary>
    public virtual void StartAtk()
    {
        if (death) return;
        moveTween?.Kill();
        if (target.IsAlive()) Face(target.transform.position);
        timer = 0f;
        PlayState("Attack");
    }

    protected bool CanStrike => target && timer > EngagedAbove && !death;

    /// <summary>The strike, raised by the attack animation.</summary>
    public virtual void Attack()
    {
        if (!CanStrike) return;
        timer = atkInterval;
        UpdateManager.instance?.AddUpdate(this);
        Strike();
    }

    /// <summary>The damage of one strike: melee hits the target at once.</summary>
    protected virtual void Strike() => target!.Hurt(atk * AtkFactor);

    public virtual void MyUpdate()
    {
        if (timer > 0f) timer -= Time.deltaTime;
        else
        {
            PlayState("Attack");
            UpdateManager.instance?.RemoveUpdate(this);
        }
    }

    // ---- damage and death ----

    public virtual void Hurt(float damage)
    {
        if (death) return;
        float before = hp;
        if (firstBlood)
        {
            damage += iniHp * MetaBonusManager.RelicValue(BonusType.林克的大师剑) / 100f;
            firstBlood = false;
        }
        hp -= damage;
        onHurt?.Invoke(damage);
        if (hurtFxPool is not null)
        {
            var fx = hurtFxPool.CreateFromPool(transform.position + Vector3.UnitY, QuaternionUtil.Euler(45f, 0f, 0f));
            GameController.ReturnLater(hurtFxPool, fx, 1f);
        }
        HealthBarManager.instance?.ChangeHp(this, hp, before, MaxHp, false);
        if (hp <= 0f) BeforeDie();
        AudioManager.PlayAudio("敌人受击");
    }

    /// <summary>The start of dying: it stops, leaves its target and plays its death.</summary>
    public virtual void BeforeDie()
    {
        UpdateManager.instance?.RemoveUpdate(this);
        death = true;
        if (target.IsAlive()) target.enemies.Remove(this);
        moveTween?.Kill();
        PlayState("Death");
        for (int i = deathWatchers.Count - 1; i >= 0; i--)
            if (i < deathWatchers.Count) deathWatchers[i].TargetDead(this);
        onDead?.Invoke(this);
        ReturnMarker();
        if (dieTimeout > 0f && gameObject.activeInHierarchy) StartCoroutine(DieLate(life, dieTimeout));
    }

    IEnumerator DieLate(int ofLife, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (life == ofLife && death && !finished) Die();
    }

    /// <summary>The end of dying: leaves the live list and goes back to its pool. Runs once per life.</summary>
    public void Die()
    {
        if (finished) return;
        finished = true;
        EnemyManager.instance?.ReduceEnemy(this);
        HealthBarManager.instance?.Release(this);
        // Blasts hung on the enemy stay in the world and finish on their own instead of going into
        // the enemy's pool with it.
        foreach (var q in GetComponentsInChildren<SubQuake>(true)) q.transform.SetParent(null, true);
        var back = GetComponent<ReturnPoolSelf>();
        if (back.IsAlive()) back.Kill();
        else gameObject.SetActive(false);
    }

    /// <summary>A debug kill the game does not call.</summary>
    public void ManualDie() => Hurt(10000f);

    /// <summary>An animation event: the golem's spin effect.</summary>
    public void GolemSpinAttackFx()
    {
        if (type == EnemyType.Golem) EffectManager.instance?.ShowGolemSpinAttackFx(transform, 1f);
    }

    // ---- the record ----

    /// <summary>The enemy's record, or null for an enemy that is dying: writing a save never finishes it.</summary>
    public virtual EnemyUnitStorage? SaveData()
    {
        if (death) return null;
        return Fill(new EnemyUnitStorage());
    }

    protected EnemyUnitStorage Fill(EnemyUnitStorage s)
    {
        s.position = transform.position;
        s.rotation = transform.rotation;
        s.type = (int)type;
        s.hp = hp;
        s.timer = timer;
        s.firstBlood = firstBlood;
        return s;
    }

    /// <summary>Takes a record back on an enemy taken from its kind's pool at the stored position.</summary>
    public virtual void LoadData(EnemyUnitStorage record)
    {
        StartUp();
        onHurt = null;
        onDead = null;
        deathWatchers.Clear();
        transform.SetPositionAndRotation(record.position, record.rotation);
        hp = record.hp;
        firstBlood = record.firstBlood;
        float size = baseSize * SizeFactor;
        transform.localScale = new Vector3(size, size, size);
        if (atkTrigger.IsAlive()) atkTrigger.SetActive(true);
        BeginLife();
        SearchTarget();
        timer = NotEngaged;
        ReturnMarker();
        TakeMarker();
    }

    /// <summary>The forecast's marker that follows this enemy over the map.</summary>
    void TakeMarker()
    {
        enemyHint = EnemyOracleWorldCanvas.instance?.InstantiateEnemyHint(transform);
        enemyHint?.SetActive(true);
    }

    void ReturnMarker()
    {
        if (enemyHint.IsAlive()) EnemyOracleWorldCanvas.instance?.ReturnPool(enemyHint);
        enemyHint = null;
    }

}
