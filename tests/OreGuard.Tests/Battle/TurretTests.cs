/*
 * Covers how a turret picks and drops its target, and how its rows set the cooldown and the range.
 * A fresh battle world comes from BattleWorld.Playing, and the harness is stepped so that triggers
 * and updates run before the asserts. The targeting tests place enemies at offsets from HeadAt, so
 * a distance can be read straight off the vector. They also call SelectTarget by hand, which keeps
 * the choice apart from the head's own timing.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class TurretTests
{
    static readonly Vector3 HeadAt = new(17f, 0f, 17f);

    [Fact]
    public void ATurretKillsAnEnemyWalkingThroughItsRangeAndLeavesOneOutsideAlone()
    {
        using var h = BattleWorld.Playing();
        // The smithy has to stand before the walkers are made, because the second one must find it
        // as its target.
        BattleWorld.Stand(BattleWorld.Smithy);
        // One walks at the turret from the far side; the other fights the smithy, far outside the range.
        var inside = BattleWorld.Walker(EnemyType.Minion, new Vector3(30f, 0f, 17f));
        // This spot is about 19.8 from the head (14 on both axes) against a range of 7, while the
        // other walker starts 13 away and has to walk in.
        var outside = BattleWorld.Walker(EnemyType.Minion, new Vector3(3f, 0f, 31f));
        Assert.Same(BattleWorld.Turret, inside.target);
        Assert.Same(BattleWorld.Smithy, outside.target);

        Assert.True(h.RunUntil(() => inside.death, 15f), "the turret did not kill the enemy in its range");
        Assert.Equal(outside.iniHp, outside.hp);
        Assert.True(Vector3.Distance(HeadAt, outside.transform.position) > 7f);
        // Death and the return to the pool are two moments, so the head's list is checked only
        // after the object is inactive.
        Assert.True(h.RunUntil(() => !inside.gameObject.activeSelf, 5f), "the dead enemy did not go back to its pool");
        Assert.Empty(BattleWorld.Head.enemies);
    }

    [Theory]
    [InlineData(5.5f, false)]
    [InlineData(4.9f, true)]
    public void ALiveTargetKeepsItsPlaceUnlessAnotherIsCloserByTheMargin(float other, bool takesOver)
    {
        // The current target stands 6 away. A rival at 5.5 is only 0.5 closer and is passed over,
        // while one at 4.9 is 1.1 closer and takes the place.
        using var h = BattleWorld.Playing();
        var head = BattleWorld.Head;
        var current = BattleWorld.Foe(EnemyType.Shield, HeadAt + new Vector3(6f, 0f, 0f));
        var rival = BattleWorld.Foe(EnemyType.Shield, HeadAt + new Vector3(0f, 0f, other));
        h.Step();
        // Whatever the head gathered during the step is thrown out, so the choice is made between
        // exactly these two.
        head.enemies.Clear();
        head.enemies.Add(current);
        head.enemies.Add(rival);
        head.target = current;
        head.SelectTarget();
        Assert.Same(takesOver ? rival : current, head.target);

        head.target = null;        // without a live target the nearest one is taken
        head.SelectTarget();
        Assert.Same(rival, head.target);
    }

    [Fact]
    public void ATargetThatLeavesTheRangeOrGoesBackToItsPoolIsDroppedAtOnce()
    {
        using var h = BattleWorld.Playing();
        var head = BattleWorld.Head;
        var near = BattleWorld.Foe(EnemyType.Shield, HeadAt + new Vector3(2f, 0f, 0f));
        var far = BattleWorld.Foe(EnemyType.Shield, HeadAt + new Vector3(0f, 0f, 6.8f));
        h.Step();
        BattleWorld.Nudge(near, far);
        h.Step(2);
        Assert.Equal(2, head.enemies.Count);
        head.SelectTarget();
        Assert.Same(near, head.target);

        // Just outside: by the margin alone the farther one inside would not take over.
        near.transform.position = HeadAt + new Vector3(7.8f, 0f, 0f);
        // Only steps run here, without SelectTarget, so the drop must come from leaving the range.
        h.Step(2);
        Assert.NotSame(near, head.target);              // not kept until the next target change
        Assert.DoesNotContain(near, head.enemies);
        head.SelectTarget();
        Assert.Same(far, head.target);

        far.gameObject.SetActive(false);                // back in its pool
        // No step lies between the deactivation and these asserts: the list, the target and the
        // shooting flag must change within SetActive itself.
        Assert.Empty(head.enemies);
        Assert.Null(head.target);
        Assert.False(head.isShooting);
    }

    [Fact]
    public void TheCooldownFollowsTheAttackSpeedRowAndTheRangeRowSetsTheTriggerAndTheRing()
    {
        using var h = BattleWorld.Playing();
        var t = BattleWorld.Turret;
        t.attackInterval = 1.5f;
        // The row is a percentage that divides the interval: 1.5 at 100 stays 1.5, and at 150 it
        // becomes 1.5 / 1.5 = 1.0.
        t.properties[UpgradeType.Turret_AtkSpeed].value = 100f;
        Assert.Equal(1.5f, BattleWorld.Head.Cd, 4);
        t.properties[UpgradeType.Turret_AtkSpeed].value = 150f;
        Assert.Equal(1.0f, BattleWorld.Head.Cd, 4);

        t.properties[UpgradeType.Turret_Range].value = 50f;
        t.UpdateRange();
        // A row of 50 gives a radius of 5, a tenth of it; the ring is scaled by the diameter, 10.
        Assert.Equal(5f, BattleWorld.Head.GetComponent<SphereCollider>()!.radius);
        Assert.Equal(new Vector3(10f, 0.005f, 10f), t.turretRangeObj!.transform.localScale);
        t.properties[UpgradeType.Turret_Hp].value = 500f;
        Assert.Equal(500f, t.TotalHp);
    }
}
