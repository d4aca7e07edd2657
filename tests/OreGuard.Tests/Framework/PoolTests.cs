/*
 * Checks the object pools that PublicPoolManager keeps by name key: numbering, hand-out order,
 * returns and rebuilding. A test gets its pool with GetPool, takes copies with CreateFromPool and
 * gives them back with ReturnPool, either at once or as a coroutine that waits first. Time moves
 * only when the test calls Step or RunFor on the harness, so the timed cases follow an exact
 * schedule.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class PoolTests : IDisposable
{
    /// <summary>
    /// Being a field initialiser, this runs before the constructor body, so the harness stands
    /// before the first GameObject is made.
    /// </summary>
    readonly GameHarness h = new(boot: false);
    readonly PublicPoolManager ppm;
    /// <summary>
    /// Runs the timed-return coroutines on an object that stays active, apart from the copy being
    /// returned.
    /// </summary>
    readonly Component host;

    public PoolTests()
    {
        ppm = new GameObject("pools").AddComponent<PublicPoolManager>();
        host = new GameObject("host").AddComponent<Ticker>();
    }

    public void Dispose() => h.Dispose();

    static GameObject Template(string name, bool selfReturn = false)
    {
        var t = GameObject.CreateTemplate(name);
        // The delay is set before the component is attached, so it already holds when the
        // component begins its work.
        if (selfReturn) t.AddComponentRaw(new DelayedReturnPool { Delay = 1f });
        return t;
    }

    [Fact]
    public void AFirstRequestPremakesFiveCopiesNamedByTheKey()
    {
        // The key is the part of the name before the underscore, so Spark_big gives Spark. Taking
        // the five premade copies empties the pool, and the sixth request has to make one, which
        // continues the numbering at 5.
        var pool = ppm.GetPool(Template("Spark_big"));
        Assert.Equal("Spark", pool.folder!.name);
        Assert.Equal(new[] { "Spark_0", "Spark_1", "Spark_2", "Spark_3", "Spark_4" }, pool.pool.Select(g => g.name));
        Assert.All(pool.pool, g => Assert.False(g.activeSelf));
        for (int i = 0; i < 5; i++) pool.CreateFromPool();
        Assert.Equal("Spark_5", pool.CreateFromPool().name);
    }

    [Fact]
    public void CopiesAndTemplatesSharingAKeyShareOnePool()
    {
        var a = ppm.GetPool(Template("Spark_big"));
        var copy = a.CreateFromPool();
        // A copy is named Spark_0 or the like, which gives the same key as its template, so
        // GetPool leads from a copy back to its own pool.
        Assert.Same(a, ppm.GetPool(copy));
        Assert.Same(a, ppm.GetPool(Template("Spark_small")));
    }

    [Fact]
    public void IdleCopiesAreHandedOutInTheOrderTheyCameBack()
    {
        var pool = ppm.GetPool(Template("Ore"));
        // Seven requests use up the five premade copies and two made on demand, so only the two
        // returned below are idle. Coming back as 6 and then 2, they must leave in that order,
        // first in and first out.
        var taken = Enumerable.Range(0, 7).Select(_ => pool.CreateFromPool()).ToList();
        pool.ReturnPool(taken[6]);
        pool.ReturnPool(taken[2]);
        Assert.Same(taken[6], pool.CreateFromPool());
        Assert.Same(taken[2], pool.CreateFromPool());
    }

    [Fact]
    public void ReturningTwiceOrReturningAStrangerOnlyDeactivates()
    {
        var pool = ppm.GetPool(Template("Ore"));
        var go = pool.CreateFromPool();
        pool.ReturnPool(go);
        pool.ReturnPool(go);
        // One copy left the five and came back once; a second entry for it would let two callers
        // hold the same object.
        Assert.Equal(5, pool.pool.Count);

        var parent = new GameObject("elsewhere");
        // The name fits the pool's key, so this shows that a name alone does not make an object
        // one of the pool's copies.
        var stranger = new GameObject("Ore_99");
        stranger.transform.SetParent(parent.transform);
        pool.ReturnPool(stranger);
        Assert.False(stranger.activeSelf);
        Assert.Same(parent.transform, stranger.transform.parent);
        Assert.Equal(5, pool.pool.Count);
    }

    [Fact]
    public void ReturnedCopiesGoBackUnderTheFolder()
    {
        var pool = ppm.GetPool(Template("Ore"));
        var go = pool.CreateFromPool();
        var level = new GameObject("levelThing");
        go.transform.SetParent(level.transform);
        // Copies still out are called back together. The parent is changed too, so that the copy
        // no longer hangs under the level's object.
        ppm.ReleaseAllPools();
        Assert.Same(pool.folder!.transform, go.transform.parent);
        Assert.Empty(pool.outsides);
    }

    [Fact]
    public void ATimedReturnStartedWhilePausedWaitsForGameTime()
    {
        var pool = ppm.GetPool(Template("Fx"));
        var go = pool.CreateFromPool();
        Time.timeScale = 0f;
        host.StartCoroutine(pool.ReturnPool(go, 1f));
        // At a time scale of zero these steps use up none of the one second wait; the 1.05 seconds
        // run afterwards must cover all of it.
        h.Step(120);
        Assert.True(go.activeSelf);
        Time.timeScale = 1f;
        h.RunFor(1.05f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AStaleTimedReturnDoesNotTakeBackTheNextHandOut()
    {
        var pool = ppm.GetPool(Template("Fx"));
        var go = pool.CreateFromPool();
        host.StartCoroutine(pool.ReturnPool(go, 1f));
        // Counted from the start of the wait, the copy comes back and goes out again at 0.5
        // seconds, the old wait ends at 1.0, and the last check is at 1.2. The old coroutine must
        // notice that its hand-out is over, or it would switch off a copy in new use.
        h.RunFor(0.5f);
        pool.ReturnPool(go);                      // back early
        for (int i = 0; i < 4; i++) pool.CreateFromPool(); // the four idle copies queued before it
        var again = pool.CreateFromPool();        // the same copy, handed out anew
        Assert.Same(go, again);
        h.RunFor(0.7f);                           // the first return's time passes
        Assert.True(again.activeSelf);
    }

    [Fact]
    public void ADelayedSelfReturnGivenBackEarlyIsNotReturnedTwice()
    {
        var pool = ppm.GetPool(Template("Hit", selfReturn: true));
        var go = pool.CreateFromPool();
        // The second hand-out happens at 0.5 seconds, so its own delay of 1 ends at 1.5. The copy
        // must therefore be on at 1.2 and off at 1.6.
        h.RunFor(0.5f);
        pool.ReturnPool(go);
        for (int i = 0; i < 4; i++) pool.CreateFromPool(); // the four idle copies queued before it
        Assert.Same(go, pool.CreateFromPool());
        h.RunFor(0.7f);                           // the first delay would have ended here
        Assert.True(go.activeSelf);
        h.RunFor(0.4f);                           // its own fresh delay ends
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void DestroyAllRestartsTheNumberingAndALostFolderContinuesIt()
    {
        var pool = ppm.GetPool(Template("Gem"));
        // After this nothing is premade: the next request makes Gem_0 alone, and the one after the
        // folder's loss makes Gem_1.
        pool.DestroyAll();
        Assert.Equal("Gem_0", pool.CreateFromPool().name);
        EngineObject.DestroyImmediate(pool.folder);
        Assert.Equal("Gem_1", pool.CreateFromPool().name);
        // The cast asks whether the engine object is alive; the pool must have made a new folder
        // in place of the destroyed one.
        Assert.True((bool)pool.folder);
    }
}
