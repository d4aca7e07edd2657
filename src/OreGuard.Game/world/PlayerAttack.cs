using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The avatar's attack child; its sphere trigger is the reach. While an enemy is in reach the avatar
/// plays its attack animation instead of digging or unlocking, and each strike of the animation hurts
/// every enemy in reach. On level 2 a hint tells a player who does not fight that he can.
/// </summary>
public class PlayerAttack : Component, IUpdate
{
    public const float DefaultReach = 1.25f;
    const string AttackFlag = "AttackEnemy";

    public Animator? anim;
    public List<Enemy> enemiesInRange = new();
    public bool isAttacking;
    public bool endlag;
    public bool hasAttackInLevel2;
    public bool beginBattleInLevel2;
    public float hasntAttackCD;

    readonly List<Enemy> strikeCopy = new();
    Action<Enemy>? deadHandler;
    Action? forceStop;
    Action? beginBattle;
    LevelManager? lm;
    Action? levelLoaded;

    protected override void Start()
    {
        anim = transform.parent ? transform.parent!.GetComponent<Animator>() ?? transform.parent.GetComponentInChildren<Animator>(true) : null;
        isAttacking = endlag = hasAttackInLevel2 = false;
        forceStop = ForceStopAtk;
        lm = LevelManager.instance;
        if (lm is not null)
        {
            lm.OnLevelUnload += forceStop;
            levelLoaded = () => { if (Map.instance is { } m) { m.onGameOver -= forceStop; m.onGameOver += forceStop; } };
            lm.OnLevelLoaded += levelLoaded;
        }
        // A level may already be running when the child first runs (a quick start).
        if (Map.instance is { } map) { map.onGameOver -= forceStop; map.onGameOver += forceStop; }
        UpdateManager.instance?.AddUpdate(this);
    }

    protected override void OnDestroy()
    {
        if (lm is null) return;
        if (forceStop is not null) lm.OnLevelUnload -= forceStop;
        if (levelLoaded is not null) lm.OnLevelLoaded -= levelLoaded;
    }

    SphereCollider? Reach => GetComponent<SphereCollider>();

    static Enemy? EnemyOf(Collider other) => other.CompareTag("Enemy") ? other.GetComponentInParent<Enemy>() : null;

    protected override void OnTriggerEnter(Collider other)
    {
        var e = EnemyOf(other);
        if (e is null || e.death) return;
        if (enemiesInRange.Count == 0) StartAtk();
        if (enemiesInRange.Contains(e)) return;
        enemiesInRange.Add(e);
        deadHandler ??= OnEnemyDead;
        e.onDead += deadHandler;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var e = EnemyOf(other);
        if (e is null) return;
        if (Forget(e) && enemiesInRange.Count == 0) StopAtk();
    }

    bool Forget(Enemy e)
    {
        if (!enemiesInRange.Remove(e)) return false;
        if (deadHandler is not null) e.onDead -= deadHandler;
        return true;
    }

    public void StartAtk()
    {
        isAttacking = true;
        if (anim)
        {
            anim!.SetBool(AttackFlag, true);
            anim.speed = Player.instance?.AtkSpeed ?? 1f;
        }
        Player.instance?.playerDig?.StopDig();
        Player.instance?.playerUnlockChunk?.StopUnlock();
    }

    /// <summary>The strike of the attack animation: hurts every enemy in reach.</summary>
    public void OnAttackFrame(int damage)
    {
        strikeCopy.Clear();
        strikeCopy.AddRange(enemiesInRange);
        endlag = true;
        if (strikeCopy.Count == 0)
        {
            isAttacking = false;
            return;
        }
        for (int i = 0; i < strikeCopy.Count; i++) strikeCopy[i].Hurt(damage);
        hasAttackInLevel2 = true;
    }

    /// <summary>The end of a swing: the next swing follows while enemies are in reach, else digging resumes.</summary>
    public void FinishAttack()
    {
        endlag = false;
        if (isAttacking) return;
        EndAttacking();
    }

    void EndAttacking()
    {
        if (anim)
        {
            anim!.SetBool(AttackFlag, false);
            anim.speed = 1f;
        }
        Player.instance?.playerDig?.RestartDig();
        Player.instance?.playerUnlockChunk?.RestartUnlock();
    }

    public void PlayAttackFx()
    {
        var em = EffectManager.instance;
        if (em is null) return;
        float yaw = Player.instance is { } p ? QuaternionUtil.ToEuler(p.transform.rotation).Y : 0f;
        var rot = QuaternionUtil.Euler(90f, yaw, -90f);
        var pos = transform.position + new Vector3(0f, 0.5f, 0f);
        float s = 1.08f * (Reach?.radius ?? DefaultReach);
        var scale = new Vector3(s, s, s);
        int level = Blacksmith.instance is { } b ? b.level : 0;
        var fx = level switch
        {
            1 => em.PlayerAttackFx(pos, rot, scale),
            2 => em.PlayerAttackFx2(pos, rot, scale),
            3 => em.PlayerAttackFx3(pos, rot, scale),
            _ => null,
        };
        fx?.transform.SetParent(transform, true);
    }

    public void OnEnemyDead(Enemy e)
    {
        if (Forget(e) && enemiesInRange.Count == 0) StopAtk();
    }

    public void StopAtk()
    {
        isAttacking = false;
        if (endlag) return;
        EndAttacking();
    }

    /// <summary>Stops at once and switches the child off (the level ends or unloads).</summary>
    public void ForceStopAtk()
    {
        isAttacking = endlag = false;
        if (anim)
        {
            anim!.SetBool(AttackFlag, false);
            anim.speed = 1f;
        }
        foreach (var e in enemiesInRange) if (e && deadHandler is not null) e.onDead -= deadHandler;
        enemiesInRange.Clear();
        if (Reach is { } r) r.radius = DefaultReach;
        if (this) gameObject.SetActive(false);
    }

    /// <summary>The smithy fell: the animator follows the new attack speed at once while attacking.</summary>
    public void ChangeSpeed()
    {
        if (isAttacking && anim) anim!.speed = Player.instance?.AtkSpeed ?? 1f;
    }

    public bool CheckIsAttacking() => isAttacking || endlag;

    public void CheckBeginBattleInLevel2()
    {
        if (LevelManager.instance?.atLevel != 2 || EnemyManager.instance is not { } em) return;
        beginBattle ??= BeginBattleInLevel2;
        em.OnBattleStart -= beginBattle;
        em.OnBattleStart += beginBattle;
    }

    public void BeginBattleInLevel2()
    {
        beginBattleInLevel2 = true;
        hasntAttackCD = 0f;
    }

    public void MyUpdate()
    {
        if (hasAttackInLevel2 || LevelManager.instance?.atLevel != 2 || !beginBattleInLevel2) return;
        hasntAttackCD += Time.deltaTime;
        if (hasntAttackCD < 10f) return;
        HintManager.instance?.ShowText("敌人不会打你，但你可以去打他们！");
        hasAttackInLevel2 = true;
    }
}
