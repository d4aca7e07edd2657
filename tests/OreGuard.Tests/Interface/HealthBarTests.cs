/*
 * Follows health bars from the hit that brings them up to their return to the pool. Each test
 * starts a battle world, hurts or heals a unit and asks the manager for that unit's bar, which is
 * null once the bar has been released. A test therefore keeps its own reference when it wants to
 * look at a bar afterwards. Waits are built from the bar's delayTime and fadeTime where those
 * matter, so tuning these values need not break the tests.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.Battle;
using Xunit;

namespace OreGuard.Tests.Interface;

public class HealthBarTests
{
    /// <summary>
    /// Looked up on each use instead of being stored, since every test boots a world of its own.
    /// </summary>
    static HealthBarManager Bars => HealthBarManager.instance!;

    /// <summary>
    /// Foes share one spot, which does no harm: bars are found by unit, not by place.
    /// </summary>
    static Enemy Foe() => BattleWorld.Foe(EnemyType.Warrior, new Vector3(20f, 0f, 20f));

    /// <summary>
    /// Three hits of a fifth take the front to 0.8, 0.6 and 0.4, while the trail stays at 1 until
    /// the delay is over and then runs to 0.4. In effectState, 0 is at rest, 1 waiting and 2
    /// trailing.
    /// </summary>
    [Fact]
    public void TheFrontJumpsTheTrailFollowsAfterTheDelayAndEveryHitWaitsForIt()
    {
        using var h = BattleWorld.Playing();
        var e = Foe();
        float max = e.MaxHp;
        e.Hurt(max * 0.2f);
        var bar = Bars.BarOf(e)!;
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(0.8f, bar.hpBar!.fillAmount, 3);
        Assert.Equal(1f, bar.hpBarBackground!.fillAmount, 3);

        h.RunFor(bar.delayTime * 0.5f);
        e.Hurt(max * 0.2f);                       // within the delay: the pending delay goes on
        Assert.Equal(0.6f, bar.hpBar.fillAmount, 3);
        Assert.Equal(1f, bar.hpBarBackground.fillAmount, 3);
        // Completes one delay counted from the first hit. Had the second hit restarted it, only
        // half a delay plus 0.05 s would have passed and the state would still be 1.
        h.RunFor(bar.delayTime * 0.5f + 0.05f);
        Assert.Equal(2, bar.effectState);
        h.RunFor(0.25f);
        e.Hurt(max * 0.2f);                       // during the trail: it turns to the new value at once
        Assert.Equal(2, bar.effectState);
        h.RunFor(0.55f);
        Assert.Equal(0.4f, bar.hpBarBackground.fillAmount, 2);
        Assert.Equal(0, bar.effectState);

        e.Hurt(max * 0.1f);                       // a later hit waits for the delay again
        Assert.Equal(1, bar.effectState);
        h.RunFor(bar.delayTime * 0.5f);
        Assert.Equal(0.4f, bar.hpBarBackground.fillAmount, 2);

        var screen = Camera.main!.WorldToScreenPoint(e.hpBarAt!.position);
        Assert.Equal(screen.X, bar.transform.position.X, 1);
        Assert.Equal(screen.Y, bar.transform.position.Y, 1);
    }

    [Fact]
    public void AnIdleBarFadesAndGoesBackToItsPoolAndAHitDuringTheFadeBringsItBack()
    {
        using var h = BattleWorld.Playing();
        var e = Foe();
        e.Hurt(10f);
        var bar = Bars.BarOf(e)!;
        // Half a second past fadeTime lands in the middle of the fade, so the opacity is neither
        // full nor gone.
        h.RunFor(bar.fadeTime + 0.5f);
        Assert.NotNull(bar.fadeTween);
        Assert.InRange(bar.Opacity, 0.1f, 0.9f);
        e.Hurt(10f);
        Assert.Null(bar.fadeTween);
        Assert.Equal(1f, bar.Opacity);

        // The hit restarted the idle time, so a whole fadeTime has to pass again before the fade
        // can finish.
        h.RunFor(bar.fadeTime + 1.2f);
        Assert.Null(Bars.BarOf(e));
        Assert.False(bar.gameObject.activeSelf);
        Assert.Null(bar.unit);
        Assert.Contains(bar.gameObject, Bars.healthBarPool!.pool);
    }

    [Fact]
    public void ABarGoesWithItsOwnerWhenItDiesIsPooledOrIsDestroyed()
    {
        using var h = BattleWorld.Playing();
        var dying = BattleWorld.Walker(EnemyType.Warrior, new Vector3(20f, 0f, 20f));
        dying.Hurt(dying.MaxHp * 2f);
        // Fetched right after the fatal hit: the bar outlives the blow and goes only with the
        // body.
        var bar = Bars.BarOf(dying)!;
        h.RunFor(1.5f);                            // the death animation ends
        Assert.Null(Bars.BarOf(dying));
        Assert.False(bar.gameObject.activeSelf);

        var pooled = Foe();
        pooled.Hurt(10f);
        var second = Bars.BarOf(pooled)!;
        // Nothing tells the bar about this, so a frame must pass before it is released. The
        // destroyed turret below loses its bar within Hurt.
        pooled.gameObject.SetActive(false);       // back in its pool without dying
        h.Step();
        Assert.Null(Bars.BarOf(pooled));
        Assert.False(second.gameObject.activeSelf);

        var turret = BattleWorld.Turret;
        turret.Hurt(1f);
        Assert.NotNull(Bars.BarOf(turret));
        Assert.True(Bars.BarOf(turret)!.isAlly);
        turret.Hurt(turret.TotalHp * 2f);         // destroyed
        Assert.Null(Bars.BarOf(turret));
    }

    [Fact]
    public void APauseReleasesEveryBarAndTheNextHitBuildsAFreshOne()
    {
        using var h = BattleWorld.Playing();
        var a = Foe();
        var b = Foe();
        a.Hurt(5f);
        b.Hurt(5f);
        Home.instance!.Hurt(1f);
        // Two foes and the home base.
        Assert.Equal(3, Bars.hpBarDic.Count);
        LevelManager.instance!.Pause();
        Assert.Empty(Bars.hpBarDic);
        LevelManager.instance.Continue();
        a.Hurt(5f);
        var bar = Bars.BarOf(a)!;
        // The fresh bar opens at the share left after both hits, not at full.
        Assert.Equal(a.hp / a.MaxHp, bar.hpBar!.fillAmount, 3);
        Assert.Equal(1f, bar.Opacity);
    }

    [Fact]
    public void AFullRecoveryFillsANewBuildingBarAndItsNextHitShowsItsOwnShare()
    {
        using var h = BattleWorld.Playing();
        var turret = BattleWorld.Turret;
        // Set directly, so that no hit creates a bar and RecoverHp has to bring up its own,
        // starting from one half.
        turret.hp = turret.TotalHp / 2f;
        turret.RecoverHp();
        var bar = Bars.BarOf(turret)!;
        Assert.True(bar.isAlly);
        Assert.Equal(0.5f, bar.hpBar!.fillAmount, 2);
        h.RunFor(0.6f);
        Assert.Equal(1f, bar.hpBar.fillAmount, 3);
        Assert.Equal(1f, bar.hpBarBackground!.fillAmount, 3);
        turret.Hurt(turret.TotalHp / 4f);
        // Buildings show whole numbers: 37.5 of 50 would give 37 / 50 = 0.74, not 0.75.
        Assert.Equal((int)turret.hp / (float)(int)turret.TotalHp, bar.hpBar.fillAmount, 3);
    }
}
