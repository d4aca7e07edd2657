/*
 * Follows single pieces of ore from their launch to their return to the pool. Launched takes a
 * piece from the shared pool and launches it at the origin, and where each test puts the avatar
 * decides whether the piece is drawn to it. A delivered piece pays into ResManager, plays its
 * sound and is switched off, so the tests wait for it to become inactive. Because pieces are used
 * again, what one carried must not pass on to its next use.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class OreTests
{
    /// <summary>A booted game with the avatar at <paramref name="avatarAt"/> and one stone piece launched at the origin.</summary>
    static (GameHarness h, OreController ore, Pool pool) Launched(Vector3 avatarAt, int seed = 1)
    {
        // The caller must dispose of the harness. The seed lets a test repeat the check with
        // different launches.
        var h = new GameHarness(seed: seed);
        h.Step();
        Player.instance!.transform.position = avatarAt;
        var template = Templates.Get("StoneOre");
        var pool = PublicPoolManager.instance!.GetPool(template);
        var go = pool.CreateFromPool(Vector3.Zero, Quaternion.Identity);
        var ore = go.GetComponent<OreController>()!;
        ore.Spawn();
        ore.SetTrialState(true);
        return (h, ore, pool);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void APieceBurstsOutFlatAndComesToRestAQuarterOfItsLaunchSpeedAway(int seed)
    {
        // At 30 units the avatar is out of reach, so the launch alone moves the piece.
        var (h, ore, _) = Launched(new Vector3(30f, 0f, 0f), seed);
        using var _h = h;
        float s = ore.flyVec.Length();
        Assert.InRange(s, 1f, 4f);
        Assert.Equal(0f, ore.flyVec.Y);
        // Slowing down by twice the launch speed s stops the piece after half a second, whatever s
        // is. At an average of s / 2 it covers s / 4: a launch at 2 slows by 4 per second and ends
        // 0.5 away. The run of 0.6 seconds is therefore just long enough.
        Assert.Equal(2f * s, ore.flyAccel, 4);
        h.RunFor(0.6f);
        Assert.Equal(Vector3.Zero, ore.flyVec);
        var p = ore.transform.position;
        Assert.Equal(0f, p.Y);
        Assert.Equal(s / 4f, p.Length(), 1);
        h.RunFor(1f);
        Assert.Equal(p, ore.transform.position);
    }

    [Fact]
    public void APieceWaitsUntilTheAvatarComesWithinReachThenFliesToItAndGoesBackToItsPool()
    {
        // Six units is out of reach even after the burst, which carries a piece at most 1 unit.
        // The later move to 3 brings the avatar within reach.
        var (h, ore, pool) = Launched(new Vector3(6f, 0f, 0f));
        using var _h = h;
        h.RunFor(2f);
        Assert.False(ore.isFollowingPlayer);
        Assert.True(ore.gameObject.activeSelf);

        Player.instance!.transform.position = new Vector3(3f, 0f, 0f);
        Assert.True(h.RunUntil(() => !ore.gameObject.activeSelf, 3f));
        Assert.True(ore.isFollowingPlayer);
        Assert.False(ore.oreTrailObj!.activeSelf);
        Assert.Contains(ore.gameObject, pool.pool);
        Assert.Contains("获得物品", GameHarness.Sounds);
    }

    [Fact]
    public void AnUndeliveredPieceTakenAgainCarriesOneUnit()
    {
        var (h, ore, pool) = Launched(new Vector3(30f, 0f, 0f));
        using var _h = h;
        ore.amountOfOre = 3;
        // Puts the piece back without delivery, so the amount of 3 was never paid out.
        pool.ReturnAll();
        OreController again;
        int tries = 0;
        // The pool may hand out other pieces first, so up to 20 are taken until the same object
        // comes back. Only that object could still hold the old amount.
        do again = pool.CreateFromPool(Vector3.Zero, Quaternion.Identity).GetComponent<OreController>()!;
        while (!ReferenceEquals(again, ore) && ++tries < 20);
        Assert.Same(ore, again);
        again.Spawn();
        Assert.Equal(1, again.amountOfOre);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APieceWhoseMinerGoesAwayInFlightFallsBackToTheAvatar(bool destroyed)
    {
        // The piece stays at least 11 units from the avatar, well beyond the 6 at which it would
        // be left waiting. If it comes anyway, that is because its miner is gone and not because
        // the avatar is near.
        var (h, ore, _) = Launched(new Vector3(12f, 0f, 0f));
        using var _h = h;
        h.RunFor(0.3f);
        var miner = new GameObject("Miner");
        miner.transform.position = new Vector3(0f, 0f, 3f);
        ore.isFollowingMineral = true;
        ore.mineralTransform = miner.transform;
        h.Step(5);
        // A miner can vanish in two ways, destroyed or just switched off. In the second case the
        // reference still points to a living object, so checking for destruction alone would not
        // be enough.
        if (destroyed) EngineObject.Destroy(miner); else miner.SetActive(false);
        Assert.True(h.RunUntil(() => !ore.gameObject.activeSelf, 5f));
        Assert.True(ore.isFollowingPlayer);
        Assert.Contains("获得物品", GameHarness.Sounds);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void APiecePaysWhatItsSpawnerGaveItAndAtLeastOneUnit(int carried, int paid)
    {
        var (h, ore, _) = Launched(new Vector3(1f, 0f, 1f));
        using var _h = h;
        // The amount is set after the launch, since a newly spawned piece starts with 1. The case
        // of 0 shows the lower limit: it still pays 1.
        ore.amountOfOre = carried;
        var before = ResManager.instance!.stoneAmount;
        Assert.True(h.RunUntil(() => !ore.gameObject.activeSelf, 3f));
        Assert.Equal(before + paid, ResManager.instance.stoneAmount);
        // Delivery puts the amount back to 1, so a piece that carried 3 doesn't bring 3 again when
        // it is reused.
        Assert.Equal(1, ore.amountOfOre);
    }
}
