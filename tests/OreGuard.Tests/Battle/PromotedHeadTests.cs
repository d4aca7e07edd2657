using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.Buildings;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Battle;

public class PromotedHeadTests
{
    /// <summary>The level-2 turret, unburied and promoted along the given forms (each form's purchases
    /// made on its first row).</summary>
    static Turret Promoted(GameHarness h, params UpgradeType[] path)
    {
        var t = Cstr<Turret>(PanelType.Cstr_Turret);
        Unbury(h, t);
        foreach (var target in path)
        {
            var key = t.curUnit!.upgradeTypes[0];
            while (t.upgradesLeftForRemote > 0) Row(t, key).callback!();
            Offers(t.CreatePromoteMessages()).Single(m => m.upgradeType == target).callback!();
        }
        // The panels the purchases opened paused the level; play goes on.
        UIController.instance!.CloseAllUI();
        LevelManager.instance!.Continue();
        h.Step(2);
        return t;
    }

    static void SetRow(Construction c, UpgradeType key, float value) => c.properties[key].value = value;

    static Enemy Foe(Turret t, Vector3 offset) =>
        BattleWorld.Foe(EnemyType.Shield, t.curUnit!.transform.position + offset);

    // Relic 21 at 50 makes the heavy head add 1.5 times its attack bonus; promoting on to the quake head
    // takes exactly that away and adds the quake head's own; the cooldown follows each head's rate.
    [Fact]
    public void TheHeavyLineAddsItsBonusStrengthenedByTheRelicAndTakesItBack()
    {
        using var h = Level(2, beforeStart: () => TestRelics.Set((21, 50f)));
        var t = Promoted(h);
        while (t.upgradesLeftForRemote > 0) Row(t, UpgradeType.Turret_Atk).callback!();
        float atk = t.GetProperty(UpgradeType.Turret_Atk), interval = t.attackInterval;
        Offers(t.CreatePromoteMessages()).Single(m => m.upgradeType == UpgradeType.Turret_Pro_Ballista).callback!();
        var ballista = Assert.IsType<Ballista>(t.curUnit);
        Assert.Equal(atk + ballista.atkAdd * 1.5f, t.GetProperty(UpgradeType.Turret_Atk), 3);
        Assert.Equal(interval / ballista.speedRate, t.attackInterval, 4);
        Assert.NotNull(t.envFx);

        while (t.upgradesLeftForRemote > 0) Row(t, UpgradeType.Turret_Splash).callback!();
        Offers(t.CreatePromoteMessages()).Single(m => m.upgradeType == UpgradeType.Turret_Pro_Cannon).callback!();
        var quake = Assert.IsType<Quake>(t.curUnit);
        Assert.Equal(atk + quake.atkAdd * 1.5f, t.GetProperty(UpgradeType.Turret_Atk), 3);
        Assert.Equal(interval / quake.speedRate, t.attackInterval, 4);
    }

    // The heavy heads shoot blast projectiles carrying the splash row; the quake shell's blast follows
    // the splash-range row.
    [Fact]
    public void TheHeavyHeadsShootBlastsThatCarryTheirRows()
    {
        using var h = Level(2);
        var t = Promoted(h, UpgradeType.Turret_Pro_Ballista);
        var head = (ArrowTurret)t.curUnit!;
        var e = Foe(t, new Vector3(2f, 0f, 0f));
        head.target = e;
        head.Shoot();
        var bolt = Assert.IsType<ExplosionArrow>(head.arrowPool!.outsides.Last().GetComponent<Arrow>(), exactMatch: false);
        Assert.Equal(t.GetProperty(UpgradeType.Turret_Splash), bolt.splashRate);

        while (t.upgradesLeftForRemote > 0) Row(t, UpgradeType.Turret_Splash).callback!();
        Offers(t.CreatePromoteMessages()).Single(m => m.upgradeType == UpgradeType.Turret_Pro_Cannon).callback!();
        h.Step(2);
        head = (ArrowTurret)t.curUnit!;
        head.target = e;
        SetRow(t, UpgradeType.Turret_SplashRange, 40f);
        head.Shoot();
        var shell = Assert.IsType<QuakeArrow>(head.arrowPool!.outsides.Last().GetComponent<Arrow>());
        Assert.Equal(4f, shell.splashRange, 4);
        Assert.Equal(2f, shell.trigger!.GetComponent<SphereCollider>()!.radius, 4);
    }

    // With a second-shot chance of 100 the volley shoots once at every tracked enemy; with 0 only at the target.
    [Theory]
    [InlineData(100f, 3)]
    [InlineData(0f, 1)]
    public void ARepeaterVolleyShootsAtEveryTrackedEnemyWithCertainty(float chance, int shots)
    {
        using var h = Level(2);
        var t = Promoted(h, UpgradeType.Turret_Pro_Repeater);
        var head = Assert.IsType<Repeater>(t.curUnit);
        var foes = new[] { Foe(t, new Vector3(2f, 0f, 0f)), Foe(t, new Vector3(-2f, 0f, 0f)), Foe(t, new Vector3(0f, 0f, 2f)) };
        head.enemies.Clear();
        head.enemies.AddRange(foes);
        head.target = foes[1];
        SetRow(t, UpgradeType.Turret_Second, chance);
        int before = head.arrowPool!.outsides.Count;
        head.Shoot();
        var aimed = head.arrowPool.outsides.Skip(before).Select(a => a.GetComponent<Arrow>()!.unit).ToList();
        Assert.Equal(shots, aimed.Count);
        Assert.Equal(shots, aimed.Distinct().Count());
        Assert.Same(foes[1], aimed[0]);
    }

    // The ramping slug deals the head's damage plus one step per hit of this head on that enemy.
    [Fact]
    public void GatlingHitsRampOnTheSameEnemyAndStartAgainOnAFreshOne()
    {
        using var h = Level(2);
        var t = Promoted(h, UpgradeType.Turret_Pro_Repeater, UpgradeType.Turret_Pro_Gatling);
        var head = Assert.IsType<Gatling>(t.curUnit);
        SetRow(t, UpgradeType.Turret_Ramping, 5f);
        SetRow(t, UpgradeType.Turret_Second, 0f);
        var e = Foe(t, new Vector3(2f, 0f, 0f));
        e.hp = e.iniHp = 10000f;
        var other = Foe(t, new Vector3(-2f, 0f, 0f));
        other.hp = other.iniHp = 10000f;
        var dealt = new List<float>();
        e.onHurt += d => dealt.Add(d);
        float atk = head.RealAtk;
        for (int i = 0; i < 3; i++)
        {
            head.target = e;
            head.Shoot();
            head.arrowPool!.outsides.Last().GetComponent<Arrow>()!.Hit();
        }
        Assert.Equal(new[] { atk + 5f, atk + 10f, atk + 15f }, dealt);
        float otherBefore = other.hp;
        head.target = other;
        head.Shoot();
        head.arrowPool!.outsides.Last().GetComponent<Arrow>()!.Hit();
        Assert.Equal(otherBefore - (atk + 5f), other.hp, 3);
    }

    // The recover row at 20: a linked enemy's 50 damage heals 10, never above full; an enemy is linked
    // once however many of its colliders are in range; a destroyed turret heals nothing.
    [Fact]
    public void AFortressHealsFromItsEnemiesDamageOncePerEnemyUpToFull()
    {
        using var h = Level(2);
        var t = Promoted(h, UpgradeType.Turret_Pro_Fortress);
        var head = Assert.IsType<Fortress>(t.curUnit);
        SetRow(t, UpgradeType.Turret_Recover, 20f);
        var e = Foe(t, new Vector3(1.5f, 0f, 0f));
        e.hp = e.iniHp = 10000f;
        h.Step(3);
        Assert.Contains(e, head.enemies);
        Assert.Equal(1, head.LinkedCount);
        t.hp = t.TotalHp - 100f;
        float taken = 0f;
        e.onHurt += d => taken += d;
        e.Hurt(50f);
        Assert.Equal(t.TotalHp - 100f + 0.2f * taken, t.hp, 3);
        t.hp = t.TotalHp - 5f;
        e.Hurt(50f);
        Assert.Equal(t.TotalHp, t.hp, 3);
        head.Recover(50f);
        Assert.Equal(t.TotalHp, t.hp, 3);
    }

    // The buff row at 25: the avatar entering the range gets both factors times 1.25; staying or
    // re-entering changes nothing; leaving gives exactly 1 back; a purchase of the row moves a live buff
    // to the new value exactly; the turret's destruction withdraws it.
    [Fact]
    public void ACitadelBuffsTheAvatarInRangeAndGivesExactlyItBack()
    {
        using var h = Level(2);
        var t = Promoted(h, UpgradeType.Turret_Pro_Fortress, UpgradeType.Turret_Pro_Citadel);
        var head = Assert.IsType<Citadel>(t.curUnit);
        SetRow(t, UpgradeType.Turret_PlayerBuff, 25f);
        var p = Player.instance!;
        var centre = head.transform.position;
        p.transform.position = centre + new Vector3(3f, 0f, 0f);
        h.Step(3);
        Assert.True(head.buffed);
        Assert.Equal((1.25f, 1.25f), (p.atkFactor, p.atkSpeedFactor));
        p.transform.position = centre + new Vector3(3.5f, 0f, 0f);
        h.Step(3);
        Assert.Equal(1.25f, p.atkFactor);
        p.transform.position = centre + new Vector3(40f, 0f, 0f);
        h.Step(3);
        Assert.False(head.buffed);
        Assert.Equal((1f, 1f), (p.atkFactor, p.atkSpeedFactor));

        p.transform.position = centre + new Vector3(3f, 0f, 0f);
        h.Step(3);
        var info = t.upgradeInfos[UpgradeType.Turret_PlayerBuff];
        float next = info.valueRegular.GetNext(25f);
        ResManager.instance!.warCoinAmount = 1e6f;
        Row(t, UpgradeType.Turret_PlayerBuff).callback!();
        Assert.Equal(1f + next / 100f, p.atkFactor, 5);
        t.Hurt(1e6f);
        Assert.Equal((1f, 1f), (p.atkFactor, p.atkSpeedFactor));
        Assert.False(head.buffed);
    }

    // The avatar outlives the level: leaving the level in its range gives back what the citadel gave.
    [Fact]
    public void LeavingTheLevelWithdrawsTheCitadelsBuff()
    {
        using var h = Level(2);
        var t = Promoted(h, UpgradeType.Turret_Pro_Fortress, UpgradeType.Turret_Pro_Citadel);
        SetRow(t, UpgradeType.Turret_PlayerBuff, 25f);
        var p = Player.instance!;
        p.transform.position = t.curUnit!.transform.position + new Vector3(3f, 0f, 0f);
        h.Step(3);
        Assert.Equal(1.25f, p.atkFactor);
        LevelManager.instance!.TurnToMain();
        h.Step(3);
        Assert.Equal((1f, 1f), (p.atkFactor, p.atkSpeedFactor));
    }
}
