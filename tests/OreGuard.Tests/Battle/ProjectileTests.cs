/*
 * Follows projectiles from launch to landing, and checks the damage they leave behind. Most tests
 * place enemies with BattleWorld.Foe, fire through Launch and step the harness; an arrow whose
 * game object has gone inactive has finished its flight, and hp is then compared with iniHp. The
 * remaining tests cover a turret head with an invalid speed and a sub-blast parented to an enemy.
 * Each needs BattleWorld.Playing first, because the pools and templates are used from inside that
 * world.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class ProjectileTests
{
    /// <summary>
    /// Takes an arrow from the template's pool and spawns it towards the enemy's
    /// underAttackCollider, not its root position. The enemy is passed as well as the transform,
    /// and the tests rely on the shot reacting when that enemy dies.
    /// </summary>
    static Arrow Launch(string template, Vector3 from, Enemy at, float atk, float speed = 4f)
    {
        var pool = PublicPoolManager.instance!.GetPool(Templates.Get(template));
        var a = pool.CreateFromPool(from, Quaternion.Identity).GetComponent<Arrow>()!;
        a.Spawn(at.underAttackCollider!.transform, atk, speed, at, 1f);
        return a;
    }

    [Fact]
    public void ABlastHitsTheStruckEnemyFullyAndEveryOtherEnemyInItsRadiusOnce()
    {
        using var h = BattleWorld.Playing();
        var c = new Vector3(6f, 0f, 26f);
        var struck = BattleWorld.Foe(EnemyType.Shield, c);
        var b = BattleWorld.Foe(EnemyType.Shield, c + new Vector3(1.5f, 0f, 0f));
        var d = BattleWorld.Foe(EnemyType.Shield, c + new Vector3(0f, 0f, -1.5f));
        var away = BattleWorld.Foe(EnemyType.Shield, c + new Vector3(8f, 0f, 0f));
        h.Step();
        BattleWorld.Nudge(struck, b, d, away);
        var arrow = Launch("TestBlastArrow", c + new Vector3(-6f, 2f, 0f), struck, 100f);
        Assert.True(h.RunUntil(() => !arrow.gameObject.activeSelf, 5f), "the shot never landed");
        // The struck enemy loses exactly 100, so the blast's share is not added to the direct hit.
        // Its neighbours, 1.5 units away, lose 30 each; a second blast hit would make that 60. The
        // one 8 units away loses nothing.
        Assert.Equal(struck.iniHp - 100f, struck.hp);
        Assert.Equal(b.iniHp - 30f, b.hp);
        Assert.Equal(d.iniHp - 30f, d.hp);
        Assert.Equal(away.iniHp, away.hp);
    }

    [Fact]
    public void AShotWhoseTargetDiesStrikesTheFirstEnemyItTouchedOrVanishesAtTheDeathSpot()
    {
        using var h = BattleWorld.Playing();
        var target = BattleWorld.Foe(EnemyType.Shield, new Vector3(10f, 0f, 26f));
        var touched = BattleWorld.Foe(EnemyType.Shield, new Vector3(12f, 0f, 26f));
        var arrow = Launch("Arrow", new Vector3(4f, 1f, 26f), target, 7f);
        // Registers the contact by hand, so the test does not depend on flight or collision
        // timing.
        arrow.enemies.Add(touched);
        // No step follows before the asserts: the arrow must react to the death within this call,
        // striking the touched enemy for its 7 damage.
        target.Hurt(10000f);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(touched.iniHp - 7f, touched.hp);

        // A relaunch from the same pool at someone else does not hear the first target's death.
        var second = BattleWorld.Foe(EnemyType.Shield, new Vector3(10f, 0f, 20f));
        var other = Launch("Arrow", new Vector3(4f, 1f, 20f), second, 7f);
        var lonely = BattleWorld.Foe(EnemyType.Shield, new Vector3(10f, 0f, 14f));
        var third = Launch("Arrow", new Vector3(4f, 1f, 14f), lonely, 7f);
        lonely.Hurt(10000f);
        Assert.True(other.gameObject.activeSelf);
        // This arrow has touched no one, so it loses its target without a substitute to strike.
        // The wait below gives it time to reach the death spot, while the other arrow flies on and
        // still hits its own target.
        Assert.False(third.hasTarget);
        Assert.True(h.RunUntil(() => !third.gameObject.activeSelf, 5f));
        Assert.True(h.RunUntil(() => !other.gameObject.activeSelf, 5f));
        Assert.Equal(second.iniHp - 7f, second.hp);
    }

    [Theory]
    [InlineData(0f)]        // no gap at all at the launch
    [InlineData(1e-7f)]     // a gap of nothing to speak of
    public void AShotWithNoDistanceLeftArrivesWithoutDividingByZero(float gap)
    {
        using var h = BattleWorld.Playing();
        var target = BattleWorld.Foe(EnemyType.Shield, new Vector3(10f, 0f, 26f));
        var aim = target.underAttackCollider!.transform.position;
        var arrow = Launch("Arrow", aim + new Vector3(gap, 0f, 0f), target, 5f);
        // Normalising a zero-length gap would give NaN, which would then spread into the arrow's
        // position, so the velocity is checked before any step.
        Assert.True(float.IsFinite(arrow.volecity.X) && float.IsFinite(arrow.volecity.Y));
        h.Step();
        // One step is enough for arrival, since there is no distance left to cover.
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(target.iniHp - 5f, target.hp);
    }

    [Fact]
    public void AFastShotOnALongFrameLandsInsteadOfOvershooting()
    {
        using var h = BattleWorld.Playing();
        var target = BattleWorld.Foe(EnemyType.Shield, new Vector3(10f, 0f, 26f));
        // Starts 8 units from the target along X, at ten times the default launch speed.
        var arrow = Launch("Arrow", new Vector3(2f, 1f, 26f), target, 5f, speed: 40f);
        h.Step(1, 0.1f);           // speed × frame time = 4: the step is clamped to the whole gap
        h.Step();
        // The shot has had just two steps, one long and one normal, and must have landed with its
        // 5 damage dealt once.
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(target.iniHp - 5f, target.hp);
    }

    [Fact]
    public void AHeadWithoutAPositiveProjectileSpeedIsRefusedAtLoad()
    {
        using var h = BattleWorld.Playing();
        var bad = new GameObject("BadHead");
        // Deactivated before the component is added, so that the speed can be set to 0 before
        // activation runs the check that throws.
        bad.SetActive(false);
        var head = bad.AddComponent<ArrowTurret>();
        head.projectileSpeed = 0f;
        Assert.Throws<DataException>(() => bad.SetActive(true));
    }

    [Fact]
    public void ASubBlastHungOnAnEnemyStaysInTheWorldWhenTheEnemyGoesBackToItsPool()
    {
        using var h = BattleWorld.Playing();
        var carrier = BattleWorld.Foe(EnemyType.Shield, new Vector3(10f, 0f, 26f));
        var other = BattleWorld.Foe(EnemyType.Shield, new Vector3(10.5f, 0f, 26f));
        var pool = PublicPoolManager.instance!.GetPool(Templates.Get("SubQuake"));
        var go = pool.CreateFromPool(carrier.transform.position, Quaternion.Identity);
        // As a child of the carrier, the sub-blast would be deactivated along with it unless it is
        // detached first.
        go.transform.SetParent(carrier.transform, true);
        go.GetComponent<SubQuake>()!.Spawn(6f, 1.5f);
        h.Step();
        BattleWorld.Nudge(other);
        h.Step();
        carrier.Hurt(100000f);
        // Called directly so that the carrier leaves at once, while the sub-blast is still
        // pending.
        carrier.Die();                       // back in its pool at once
        Assert.False(carrier.gameObject.activeSelf);
        Assert.True(go.activeInHierarchy, "the sub-blast went into the enemy's pool with it");
        Assert.NotSame(carrier.transform, go.transform.parent);
        // Read after the carrier is gone, so the loss of 6 can only come from a blast that went
        // off later.
        float before = other.hp;
        h.RunFor(0.8f);
        Assert.Equal(before - 6f, other.hp);
        Assert.False(go.activeSelf);
    }
}
