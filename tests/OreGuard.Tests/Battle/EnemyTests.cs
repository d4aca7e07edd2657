/*
 * Checks enemies in a running battle: damage and death, target choice, and a summoner's draw and
 * saved countdown. Each test opens its own world with BattleWorld.Playing before it reads a
 * singleton, and disposes it on leaving. Enemies come from BattleWorld.Walker; the tests then call
 * them directly, or let game time pass with RunFor.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class EnemyTests
{
    [Fact]
    public void TheFirstHitOfALifeCarriesTheRelicBonusAndAHitOnTheDyingDoesNothing()
    {
        using var h = BattleWorld.Playing();
        TestRelics.Set((7, 50f));
        var e = BattleWorld.Walker(EnemyType.Warrior, new Vector3(20f, 0f, 4f));
        float heard = 0f;
        e.onHurt += d => heard = d;
        e.Hurt(1f);
        // Relic value 50 adds half of iniHp to the first hit: at 100 health, a hit of 1 would take
        // 51. The next hit of 1 is heard as plain 1.
        Assert.Equal(e.iniHp - (1f + e.iniHp * 0.5f), e.hp);
        Assert.Equal(1f + e.iniHp * 0.5f, heard);
        e.Hurt(1f);
        Assert.Equal(1f, heard);

        e.Hurt(10000f);
        Assert.True(e.death);
        float hpAtDeath = e.hp;
        // Still holds the killing blow's damage; without the reset, silence on the next hit could
        // not be shown.
        heard = 0f;
        e.Hurt(5f);
        Assert.Equal(hpAtDeath, e.hp);
        Assert.Equal(0f, heard);
    }

    [Fact]
    public void AnEnemyWhoseDeathClipNeverEndsIsFinishedByItsTimer()
    {
        using var h = BattleWorld.Playing();
        var em = EnemyManager.instance!;
        var e = BattleWorld.Walker(EnemyType.Minion, new Vector3(20f, 0f, 4f));
        e.anim!.enabled = false;              // no clip, no end event
        e.Hurt(10000f);
        Assert.Contains(e, em.enemies);
        // Runs 0.2 s past the timeout, so the timer has room to unlist and deactivate the enemy.
        h.RunFor(e.dieTimeout + 0.2f);
        Assert.DoesNotContain(e, em.enemies);
        Assert.False(e.gameObject.activeSelf);
    }

    [Fact]
    public void EqualDistancesGoToTheEarlierConstructionAndTheGolemBossLeavesTheHomeAloneWhileAnotherStands()
    {
        using var h = BattleWorld.Playing();
        var home = Home.instance!;
        var turret = BattleWorld.Turret;
        // Halfway between the two (the home is listed first).
        var mid = (home.transform.position + turret.transform.position) / 2f;
        var e = BattleWorld.Walker(EnemyType.Warrior, mid);
        Assert.Same(home, e.target);

        var boss = BattleWorld.Walker(EnemyType.BossGolem, home.transform.position + new Vector3(1f, 0f, 0f));
        // The boss stands one unit from the home base, so distance alone would have picked that.
        Assert.Same(turret, boss.target);
        turret.destructed = true;
        boss.SearchTarget();
        Assert.Same(home, boss.target);
        turret.destructed = false;
        EnemyManager.instance!.ReSelectTarget();
        Assert.Same(turret, boss.target);
    }

    [Fact]
    public void ASummonerWhoseWeightsAreAllZeroOrBelowCallsShields()
    {
        using var h = BattleWorld.Playing();
        var boss = (BossPlayer)BattleWorld.Walker(EnemyType.BossPlayer, new Vector3(20f, 0f, 4f));
        boss.enemyWeights = new List<EnemyWeight>
        {
            new() { type = EnemyType.Warrior, weightCurve = new AnimationCurve(new Keyframe { time = 0f, value = -3f }) },
            new() { type = EnemyType.Archer, weightCurve = new AnimationCurve(new Keyframe { time = 0f, value = 0f }) },
        };
        // Weights of -3 and 0 leave nothing to draw from, so the result is a type that is not in
        // the list. Twenty draws make a lucky pass unlikely.
        for (int i = 0; i < 20; i++) Assert.Equal(EnemyType.Shield, boss.DrawType());

        // A plain sum would be -3 + 1 = -2; Archer is drawn only if the negative weight counts as
        // nothing.
        boss.enemyWeights[1].weightCurve = new AnimationCurve(new Keyframe { time = 0f, value = 1f });
        for (int i = 0; i < 20; i++) Assert.Equal(EnemyType.Archer, boss.DrawType());   // the negative one takes nothing away
    }

    [Fact]
    public void ARestoredSummonerKeepsItsCountdownAndSummonsWithoutWaitingForAnAttack()
    {
        using var h = BattleWorld.Playing();
        var em = EnemyManager.instance!;
        var boss = (BossPlayer)BattleWorld.Walker(EnemyType.BossPlayer, new Vector3(28f, 0f, 4f));
        boss.spawnCounter = 0.5f;
        var record = (BossPlayerStorage)boss.SaveData()!;
        boss.gameObject.SetActive(false);
        // Emptied so that the count below covers just the restored boss and whatever it summons.
        em.enemies.Clear();

        var back = (BossPlayer)em.SpawnEnemy(EnemyType.BossPlayer, record.position)!;
        back.LoadData(record);
        em.enemies.Add(back);
        Assert.Equal(0.5f, back.spawnCounter);
        // Outlasts the restored 0.5 s countdown by 0.2 s.
        h.RunFor(0.7f);
        Assert.True(em.enemies.Count > 1, "the restored summoner called no one");
    }
}
