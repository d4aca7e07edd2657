/*
 * Checks the player's attack on enemies in reach and the hint that fighting is possible. Enemies
 * are placed beside the avatar and picked up by trigger contacts, after which the test calls the
 * attack frame and the end of the swing itself instead of waiting for the animation.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class AvatarAttackTests
{
    static void PlaceAvatar(Vector3 at)
    {
        var p = Player.instance!;
        // A pending move would carry the avatar away from this spot in the next physics step.
        p.overrideMove = null;
        p.Teleport(at);
    }

    [Fact]
    public void EnemiesInReachAreAllStruckAndTheAvatarGoesBackToDiggingAfterTheLastSwing()
    {
        using var h = BattleWorld.Playing();
        var atk = Player.instance!.playerAttack!;
        var at = new Vector3(20f, 0f, 4f);
        PlaceAvatar(at);
        h.Step(2);
        var a = BattleWorld.Foe(EnemyType.Shield, at + new Vector3(0.5f, 0f, 0f));
        var b = BattleWorld.Foe(EnemyType.Shield, at + new Vector3(-0.5f, 0f, 0.3f));
        h.Step();
        BattleWorld.Nudge(a, b);
        h.Step(2);
        Assert.True(atk.isAttacking);
        Assert.Equal(2, atk.enemiesInRange.Count);
        Assert.True(Player.instance.GetAnimFlag("AttackEnemy"));

        // One attack frame hits both enemies for the full 7; the damage is not shared.
        atk.OnAttackFrame(7);
        Assert.Equal(a.iniHp - 7f, a.hp);
        Assert.Equal(b.iniHp - 7f, b.hp);

        a.Hurt(10000f);
        b.Hurt(10000f);                      // both die: the attack stops at the end of the swing
        Assert.Empty(atk.enemiesInRange);
        Assert.False(atk.isAttacking);
        // With no enemy left isAttacking drops at once, but CheckIsAttacking stays true until
        // FinishAttack ends the swing.
        Assert.True(atk.CheckIsAttacking());
        atk.FinishAttack();
        Assert.False(atk.CheckIsAttacking());
        Assert.False(Player.instance.GetAnimFlag("AttackEnemy"));
    }

    [Fact]
    public void OnLevelTwoAPlayerWhoDoesNotFightIsToldHeCanTenSecondsIntoTheFirstBattle()
    {
        using var h = BattleWorld.Playing();
        var atk = Player.instance!.playerAttack!;
        LevelManager.instance!.atLevel = 2;
        atk.CheckBeginBattleInLevel2();
        EnemyManager.instance!.NextWave();
        LevelManager.instance.atLevel = 2;
        // 9.8 seconds stay below the ten-second mark and 0.4 more cross it. The following 11
        // seconds show that the hint does not repeat.
        h.RunFor(9.8f);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("敌人不会打你，但你可以去打他们！"));
        h.RunFor(0.4f);
        Assert.Single(Log.Entries, e => e.Message.Contains("敌人不会打你，但你可以去打他们！"));
        h.RunFor(11f);
        Assert.Single(Log.Entries, e => e.Message.Contains("敌人不会打你，但你可以去打他们！"));
        LevelManager.instance.atLevel = BattleWorld.Level;
    }
}
