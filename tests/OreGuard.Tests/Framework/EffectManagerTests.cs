/*
 * Checks that EffectManager shows effects in the right place and that copies go back to their
 * pools at the right time. The pools come from the shared PublicPoolManager, and EffectManager
 * keeps references to them. A copy in use is in a pool's outsides list and an idle one in its pool
 * list, so the tests follow a copy between the two. Timed effects return by themselves on game
 * time, while kept effects wait for their Return method.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class EffectManagerTests : IDisposable
{
    readonly GameHarness h = new();
    readonly EffectManager fx;

    public EffectManagerTests()
    {
        h.Step();
        fx = EffectManager.instance!;
    }

    public void Dispose() => h.Dispose();

    [Fact]
    public void InitGetsEveryPoolFromTheSharedManager()
    {
        var ppm = PublicPoolManager.instance!;
        Assert.Same(ppm.GetPool(fx.unlockFx!), fx.unlockFxPool);
        Assert.Same(ppm.GetPool(fx.enemySpawnFx!), fx.enemySpawnPool);
        Assert.Same(ppm.GetPool(fx.曙光EnhancePlayerFx!), fx.曙光EnhancePlayerFxPool);
        // TryGetPool gives null when an effect has no pool, as here for hitFx.
        Assert.Null(ppm.TryGetPool(fx.hitFx!));
        // Five idle copies are ready before the first head hit is shown.
        Assert.Equal(5, fx.headHitFxPool!.pool.Count);
    }

    /// <summary>
    /// Pairs a case name of Show with the effect's life in seconds; a name without a case there
    /// throws.
    /// </summary>
    public static TheoryData<string, float> TimedEffects => new()
    {
        { "explosion", 3f }, { "unlock", 3f }, { "transport", 3f }, { "coins", 3f }, { "swing", 1f }, { "swing3", 1f }, { "shock", 3f },
    };

    (Pool pool, GameObject go) Show(string which)
    {
        // All cases use this one point so that the test can check one position. The anchor stands
        // there for the shock effect, which takes a transform and not a position.
        var at = new Vector3(2, 0, 3);
        var anchor = new GameObject("anchor");
        anchor.transform.position = at;
        switch (which)
        {
            // Methods that return nothing have their copy read from the end of outsides, where the
            // newest one is expected; the swing methods return theirs.
            case "explosion": fx.ShowExplosionEffect(at); return (fx.bombFxPool!, fx.bombFxPool!.outsides[^1]);
            case "unlock": fx.InstantiateUnlockFx(at); return (fx.unlockFxPool!, fx.unlockFxPool!.outsides[^1]);
            case "transport": fx.PlayTransportFx(at); return (fx.transportFxPool!, fx.transportFxPool!.outsides[^1]);
            case "coins": fx.ShowInstantiateCoinFx(at); return (fx.instanCoinPool!, fx.instanCoinPool!.outsides[^1]);
            case "swing": return (fx.attackFxPool!, fx.PlayerAttackFx(at, Quaternion.Identity, Vector3.One)!);
            case "swing3": return (fx.attackFx3Pool!, fx.PlayerAttackFx3(at, Quaternion.Identity, Vector3.One)!);
            case "shock": fx.Show震撼HitFx(anchor.transform, 4f); return (fx.震撼HitFxPool!, fx.震撼HitFxPool!.outsides[^1]);
        }
        throw new ArgumentException(which);
    }

    [Theory]
    [MemberData(nameof(TimedEffects))]
    public void TimedEffectsGoBackAfterTheirLifeAndNotBefore(string which, float life)
    {
        var (pool, go) = Show(which);
        Assert.True(go.activeSelf);
        Assert.Equal(new Vector3(2, 0, 3), go.transform.position);
        // A life of 3 s is checked at 2.9 s, still shown, and at 3.05 s, back in the pool.
        h.RunFor(life - 0.1f);
        Assert.True(go.activeSelf);
        Assert.Contains(go, pool.outsides);
        h.RunFor(0.15f);
        Assert.False(go.activeSelf);
        Assert.Contains(go, pool.pool);
    }

    [Fact]
    public void APauseHoldsTheTimedReturnWhileItDoesNotHoldTheClock()
    {
        fx.ShowExplosionEffect(Vector3.Zero);
        var go = fx.bombFxPool!.outsides[^1];
        // Game time adds up to 1 + 2.1 = 3.1 s, just over the life of 3 s. The 5 s at scale 0 must
        // not count, or the copy would be gone at the first check.
        h.RunFor(1f);
        Time.timeScale = 0f;
        h.RunFor(5f);
        Assert.True(go.activeSelf);
        Time.timeScale = 1f;
        h.RunFor(2.1f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void TenSwingsInOneSecondUseAtMostTenCopiesAllBackASecondAfterEach()
    {
        var shown = new List<GameObject>();
        // Swings start at 0, 0.1 and so on to 0.9 s and live for 1 s, so none is back when the
        // tenth is taken and ten separate copies are needed.
        for (int i = 0; i < 10; i++)
        {
            shown.Add(fx.PlayerAttackFx2(Vector3.Zero, Quaternion.Identity, Vector3.One)!);
            Assert.Same(fx.transform, shown[^1].transform.parent);
            h.RunFor(0.1f);
        }
        Assert.Equal(10, fx.attackFx2Pool!.length);
        Assert.Equal(10, shown.Distinct().Count());
        // Brings the clock to about 2 s, past the 1.9 s at which the last swing is due back.
        h.RunFor(1f);
        Assert.Empty(fx.attackFx2Pool.outsides);
    }

    [Fact]
    public void KeptEffectsStayUntilTheirReturnOperation()
    {
        var anchor = new GameObject("turret").transform;
        anchor.position = new Vector3(1, 0, 1);
        var ruin = fx.ShowBrokeEffect(new Vector3(4, 0, 4))!;
        var aura = fx.Show震撼EnvFx(anchor)!;
        // The aura is placed 5 units above its anchor: (1, 0, 1) becomes (1, 5, 1).
        Assert.Equal(new Vector3(1, 5, 1), aura.transform.position);
        // Far longer than the 3 s of the timed effects, so a timer set on these by mistake would
        // show.
        h.RunFor(10f);
        Assert.True(ruin.activeSelf && aura.activeSelf);
        fx.ReturnBrokeEffect(ruin);
        fx.Return震撼EnvFx(aura);
        Assert.False(ruin.activeSelf || aura.activeSelf);
        Assert.Contains(ruin, fx.brokeFxPool!.pool);
    }

    [Fact]
    public void HeadHitFollowsItsHostAndTheShockBlastIsTiltedAndScaled()
    {
        var head = new GameObject("head").transform;
        head.position = new Vector3(0, 2, 0);
        fx.InstantiateHeadHitFx(head);
        var hit = fx.headHitFxPool!.outsides[^1];
        // Being a child at local zero is what makes the effect move with the head.
        Assert.Same(head, hit.transform.parent);
        Assert.Equal(Vector3.Zero, hit.transform.localPosition);

        fx.Show震撼HitFx(head, 2f);
        var blast = fx.震撼HitFxPool!.outsides[^1];
        // The size argument is multiplied by 0.4714, so 2 gives a scale of 0.9428.
        Assert.Equal(2f * 0.4714f, blast.transform.localScale.X, 4);
        Assert.Equal(24.524f, QuaternionUtil.ToEuler(blast.transform.rotation).Z, 2);
    }

    [Fact]
    public void AReusedEffectBurstsAtItsNewPlace()
    {
        fx.ShowExplosionEffect(new Vector3(-20, 0, 0));
        // Longer than the explosion's 3 s life, so the first copy is back in the pool and free to
        // be used again.
        h.RunFor(3.1f);
        var at = new Vector3(5, 0, 5);
        fx.ShowExplosionEffect(at);
        var copy = fx.bombFxPool!.outsides.Single();
        h.Step();
        var burst = copy.GetComponent<ParticleSystem>()!;
        Assert.NotEmpty(burst.liveParticles);
        // The old place is about 25 units away, so a particle left over from the first burst would
        // break the limit of 1.
        Assert.All(burst.liveParticles, p => Assert.True(Vector3.Distance(p.position, at) < 1f));
    }

    [Fact]
    public void EquipEffectDoesNothingWithoutItsPool()
    {
        var pool = PublicPoolManager.instance!.GetPool(fx.playerEquipFx!);
        int shown = pool.outsides.Count;       // the menu's bag draws its relics with the effect at start-up
        // Only the manager's own reference is cleared. The shared pool still exists, so its copies
        // can be counted before and after the call.
        fx.playerEquipPool = null;
        fx.InstantiateEquipFx(Vector3.Zero);
        Assert.Equal(shown, pool.outsides.Count);
    }
}
