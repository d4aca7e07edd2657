using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A boss that fights like a melee enemy and summons other enemies around itself every few seconds;
/// the kinds it calls shift with the share of its hit points it has lost.
/// </summary>
public class BossPlayer : Enemy
{
    public float spawnCd = 5f;
    public float spawnRange = 2f;
    public float spawnCounter;
    public bool attacking;
    public List<EnemyWeight> enemyWeights = new();

    public override void Spawn()
    {
        base.Spawn();
        spawnCounter = spawnCd;
        UpdateManager.instance?.AddUpdate(this);
        attacking = false;
    }

    public override void SearchTarget()
    {
        if (death) return;
        TurnTo(FindNearest(skipHome: false), unregister: false);
    }

    public override void MyUpdate()
    {
        float dt = Time.deltaTime;
        if (timer > 0f) timer -= dt;
        else if (timer > -50f && !attacking)
        {
            PlayState("Attack");
            attacking = true;
        }
        if (spawnCounter > 0f) spawnCounter -= dt;
        else if (!death)
        {
            spawnCounter = spawnCd;
            Summon();
        }
    }

    public override void Attack()
    {
        if (!CanStrike) return;
        timer = atkInterval;
        UpdateManager.instance?.AddUpdate(this);
        // The endless growth of strikes does not apply to this boss.
        float curse = EnemyManager.instance is { } m ? m.enemyAtkFactor : 1f;
        target!.Hurt(atk * curse);
        attacking = false;
    }

    /// <summary>The kind of the next summon, drawn by the weights at the current share of hit points lost.</summary>
    public EnemyType DrawType()
    {
        float lost = iniHp != 0f ? 1f - hp / iniHp : 0f;
        float total = 0f;
        foreach (var w in enemyWeights) total += Weight(w, lost);
        float r = GameRandom.Range(0f, total);
        float run = 0f;
        foreach (var w in enemyWeights)
        {
            run += Weight(w, lost);
            if (run > r) return w.type;
        }
        return EnemyType.Shield;
    }

    // A curve that dips below zero would take weight from the kinds listed before it; it counts as 0.
    static float Weight(EnemyWeight w, float at) => MathF.Max(0f, w.weightCurve.Evaluate(at));

    void Summon()
    {
        var m = EnemyManager.instance;
        if (m is null) return;
        var offset = MyMath.RandomVector(Vector3.UnitY) * spawnRange;
        var e = m.SpawnEnemy(DrawType(), transform.position + offset);
        if (e is null) return;
        m.enemies.Add(e);
        e.Spawn();
    }

    /// <summary>An animation event: one of the five step sounds.</summary>
    public void PlayStepSound() => AudioManager.PlayAudio(Player.StepSounds[GameRandom.Range(0, Player.StepSounds.Length)]);

    public override EnemyUnitStorage? SaveData()
    {
        if (death) return null;
        var s = new BossPlayerStorage { spawnCounter = spawnCounter };
        Fill(s);
        return s;
    }

    public override void LoadData(EnemyUnitStorage record)
    {
        base.LoadData(record);
        if (record is BossPlayerStorage b) spawnCounter = b.spawnCounter;
        UpdateManager.instance?.AddUpdate(this);
    }
}
