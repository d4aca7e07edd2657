/*
 * Checks the physics engine by moving objects, running frames and comparing what comes out.
 * Contact tests place colliders with the small builders, run PhysicsStep once so that later
 * position changes count as motion, then move, switch, reshape or destroy things and read the
 * shared journal and Physics.contactCount. The larger randomised tests recount the overlaps by
 * brute force over all pairs and demand the same number. Query tests call rays and sphere overlaps
 * directly, often with no step in between, and the last group drives a CharacterController with
 * Move. The journal and the physics world are static state, so a test must start from a cleared
 * journal and its own harness.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the constructor
/// and Dispose bracket each case, including each row of a theory.
/// </summary>
public class PhysicsTests : IDisposable
{
    readonly GameHarness h = new(boot: false);

    /// <summary>
    /// The journal is static and outlives the instance, so entries from the previous case would
    /// show up in the exact comparisons below if it were not emptied here.
    /// </summary>
    public PhysicsTests() => ContactLog.journal.Clear();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Journal entries read listener, sign, other: "ball+block" means the log on ball heard an
    /// enter with block, and "ball-block" an exit. Stays are not written here; they are counted in
    /// the log's own stays field.
    /// </summary>
    static List<string> J => ContactLog.journal;

    /// <summary>
    /// Defaults to a solid unit cube without a log, so a box at x = 5 spans 4.5 to 5.5. The
    /// position is set before the collider is added, which makes it the starting place and not a
    /// move.
    /// </summary>
    static GameObject Box(string name, Vector3 pos, Vector3? size = null, bool trigger = false, bool log = false)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        // A default parameter must be a compile-time constant, which Vector3.One is not, hence the
        // nullable size with null standing for the unit cube.
        b.size = size ?? Vector3.One;
        b.isTrigger = trigger;
        if (log) go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>
    /// Unlike Box, this defaults to a trigger with a log, because a contact needs at least one
    /// trigger and the ball is usually the moving, listening side.
    /// </summary>
    static GameObject Ball(string name, Vector3 pos, float radius = 0.5f, bool trigger = true, bool log = true)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        if (log) go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>Runs one frame long enough for exactly one physics step.</summary>
    void PhysicsStep() => h.Step(1, Time.fixedDeltaTime);

    /// <summary>
    /// Covers one whole contact: a single enter for each side, one stay per later step while the
    /// overlap lasts, and a single exit for each side.
    /// </summary>
    [Fact]
    public void AMovingTriggerEntersStaysAndLeavesABox()
    {
        Box("block", new Vector3(5, 0, 0), log: true);
        var ball = Ball("ball", new Vector3(0, 0, 0));
        PhysicsStep();
        // The ball reaches only to x = 0.5 and the block begins at 4.5. This first step also
        // settles the starting positions, so that the next change counts as a move.
        Assert.Empty(J);

        // The ball's centre now lies inside the block, which spans 4.5 to 5.5.
        ball.transform.position = new Vector3(4.8f, 0, 0);
        PhysicsStep();
        Assert.Equal(new[] { "ball+block", "block+ball" }, J);

        PhysicsStep();
        PhysicsStep();
        // Three steps have run with the overlap, but the first of them reported the enter, so only
        // the other two count as stays. The journal is still at two entries, which shows that the
        // enter is not repeated.
        Assert.Equal(2, ball.GetComponent<ContactLog>()!.stays);
        Assert.Equal(2, J.Count);

        ball.transform.position = new Vector3(9, 0, 0);
        PhysicsStep();
        Assert.Equal(new[] { "ball+block", "block+ball", "ball-block", "block-ball" }, J);
    }

    /// <summary>
    /// Switching an object off ends its contacts inside SetActive, while switching it on only makes
    /// it eligible again: the enter waits for the next physics step.
    /// </summary>
    [Fact]
    public void DeactivatingReportsExitAtOnceAndReactivatingReportsEnterAgain()
    {
        Box("block", new Vector3(0, 0, 0), log: true);
        var ball = Ball("ball", new Vector3(3, 0, 0));
        PhysicsStep();
        ball.transform.position = Vector3.Zero;
        PhysicsStep();
        // Drops the two enter entries so that the comparison below sees only what the deactivation
        // causes.
        J.Clear();

        ball.SetActive(false);
        // The other side hears of it before any further step; the inactive side hears nothing.
        Assert.Equal(new[] { "block-ball" }, J);
        // The contact is gone from the engine's own count as well, not merely reported as ended.
        Assert.Equal(0, Physics.contactCount);

        J.Clear();
        ball.SetActive(true);
        // Reactivation by itself reports nothing, although the ball already overlaps the block.
        Assert.Empty(J);
        PhysicsStep();
        // Both sides are sorted because the order in which the two listeners hear a contact is not
        // part of what this test demands.
        Assert.Equal(new[] { "ball+block", "block+ball" }.OrderBy(x => x), J.OrderBy(x => x));
    }

    /// <summary>
    /// Differs from deactivating the object: only the collider goes, the ball's log stays active,
    /// and so the ball hears its own exit too. Both exits arrive at once, before any step.
    /// </summary>
    [Fact]
    public void DisablingTheColliderAloneTellsBothSides()
    {
        Box("block", Vector3.Zero, log: true);
        var ball = Ball("ball", new Vector3(3, 0, 0));
        PhysicsStep();
        ball.transform.position = Vector3.Zero;
        PhysicsStep();
        J.Clear();

        ball.GetComponent<SphereCollider>()!.enabled = false;
        Assert.Equal(new[] { "ball-block", "block-ball" }.OrderBy(x => x), J.OrderBy(x => x));
        J.Clear();
        // A further step must not report the same exit a second time.
        PhysicsStep();
        Assert.Empty(J);
    }

    /// <summary>
    /// Whichever side is destroyed, the survivor hears exactly one exit and the destroyed one hears
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyingEitherSideEndsTheContact(bool destroyTheTrigger)
    {
        var block = Box("block", Vector3.Zero, log: true);
        var ball = Ball("ball", new Vector3(3, 0, 0));
        PhysicsStep();
        ball.transform.position = Vector3.Zero;
        PhysicsStep();
        J.Clear();

        EngineObject.Destroy(destroyTheTrigger ? ball : block);
        // The journal is read only after a frame has run, so the test does not demand that Destroy
        // acts within the call.
        h.Step();
        Assert.Equal(new[] { destroyTheTrigger ? "block-ball" : "ball-block" }, J);
        Assert.Equal(0, Physics.contactCount);
        PhysicsStep();
        // Still the one entry from before: the extra physics step finds nothing left over to end
        // again.
        Assert.Single(J);
    }

    /// <summary>
    /// The usual life of a pooled object: switched off, moved, and switched on again within one
    /// frame. The old contact must end with its old partner and not be carried over to the new
    /// place.
    /// </summary>
    [Fact]
    public void APooledObjectMovedWhileInactiveLeavesItsOldContactAndEntersItsNewOne()
    {
        Box("left", new Vector3(-5, 0, 0), log: true);
        Box("right", new Vector3(5, 0, 0), log: true);
        var ball = Ball("ball", Vector3.Zero);
        PhysicsStep();
        ball.transform.position = new Vector3(-5, 0, 0);
        PhysicsStep();
        J.Clear();

        ball.SetActive(false);
        ball.transform.position = new Vector3(5, 0, 0);
        ball.SetActive(true);
        PhysicsStep();
        // There is no "ball-left" because the ball was already inactive when that contact ended.
        // "left-ball" comes from SetActive(false), the two enters from the step.
        Assert.Equal(new[] { "left-ball", "ball+right", "right+ball" }.OrderBy(x => x), J.OrderBy(x => x));
    }

    /// <summary>
    /// With a log on only one side, the contact must still be tracked and reported to that side,
    /// whether it is the one that moves or the one that stands still.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStayReachesTheListeningSideWhenTheOtherSideHasNone(bool theMovingSideListens)
    {
        Box("block", new Vector3(5, 0, 0), log: !theMovingSideListens);
        var ball = Ball("ball", Vector3.Zero, log: theMovingSideListens);
        PhysicsStep();
        ball.transform.position = new Vector3(4.8f, 0, 0);
        PhysicsStep();
        PhysicsStep();
        PhysicsStep();

        var listener = (theMovingSideListens ? ball : GameObject.Find("block")!).GetComponent<ContactLog>()!;
        // The first step after the move gives the enter and the two after it give the stays.
        Assert.Equal(2, listener.stays);
        Assert.Equal(new[] { theMovingSideListens ? "ball+block" : "block+ball" }, J);
        ball.transform.position = new Vector3(9, 0, 0);
        PhysicsStep();
        // The last entry is enough here, since the enter before it was already compared in full.
        Assert.Equal(theMovingSideListens ? "ball-block" : "block-ball", J[^1]);
    }

    /// <summary>
    /// Contacts are tracked even with nobody listening, and the listeners are looked up as things
    /// happen. A log added midway therefore hears stays and the exit, but gets no enter for a
    /// contact that began before it.
    /// </summary>
    [Fact]
    public void AListenerAddedDuringAContactHearsItsStaysAndItsExit()
    {
        var block = Box("block", new Vector3(5, 0, 0));
        var ball = Ball("ball", Vector3.Zero, log: false);
        PhysicsStep();
        ball.transform.position = new Vector3(4.8f, 0, 0);
        PhysicsStep();
        // Neither object carries a log, yet the pair is counted.
        Assert.Equal(1, Physics.contactCount);

        var late = block.AddComponent<ContactLog>();
        PhysicsStep();
        PhysicsStep();
        Assert.Equal(2, late.stays);
        // A disabled log gets no stays, so the count holds at 2 through the next step. It is
        // enabled again before the exit so that it can hear that one.
        late.enabled = false;
        PhysicsStep();
        Assert.Equal(2, late.stays);
        late.enabled = true;
        ball.transform.position = new Vector3(9, 0, 0);
        PhysicsStep();
        Assert.Equal(new[] { "block-ball" }, J);
    }

    /// <summary>
    /// Overlap alone is not enough for a contact between two colliders that have stood still since
    /// they were placed. Once one of them moves, it meets what it overlaps.
    /// </summary>
    [Fact]
    public void CollidersThatNeverMoveDoNotMeetButAMoveMakesOneMeetThem()
    {
        // Placed just after creation, in the same frame: that is placement, not motion.
        var centre = Ball("centre", new Vector3(0, 0, 0), radius: 0.3f);
        Box("block", Vector3.Zero, log: true);
        Box("neighbour", new Vector3(1f, 0, 0), log: true);
        PhysicsStep();
        PhysicsStep();
        // The ball lies wholly within the block from the start, and two steps still report
        // nothing.
        Assert.Empty(J);
        Assert.Equal(0, Physics.contactCount);

        // At x = 0.05 with radius 0.3 the ball reaches 0.35. It is inside the block but short of
        // the neighbour, which begins at 0.5.
        centre.transform.position = new Vector3(0.05f, 0, 0);
        PhysicsStep();
        Assert.Contains("centre+block", J);
        Assert.DoesNotContain("centre+neighbour", J);
    }

    /// <summary>
    /// A child trigger that moves only through its parent still counts as moved. After that,
    /// switching it off and on in place must report it again, although its position does not
    /// change.
    /// </summary>
    [Fact]
    public void AStillTriggerSwitchedOffAndOnIsReportedAgain()
    {
        Box("target", Vector3.Zero, log: true);
        var enemy = new GameObject("enemy");
        enemy.transform.position = new Vector3(-4, 0, 0);
        var trigger = Ball("atk", Vector3.Zero, radius: 0.4f);
        // Passing false keeps the local position, here zero, so the trigger jumps to its parent's
        // place at x = -4.
        trigger.transform.SetParent(enemy.transform, false);
        PhysicsStep();
        // The trigger is now at x = -0.6 with radius 0.4 and reaches -0.2, past the target's face
        // at -0.5.
        enemy.transform.position = new Vector3(-0.6f, 0, 0);
        PhysicsStep();
        Assert.Contains("atk+target", J);
        J.Clear();

        trigger.SetActive(false);
        Assert.Equal(new[] { "target-atk" }, J);
        trigger.SetActive(true);
        PhysicsStep();
        // The exit from before the reactivation is still in the journal, as it was not cleared
        // after that check.
        Assert.Equal(new[] { "target-atk", "atk+target", "target+atk" }.OrderBy(x => x), J.OrderBy(x => x));
    }

    /// <summary>
    /// The exception to the rule that still colliders do not meet: a trigger below a
    /// CharacterController finds static colliders without ever having moved.
    /// </summary>
    [Fact]
    public void TriggersUnderACharacterControllerMeetStaticCollidersWithoutMoving()
    {
        Box("block", new Vector3(1, 0.5f, 0), log: true);
        var avatar = new GameObject("avatar");
        avatar.AddComponent<CharacterController>();
        var dig = Ball("dig", new Vector3(0.8f, 0.5f, 0), radius: 0.5f);
        // Passing true keeps the world position, so the trigger stays at x = 0.8 and overlaps the
        // block, which begins at 0.5.
        dig.transform.SetParent(avatar.transform, true);
        var solidChild = Box("body", new Vector3(0, 1, 0), size: new Vector3(0.2f, 0.2f, 0.2f));
        solidChild.transform.SetParent(avatar.transform, true);
        PhysicsStep();
        Assert.Contains("dig+block", J);
        // Colliders of one body never touch each other.
        Assert.DoesNotContain(J, e => e.StartsWith("dig+body") || e.StartsWith("dig+avatar"));
    }

    // The object's box small like a block, or wide enough to be filed apart from the small ones.
    [Theory]
    [InlineData(2f)]
    [InlineData(40f)]
    public void TheCollidersOfOneObjectNeverTouchEachOther(float boxSize)
    {
        var both = Ball("both", Vector3.Zero);
        // The box encloses the trigger sphere on the same object, so the two overlap all the time.
        // Only the rule for one object's own colliders keeps the journal empty.
        both.AddComponent<BoxCollider>().size = new Vector3(boxSize, 2, boxSize);
        PhysicsStep();
        both.transform.position = new Vector3(0.5f, 0, 0);
        PhysicsStep();
        Assert.Empty(J);
        Box("other", new Vector3(1.5f, 0, 0), log: true);
        // The sphere now reaches x = 1.1 and the other box begins at 1.0. This shows that the
        // object can still meet others, so the silence before was not a collider that had dropped
        // out.
        both.transform.position = new Vector3(0.6f, 0, 0);
        PhysicsStep();
        Assert.Contains("both+other", J);
        Assert.DoesNotContain("both+both", J);
    }

    /// <summary>
    /// Contacts are reported only when at least one side is a trigger. Two overlapping solid boxes
    /// give no entry, even when one has moved into the other.
    /// </summary>
    [Fact]
    public void TwoSolidCollidersReportNothing()
    {
        var a = Box("a", Vector3.Zero, log: true);
        Box("b", new Vector3(3, 0, 0), log: true);
        PhysicsStep();
        // The boxes now span 2 to 3 and 2.5 to 3.5, a clear overlap of 0.5.
        a.transform.position = new Vector3(2.5f, 0, 0);
        PhysicsStep();
        Assert.Empty(J);
    }

    /// <summary>
    /// A change of size must make the engine search again, just as a move does.
    /// </summary>
    [Fact]
    public void GrowingATriggerRadiusTakesInWhatIsNowInside()
    {
        var turret = Ball("turret", Vector3.Zero, radius: 1f);
        var enemy = Box("enemy", new Vector3(8, 0, 0), log: true);
        enemy.tag = "Enemy";
        PhysicsStep();
        // The enemy now spans 3.5 to 4.5, still outside the radius of 1. Its move makes it a
        // collider that can meet others.
        enemy.transform.position = new Vector3(4, 0, 0);
        PhysicsStep();
        Assert.Empty(J);

        // Nothing moves from here on; only the radius changes, and 5 takes in the whole enemy.
        turret.GetComponent<SphereCollider>()!.radius = 5f;
        PhysicsStep();
        Assert.Contains("turret+enemy", J);
    }

    /// <summary>
    /// Exit handlers run inside SetActive and may switch off further objects while the first one's
    /// contacts are still being taken down. The engine must survive that nesting without leaving or
    /// double-counting a pair.
    /// </summary>
    [Fact]
    public void ExitHandlersThatSwitchOtherObjectsOffKeepTheContactsConsistent()
    {
        var block = Box("block", Vector3.Zero);
        block.AddComponent<SwitchOffOnExit>();
        var a = Ball("a", new Vector3(5, 0, 0));
        var b = Ball("b", new Vector3(5, 0, 3));
        block.GetComponent<SwitchOffOnExit>()!.victim = b;
        PhysicsStep();
        a.transform.position = Vector3.Zero;
        // Within 0.1 of the first ball, so the two triggers touch each other as well as the block.
        b.transform.position = new Vector3(0, 0, 0.1f);
        PhysicsStep();
        Assert.Equal(3, Physics.contactCount); // a–block, b–block, a–b

        a.SetActive(false); // the block's exit handler switches b off in turn
        Assert.False(b.activeSelf);
        Assert.Equal(0, Physics.contactCount);
        PhysicsStep();
        // A pair left behind by the nested calls, or found again among inactive objects, would
        // show up after this step.
        Assert.Equal(0, Physics.contactCount);
    }

    /// <summary>
    /// Changes the set of active objects from inside a physics callback, which is the hard case for
    /// the code that is ending contacts at that moment.
    /// </summary>
    sealed class SwitchOffOnExit : Component
    {
        /// <summary>
        /// May be null, in which case an exit does nothing. The test sets it after both balls
        /// exist.
        /// </summary>
        public GameObject? victim;
        protected internal override void OnTriggerExit(Collider other) => victim?.SetActive(false);
    }

    [Fact]
    public void ManyMovingTriggersOverManyBlocksFindExactlyTheOverlaps()
    {
        // A field of blocks and triggers scattered over it; the grid must agree with a plain check of all pairs.
        var rnd = new Random(7);
        // Leaves out one block in four, those where x + z is a multiple of 4, so that 675 of 900
        // places are filled and the balls meet gaps as well as blocks.
        for (int x = 0; x < 30; x++)
            for (int z = 0; z < 30; z++)
                if ((x * 7 + z * 3) % 4 != 0) Box($"b{x}_{z}", new Vector3(x, 0.5f, z));
        var balls = new List<GameObject>();
        // The balls start stacked on one spot beside the field. They overlap there but have not
        // moved, so the first step makes no contacts, and the jump into the field then makes all
        // of them movers.
        for (int i = 0; i < 60; i++) balls.Add(Ball($"t{i}", new Vector3(-10, 0, -10), radius: 0.2f + (float)rnd.NextDouble(), log: false));
        PhysicsStep();
        foreach (var b in balls) b.transform.position = new Vector3((float)rnd.NextDouble() * 30, (float)rnd.NextDouble(), (float)rnd.NextDouble() * 30);
        PhysicsStep();

        int expected = 0;
        // Taken once, after the last object has been made, and so complete for the count below.
        var all = GameObject.FindAll<Collider>();
        foreach (var b in balls)
        {
            var s = b.GetComponent<SphereCollider>()!;
            var c = b.transform.position;
            foreach (var o in all)
            {
                if (o == s || o is not BoxCollider) continue;
                var d = Vector3.Distance(c, o.ClosestPoint(c));
                // A centre at distance d touches when d is less than the radius. The small margin
                // leaves out pairs that only just touch, where rounding could decide either way.
                if (d < s.radius - 1e-4f) expected++;
            }
        }
        // Ball-to-ball contacts count too: both are triggers that moved.
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
            {
                var ri = balls[i].GetComponent<SphereCollider>()!.radius; var rj = balls[j].GetComponent<SphereCollider>()!.radius;
                if (Vector3.Distance(balls[i].transform.position, balls[j].transform.position) < ri + rj - 1e-4f) expected++;
            }
        Assert.Equal(expected, Physics.contactCount);
    }

    // Two movers that keep touching: the pair is one contact, whichever of them is searched first (the
    // later one in slot order moving first; many movers put the later one first in the grid's order).
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(80, false)]
    [InlineData(80, true)]
    public void TwoMovingTriggersThatKeepTouchingStayOneContact(int others, bool laterFirst)
    {
        // The centres are 1 apart and the radii add up to 1.4, so the two overlap from the start.
        // They do not meet in the first step because neither has moved yet.
        var a = Ball("a", new Vector3(2.5f, 0, 0.5f), radius: 0.7f);
        var b = Ball("b", new Vector3(1.5f, 0, 0.5f), radius: 0.7f);
        var rest = new List<GameObject>();
        // The extra movers stand 3 apart with radius 0.5 and far from the pair, so they touch
        // nothing. They raise the number of movers without adding contacts.
        for (int i = 0; i < others; i++) rest.Add(Ball($"o{i}", new Vector3(100 + 3 * i, 0, 0), log: false));
        PhysicsStep();
        for (int step = 0; step < 6; step++)
        {
            // Swings back and forth by 0.1 and is the same for both balls, so their distance stays
            // 1 and the overlap never breaks.
            var nudge = new Vector3(0, 0, step % 2 == 0 ? 0.1f : -0.1f);
            // The order of these assignments decides which of the two is recorded as changed
            // first, and that is what laterFirst varies.
            if (laterFirst) b.transform.position += nudge;
            a.transform.position += nudge;
            if (!laterFirst) b.transform.position += nudge;
            foreach (var o in rest) o.transform.position += nudge;
            PhysicsStep();
            // The journal is not cleared inside the loop, so this fails on a repeated enter as
            // well as on an exit followed by a new enter.
            Assert.Equal(new[] { "a+b", "b+a" }.OrderBy(x => x), J.OrderBy(x => x));
            Assert.Equal(1, Physics.contactCount);
        }
        // Six steps: one enter and five stays. A pair handled once for each of its movers would
        // give more.
        Assert.Equal(5, a.GetComponent<ContactLog>()!.stays);
        Assert.Equal(5, b.GetComponent<ContactLog>()!.stays);

        // This puts the centres 4 apart in x, well beyond 1.4. Both balls move, so the exit too
        // must be reported only once for each side.
        b.transform.position += new Vector3(-3, 0, 0);
        a.transform.position += new Vector3(0, 0, 0.1f);
        PhysicsStep();
        Assert.Equal(new[] { "a+b", "b+a", "a-b", "b-a" }.OrderBy(x => x), J.OrderBy(x => x));
        Assert.Equal(0, Physics.contactCount);
    }

    // A few movers are searched in the order they changed, many in the order of the grid; each settles
    // its contacts right after its search, also when a mover it touches with a lower slot comes later.
    [Theory]
    [InlineData(50, false)]
    [InlineData(50, true)]
    [InlineData(150, false)]
    public void SmallAndWideCollidersMovingOverManyStepsFindExactlyTheOverlaps(int moverCount, bool lastFirst)
    {
        // Still blocks, a few wide still zones and one that spans the whole field; movers from a
        // fraction of a cell up to several cells wide, crossing cells every step.
        var rnd = new Random(5);
        // These blocks are 2 wide at a spacing of 2, so neighbours share a face. Places where x +
        // z is a multiple of 6 stay empty.
        for (int x = 0; x < 24; x += 2)
            for (int z = 0; z < 24; z += 2)
                if ((x + z) % 6 != 0) Box($"b{x}_{z}", new Vector3(x, 0.5f, z), size: new Vector3(2, 1, 2));
        Box("zoneA", new Vector3(6, 0.5f, 6), size: new Vector3(9, 1, 7), trigger: true);
        Box("zoneB", new Vector3(18, 0.5f, 15), size: new Vector3(5, 1, 12), trigger: true);
        // The ground's top is at y = -0.3, so a mover touches it only if its radius exceeds its
        // height plus 0.3. It is solid and spans the field and the parking spot alike.
        Box("ground", new Vector3(12, -0.4f, 12), size: new Vector3(600, 0.2f, 600));
        var movers = new List<(GameObject go, Vector3 velocity)>();
        for (int i = 0; i < moverCount; i++)
        {
            // One mover in ten has a radius from 2.5 to 4.5, the others from 0.2 to 1.2.
            float r = i % 10 == 0 ? 2.5f + (float)rnd.NextDouble() * 2f : 0.2f + (float)rnd.NextDouble();
            var go = Ball($"m{i}", new Vector3(-40, 0, -40), radius: r, log: false);
            // Up to 1.5 per step along x and z, so contacts keep opening and closing over the
            // twenty steps.
            movers.Add((go, new Vector3((float)rnd.NextDouble() - 0.5f, 0, (float)rnd.NextDouble() - 0.5f) * 3f));
        }
        PhysicsStep();
        foreach (var (go, _) in movers)
            go.transform.position = new Vector3((float)rnd.NextDouble() * 24, (float)rnd.NextDouble(), (float)rnd.NextDouble() * 24);

        var all = GameObject.FindAll<Collider>();
        for (int step = 0; step < 20; step++)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                // Walks the list backwards when lastFirst is set, so that movers change in the
                // opposite order to their creation.
                var (go, v) = movers[lastFirst ? movers.Count - 1 - i : i];
                go.transform.position += v;
            }
            PhysicsStep();
            int expected = 0;
            for (int i = 0; i < all.Count; i++)
                for (int k = i + 1; k < all.Count; k++)
                {
                    Collider a = all[i], b = all[k];
                    // Pairs of solid colliders are never contacts, such as the ground and a block.
                    if (!a.isTrigger && !b.isTrigger) continue;
                    if (a is not SphereCollider && b is not SphereCollider) continue; // two still ones never meet
                    // Touching as the engine counts it: nearer than the radii less its tolerance.
                    if (a is SphereCollider sa && b is SphereCollider sb)
                    {
                        float rr = sa.radius + sb.radius - Geometry.Eps;
                        // Compares squares, which avoids the root and leaves the outcome unchanged
                        // as long as both sides are positive.
                        if (Vector3.DistanceSquared(a.transform.position, b.transform.position) < rr * rr) expected++;
                        continue;
                    }
                    // At least one of the two is a sphere at this point, so the other can be
                    // treated as a box and asked for its closest point.
                    var s = (SphereCollider)(a is SphereCollider ? a : b);
                    var o = a is SphereCollider ? b : a;
                    var c = s.transform.position;
                    float r = s.radius - Geometry.Eps;
                    if (Vector3.DistanceSquared(c, o.ClosestPoint(c)) < r * r) expected++;
                }
            // Checked after each step and not only at the end, so an error shows in the step where
            // it arises instead of being hidden by later moves.
            Assert.Equal(expected, Physics.contactCount);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(100)]
    public void CollidersMovedPlainlyTurnedScaledAndReparentedKeepTheShapeTheirTransformGives(int moverCount)
    {
        // Most moves are plain (a root, neither turned nor scaled), which the step carries along from the
        // position alone; the rest turn, scale, parent or change the collider, and may then turn plain again.
        var rnd = new Random(11);
        // Leaves out the places where x + z is a multiple of 3, since 7x and x give the same
        // remainder.
        for (int x = 0; x < 16; x++)
            for (int z = 0; z < 16; z++)
                if ((x * 7 + z) % 3 != 0) Box($"b{x}_{z}", new Vector3(x, 0.5f, z));
        var movers = new List<GameObject>();
        for (int i = 0; i < moverCount; i++)
        {
            // Every third mover is a trigger box and the rest are trigger spheres, so turning and
            // scaling are tried on both kinds of shape.
            var go = i % 3 == 0 ? Box($"m{i}", new Vector3(-20, 0, -20), size: new Vector3(0.6f, 0.8f, 0.6f), trigger: true)
                : Ball($"m{i}", new Vector3(-20, 0, -20), radius: 0.3f + (float)rnd.NextDouble() * 0.5f, log: false);
            movers.Add(go);
        }
        PhysicsStep();
        // Can be reused for all steps because the loop neither creates nor destroys colliders.
        var all = GameObject.FindAll<Collider>();
        Vector3 Anywhere() => new((float)rnd.NextDouble() * 16, 0.2f + (float)rnd.NextDouble(), (float)rnd.NextDouble() * 16);
        for (int step = 0; step < 60; step++)
        {
            foreach (var go in movers)
            {
                var t = go.transform;
                var c = go.GetComponent<Collider>()!;
                // Values 9 to 11 match no case, so about a quarter of the rounds change nothing
                // but the position below. The fixed seed repeats the same sequence in each run.
                switch (rnd.Next(12))
                {
                    case 0: t.rotation = QuaternionUtil.Euler(0, rnd.Next(4) * 30, 0); break;
                    case 1: t.rotation = Quaternion.Identity; break;
                    case 2: t.localScale = new Vector3(0.5f + (float)rnd.NextDouble()); break;
                    case 3: t.localScale = Vector3.One; break;
                    case 4:
                    {
                        var p = movers[rnd.Next(movers.Count)].transform;
                        // The partner is drawn at random and may sit below t already; parenting t
                        // to it would then close a loop in the hierarchy.
                        if (!p.IsChildOf(t)) t.SetParent(p);
                        break;
                    }
                    // Makes the object a root again, which is one of the conditions for the plain
                    // kind of move.
                    case 5: t.SetParent(null); break;
                    case 6:
                        if (c is SphereCollider sc) sc.center = new Vector3(0, (float)rnd.NextDouble() * 0.3f, 0);
                        else ((BoxCollider)c).size = new Vector3(0.4f + (float)rnd.NextDouble() * 0.6f);
                        break;
                    // Turns contacts on or off without any change of shape: a pair of two solids
                    // has none, and flipping one back to a trigger brings it into play again.
                    case 7: c.isTrigger = !c.isTrigger; break;
                    case 8:
                    {
                        // Kept local placement: the world one changes with the parent's.
                        var p = movers[rnd.Next(movers.Count)].transform;
                        if (!p.IsChildOf(t)) t.SetParent(p, worldPositionStays: false);
                        break;
                    }
                }
                // A child moves through its local position half of the time, and otherwise through
                // its world position as a root does, so both ways of setting a place are tried
                // under turned and scaled parents.
                if (t.parent is not null && rnd.Next(2) == 0) t.localPosition += new Vector3(0.3f, 0, -0.2f);
                else t.position = rnd.Next(4) == 0 ? Anywhere() : t.position + new Vector3((float)rnd.NextDouble() - 0.5f, 0, (float)rnd.NextDouble() - 0.5f);
            }
            PhysicsStep();
            int expected = 0;
            foreach (var c in all)
            {
                // The shape is worked out afresh from the transform and compared with the one the
                // engine holds. The comparison is exact, so any shortcut for plain moves must give
                // the very same floats as the full calculation.
                var want = c.ComputeShape(c.transform);
                var have = Physics.ShapeOf(c);
                Assert.Equal((want.min, want.center, want.max), (have.min, have.center, have.max));
            }
            for (int i = 0; i < all.Count; i++)
                for (int k = i + 1; k < all.Count; k++)
                {
                    Collider a = all[i], b = all[k];
                    // Skips a pair if neither is a trigger or if neither has ever moved. Parent
                    // and child are not left out: without a CharacterController above them they
                    // count like any other pair.
                    if (!a.isTrigger && !b.isTrigger || !a.everMoved && !b.everMoved) continue;
                    if (Geometry.Overlap(a.ComputeShape(a.transform), b.ComputeShape(b.transform))) expected++;
                }
            Assert.Equal(expected, Physics.contactCount);
        }
    }

    /// <summary>
    /// Builds a collider by the name used in the table below, with the default size unless the case
    /// sets one. An unknown name throws, so a typing error in the table cannot pass as a missing
    /// contact.
    /// </summary>
    static GameObject Shape(string kind, Vector3 pos, bool trigger)
    {
        var go = new GameObject(kind);
        go.transform.position = pos;
        Collider c;
        switch (kind)
        {
            case "sphere": c = go.AddComponent<SphereCollider>(); break;
            case "box": c = go.AddComponent<BoxCollider>(); break;
            // Turned by 45 degrees about the vertical, so its corners reach 0.707 along x instead
            // of 0.5. Against a plain unit box the limit is 1.207, which lies between the 1.2 and
            // 1.22 of the table.
            case "box45": go.transform.rotation = QuaternionUtil.Euler(0, 45, 0); c = go.AddComponent<BoxCollider>(); break;
            case "capsule": c = go.AddComponent<CapsuleCollider>(); break;
            case "capsuleX": c = go.AddComponent<CapsuleCollider>(); ((CapsuleCollider)c).direction = 0; break;
            // The lowered centre puts the top face at y = 0, so a height in the table is simply
            // the height above the ground. It spans -100 to 100 in x and z.
            case "ground": c = go.AddComponent<BoxCollider>(); ((BoxCollider)c).size = new Vector3(200, 1, 200); ((BoxCollider)c).center = new Vector3(0, -0.5f, 0); break;
            default: throw new ArgumentException(kind);
        }
        c.isTrigger = trigger;
        return go;
    }

    [Theory]
    // unit sphere (r 0.5), unit box, upright capsule (r 0.5, height 2), turned box, capsule along x, a wide ground
    [InlineData("sphere", "sphere", 0.99f, 0f, 0f, true)]
    [InlineData("sphere", "sphere", 1.01f, 0f, 0f, false)]
    [InlineData("sphere", "box", 0.99f, 0f, 0f, true)]
    [InlineData("sphere", "box", 1.01f, 0f, 0f, false)]
    [InlineData("sphere", "box", 0.8f, 0.8f, 0f, true)]   // 0.42 from the edge
    [InlineData("sphere", "box", 0.9f, 0.9f, 0f, false)]  // 0.57 from the edge
    [InlineData("box", "box", 0.99f, 0f, 0f, true)]
    [InlineData("box", "box", 1f, 0f, 0f, false)]         // faces touching
    [InlineData("box", "box45", 1.2f, 0f, 0f, true)]      // the turned box reaches 0.707
    [InlineData("box", "box45", 1.22f, 0f, 0f, false)]
    [InlineData("capsule", "box", 0.99f, 0f, 0f, true)]
    [InlineData("capsule", "box", 1.01f, 0f, 0f, false)]
    [InlineData("capsule", "box", 0f, 1.49f, 0f, true)]   // resting on top
    [InlineData("capsule", "box", 0f, 1.51f, 0f, false)]
    [InlineData("capsule", "capsule", 0.99f, 0f, 0f, true)]
    [InlineData("capsuleX", "capsule", 0f, 0f, 0.99f, true)]
    [InlineData("capsuleX", "capsule", 0f, 0f, 1.01f, false)]
    [InlineData("sphere", "capsule", 0f, 1.49f, 0f, true)]
    [InlineData("sphere", "capsule", 0f, 1.51f, 0f, false)]
    [InlineData("sphere", "ground", 50f, 0.49f, 50f, true)]
    [InlineData("sphere", "ground", 50f, 0.51f, 50f, false)]
    [InlineData("box45", "ground", -80f, 0.49f, 30f, true)]
    public void ShapesMeetWhenTheyOverlapAndNotWhenApart(string moving, string still, float x, float y, float z, bool meet)
    {
        Shape(still, Vector3.Zero, trigger: false);
        // Starts outside even the wide ground and is moved in after a step, so that it counts as a
        // mover. The still shape never moves.
        var a = Shape(moving, new Vector3(300, 50, 300), trigger: true);
        PhysicsStep();
        a.transform.position = new Vector3(x, y, z);
        PhysicsStep();
        Assert.Equal(meet ? 1 : 0, Physics.contactCount);
    }

    /// <summary>
    /// An object can outlive the world its collider was registered in. Changing it or switching it
    /// off must then leave the new world's colliders alone, and switching it on again registers it
    /// there.
    /// </summary>
    [Fact]
    public void AColliderLeftOverFromAResetWorldDoesNotDisturbTheNewOne()
    {
        var old = Ball("old", Vector3.Zero);
        Physics.Reset();
        var fresh = Box("fresh", Vector3.Zero, log: true);
        old.GetComponent<SphereCollider>()!.radius = 2f;
        old.SetActive(false);
        // Only the fresh box is counted: neither the new radius nor the deactivation of the old
        // ball added or removed anything.
        Assert.Equal(1, Physics.colliderCount);
        Assert.Same(fresh.GetComponent<Collider>(), Physics.OverlapSphere(Vector3.Zero, 0.1f).Single());
        old.SetActive(true);
        Assert.Equal(2, Physics.colliderCount);
    }

    /// <summary>
    /// Random switching and moving over many rounds, checked by replaying the blocks' journal:
    /// enters less exits must match the contacts that the engine still holds.
    /// </summary>
    [Fact]
    public void PooledTriggersSwitchedOnAndOffAtRandomNeverLeaveStaleContacts()
    {
        var rnd = new Random(11);
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
                if ((x + z) % 3 != 0) Box($"b{x}_{z}", new Vector3(x, 0.5f, z), log: true);
        var balls = new List<GameObject>();
        for (int i = 0; i < 40; i++) balls.Add(Ball($"t{i}", new Vector3(-20, 0, -20), radius: 0.3f + 0.5f * (float)rnd.NextDouble(), log: false));
        PhysicsStep();
        // For a block and ball pair, the number of enters less the number of exits, rebuilt from
        // the whole journal in each round.
        var open = new Dictionary<string, int>();
        // Balls that have moved at least once. A ball stays in here through being switched off and
        // on, as it still counts as a mover afterwards.
        var moved = new HashSet<GameObject>();
        for (int round = 0; round < 60; round++)
        {
            foreach (var b in balls)
            {
                double roll = rnd.NextDouble();
                // About 15 percent of the rolls toggle a ball and a further 55 percent move it if
                // it is active; the rest leave it alone, so a ball can also be switched on again
                // where it was switched off.
                if (roll < 0.15) b.SetActive(!b.activeSelf);
                else if (roll < 0.7 && b.activeSelf)
                {
                    b.transform.position = new Vector3((float)rnd.NextDouble() * 12, (float)rnd.NextDouble(), (float)rnd.NextDouble() * 12);
                    moved.Add(b);
                }
            }
            PhysicsStep();
            // The blocks never go away, so they hear every enter and exit: what they hold open is
            // exactly the tracked block–ball pairs (the rest are ball–ball pairs).
            open.Clear();
            foreach (var e in J)
            {
                // The first sign is the separator, since the names, such as b3_4 and t12, contain
                // neither plus nor minus.
                var sep = e.IndexOfAny(new[] { '+', '-' });
                var key = e[..sep] + "|" + e[(sep + 1)..];
                open[key] = open.GetValueOrDefault(key) + (e[sep] == '+' ? 1 : -1);
            }
            // Anything but 0 or 1 means a doubled enter or an exit without an enter. A doubled
            // pair could otherwise cancel out in the sum below.
            Assert.All(open.Values, v => Assert.InRange(v, 0, 1));
            int ballPairs = 0;
            for (int i = 0; i < balls.Count; i++)
                for (int k = i + 1; k < balls.Count; k++)
                {
                    if (!balls[i].activeSelf || !balls[k].activeSelf) continue;
                    if (!moved.Contains(balls[i]) && !moved.Contains(balls[k])) continue; // two still ones never meet
                    float ri = balls[i].GetComponent<SphereCollider>()!.radius, rk = balls[k].GetComponent<SphereCollider>()!.radius;
                    if (Vector3.Distance(balls[i].transform.position, balls[k].transform.position) < ri + rk - 1e-4f) ballPairs++;
                }
            // Only the blocks carry logs, so ball pairs never appear in the journal and must be
            // taken off the engine's count first.
            Assert.Equal(Physics.contactCount - ballPairs, open.Values.Sum());
        }
        // With every trigger off no contact can remain, even without a step.
        foreach (var b in balls) b.SetActive(false);
        Assert.Equal(0, Physics.contactCount);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(1500f)]  // the grid grows to span both
    [InlineData(9000f)]  // too far apart for one grid: the far one is kept aside
    public void CollidersFarApartAreAllFoundAndMet(float far)
    {
        Box("near", Vector3.Zero, log: true);
        Box("far", new Vector3(far, 0, -far), log: true);
        var ball = Ball("ball", new Vector3(5, 0, 5));
        PhysicsStep();
        // Both boxes are looked up before the ball travels, so a failure to store the distant one
        // is told apart from a failure to meet it.
        Assert.Single(Physics.OverlapSphere(new Vector3(far, 0, -far), 0.1f));
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        // Starts 5 in front of the far box and looks 10 ahead, so its face at 4.5 is within reach.
        Assert.True(Physics.Raycast(new Vector3(far, 0, -far + 5), -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("far", hit.collider!.name);

        ball.transform.position = new Vector3(far, 0, -far);
        PhysicsStep();
        ball.transform.position = Vector3.Zero;
        PhysicsStep();
        // The ball goes from the far box to the near one. It leaves the first in the same step in
        // which it enters the second, and both sides of both contacts are expected.
        Assert.Equal(new[] { "ball+far", "far+ball", "ball-far", "far-ball", "ball+near", "near+ball" }.OrderBy(x => x), J.OrderBy(x => x));
    }

    /// <summary>
    /// Follows colliders from a JSON file through a template to a live object and on to a copy of
    /// it, and checks that each live object registers colliders of its own with the values from the
    /// data.
    /// </summary>
    [Fact]
    public void CollidersReadFromDataAndCopiedStartClean()
    {
        var file = Path.Combine(h.SaveDir, "Probe.json");
        File.WriteAllText(file, """
            { "name": "Probe", "layer": "Enemy", "tag": "Enemy",
              "components": [
                { "type": "SphereCollider", "isTrigger": true, "center": [0, 1, 0], "radius": 2 },
                { "type": "CapsuleCollider", "radius": 0.25, "height": 3, "direction": 2 },
                { "type": "NavAgent", "speed": 5, "stoppingDistance": 0.5 } ],
              "children": [ { "name": "Body", "components": [
                { "type": "BoxCollider", "center": [0, 0.5, 0], "size": [1, 1, 2] },
                { "type": "CharacterController", "radius": 0.3, "height": 1.8, "center": [0, 0.9, 0] } ] } ] }
            """);
        var template = SceneFileLoader.BuildTemplate("Probe", file, _ => { });
        var a = EngineObject.Instantiate(template);
        a.transform.position = new Vector3(10, 0, 0);
        var sphere = a.GetComponent<SphereCollider>()!;
        Assert.True(sphere.isTrigger);
        // The local centre (0, 1, 0) is added to the object's position, and radius 2 gives a box
        // of 4 on each side.
        Assert.Equal(new Vector3(10, 1, 0), sphere.bounds.center);
        Assert.Equal(new Vector3(4, 4, 4), sphere.bounds.size);
        // Direction 2 lays the capsule along z: the height of 3 shows there, and twice the radius
        // in x and y.
        Assert.Equal(new Vector3(0.5f, 0.5f, 3f), a.GetComponent<CapsuleCollider>()!.bounds.size);
        Assert.Equal(5f, a.GetComponent<NavAgent>()!.speed);
        var body = a.transform.Find("Body")!.gameObject;
        Assert.Equal(new Vector3(1, 1, 2), body.GetComponent<BoxCollider>()!.bounds.size);
        Assert.Equal(1.8f, body.GetComponent<CharacterController>()!.bounds.size.Y, 4);
        // Sphere, capsule, box and the controller, which counts as a collider too. The template
        // itself adds nothing to the count.
        Assert.Equal(4, Physics.colliderCount);

        // A copy of a live object registers its own colliders and meets things on its own.
        var b = EngineObject.Instantiate(a);
        Assert.Equal(8, Physics.colliderCount);
        b.transform.position = new Vector3(-10, 0, 0);
        Box("wall", new Vector3(-10, 1, 1.5f), log: true);
        PhysicsStep();
        // The wall spans z from 1 to 2 and the copy's trigger sphere reaches z = 2. The solid
        // colliders of the copy stay silent against the solid wall.
        Assert.Contains("wall+Probe", J);
        Assert.DoesNotContain(J, e => e.StartsWith("wall+") && e != "wall+Probe");
        EngineObject.DestroyImmediate(b);
        // Eight colliders and the wall make 9; the copy's four leave at once, with no step needed.
        Assert.Equal(5, Physics.colliderCount);
    }

    // ------------------------------------------------------------ queries

    [Fact]
    public void OverlapSphereFiltersByLayerAndTriggers()
    {
        var blocks = LayerMask.NameToLayer("Blocks");
        var cstr = LayerMask.NameToLayer("Cstr");
        var a = Box("a", new Vector3(1, 0, 0)); a.layer = blocks;
        var b = Box("b", new Vector3(-1, 0, 0)); b.layer = cstr;
        var t = Ball("t", new Vector3(0, 0, 1), log: false); t.layer = blocks;
        Box("far", new Vector3(10, 0, 0));

        // Sorts the names, so that the checks do not depend on the order in which colliders are
        // found.
        string Names(Collider[] cs) => string.Join(",", cs.Select(c => c.name).OrderBy(n => n));
        Assert.Equal("a,b,t", Names(Physics.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal("a,t", Names(Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.GetMask("Blocks"))));
        Assert.Equal("a", Names(Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.GetMask("Blocks"), QueryTriggerInteraction.Ignore)));
        Assert.Equal("", Names(Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.GetMask("Enemy"))));

        var buffer = new Collider[2];
        // Three colliders match but the buffer holds two: the result is the number written, not
        // the number found.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, LayerMask.GetMask("Cstr")));
        Assert.Equal("b", buffer[0].name);
    }

    /// <summary>
    /// A query must use the current position even when no step has run since the move. It may
    /// neither find the collider at its old place nor miss it at the new one.
    /// </summary>
    [Fact]
    public void QueriesSeeAMoveMadeInTheSameFrame()
    {
        var a = Ball("a", new Vector3(0, 0, 0), trigger: false, log: false);
        PhysicsStep();
        a.transform.position = new Vector3(1, 0, 0); // it is now a moving collider
        PhysicsStep();
        a.transform.position = new Vector3(20, 0, 20);
        Assert.Empty(Physics.OverlapSphere(new Vector3(1, 0, 0), 0.2f));
        Assert.Single(Physics.OverlapSphere(new Vector3(20, 0, 20), 0.2f));
    }

    [Fact]
    public void QueriesSeeAColliderPlacedAfterItWasMade()
    {
        var go = new GameObject("late");
        go.AddComponent<BoxCollider>();
        go.transform.position = new Vector3(30, 0, 30); // placed after the collider was enabled
        Assert.Single(Physics.OverlapSphere(new Vector3(30, 0, 30), 0.1f));
        Assert.True(Physics.Raycast(new Vector3(30, 0, 20), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(9.5f, hit.distance, 3);
    }

    /// <summary>
    /// The distances run from the origin to the surface. The turned box, 3 long in z, lies along x
    /// after 90 degrees, so 5 - 1.5 = 3.5; the parent's scale of 2 gives the scaled box a half
    /// width of 1, so 5 - 1 = 4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> RayCases => new()
    {
        // shape, origin, direction, expected distance, expected normal
        { "sphere", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box", new Vector3(0, 0, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "turnedBox", new Vector3(-5, 0, 0), Vector3.UnitX, 3.5f, -Vector3.UnitX },
        { "capsule", new Vector3(0, 0, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "scaledBox", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastHitsEachShapeAtItsSurface(string shape, Vector3 origin, Vector3 dir, float dist, Vector3 normal)
    {
        var go = new GameObject(shape);
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>().radius = 1f; break;
            case "box": go.AddComponent<BoxCollider>(); break;
            case "turnedBox": go.transform.rotation = QuaternionUtil.Euler(0, 90, 0); go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 3); break;
            case "capsule": { var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.5f; c.height = 2f; break; }
            case "scaledBox":
            {
                var parent = new GameObject("p");
                parent.transform.localScale = new Vector3(2, 2, 2);
                go.transform.SetParent(parent.transform, false);
                go.AddComponent<BoxCollider>();
                break;
            }
        }
        Assert.True(Physics.Raycast(origin, dir, out var hit, 100f));
        Assert.Same(go.GetComponent<Collider>(), hit.collider);
        Assert.Same(go.transform, hit.transform);
        Assert.Equal(dist, hit.distance, 3);
        Assert.True(Vector3.Distance(normal, hit.normal) < 1e-3f, $"normal {hit.normal}");
        Assert.True(Vector3.Distance(origin + dir * dist, hit.point) < 1e-3f);
        // The same ray cut off just short of the surface must miss, so the length limit applies to
        // the true surface and not to a looser bounding box.
        Assert.False(Physics.Raycast(origin, dir, out _, dist - 0.01f));
    }

    [Fact]
    public void RaycastFindsTheNearestAcrossTheGridAndSkipsWhatItStartsIn()
    {
        for (int x = 2; x < 60; x += 3) Box($"b{x}", new Vector3(x, 0, 0));
        var wall = Box("wall", new Vector3(40, 0, 40), size: new Vector3(200, 5, 1));
        wall.layer = LayerMask.NameToLayer("Cstr");

        Assert.True(Physics.Raycast(new Vector3(-30, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("b2", hit.collider!.name);
        // From -30 to the first face at 1.5. No length is given, so the default reaches at least
        // this far.
        Assert.Equal(31.5f, hit.distance, 3);

        // Starting inside b2: the next block is the first hit.
        Assert.True(Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal("b5", hit.collider!.name);

        // A long diagonal ray over many cells, masked to the wall's layer.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(1, 0, 1), out hit, 1000f, LayerMask.GetMask("Cstr")));
        Assert.Equal("wall", hit.collider!.name);
        Assert.Equal(39.5f * MathF.Sqrt(2), hit.distance, 2);

        // A length of 40 ends at x = 10. The face of b8 at 7.5 is within it and that of b11 at
        // 10.5 is not. The hits are expected from near to far.
        var all = Physics.RaycastAll(new Vector3(-30, 0, 0), Vector3.UnitX, 40f);
        Assert.Equal(new[] { "b2", "b5", "b8" }, all.Select(x => x.collider!.name));
        // Runs at y = 10, above the blocks and above the wall, which ends at 2.5.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitX, out _));
    }

    // A long ray at a slant from one corner of the filled area to the other crosses far more cells than
    // the area is wide or long; a small target at its far end is still found.
    [Theory]
    [InlineData(51f, 31f)]
    [InlineData(31f, 51f)]
    [InlineData(45f, 45f)]
    [InlineData(-39f, 21f)]
    public void ASlantingRayOverManyCellsFindsASmallTargetAtItsEnd(float x, float z)
    {
        Ball("far", new Vector3(x, 0, z), radius: 0.2f, log: false);
        // Lies on the other side of the origin, so it widens the filled area without being in the
        // ray's way.
        Box("behind", new Vector3(-MathF.Sign(x), 0, -1), size: new Vector3(0.5f, 1, 0.5f));
        var origin = new Vector3(0, 0, 0);
        var to = new Vector3(x, 0, z) - origin;
        Assert.True(Physics.Raycast(origin, to, out var hit, 1000f));
        Assert.Equal("far", hit.collider!.name);
        // For x = z = 45 the target's centre is 63.64 away and its surface 0.2 nearer, at 63.44.
        Assert.Equal(to.Length() - 0.2f, hit.distance, 2);
        Assert.Single(Physics.RaycastAll(origin, to, 1000f));
    }

    [Theory]
    [InlineData(1.5f)]   // the box's centre lies in the cell before the ray's column
    [InlineData(-1.5f)]  // and after it
    public void ARayFindsABoxThatReachesIntoItsCellsFromANeighbouringCell(float offset)
    {
        // A box 3 wide whose centre lies one cell beside the column of cells the ray walks.
        Box("reach", new Vector3(5f + offset, 0, 10), size: new Vector3(3.2f, 1, 1));
        Assert.True(Physics.Raycast(new Vector3(5f, 0, 0), Vector3.UnitZ, out var hit, 30f));
        Assert.Equal("reach", hit.collider!.name);
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.Single(Physics.OverlapSphere(new Vector3(5f, 0, 10), 0.05f));
    }

    /// <summary>
    /// A trigger is hit by default. The global switch changes that default, and an explicit
    /// argument to the query wins over the switch in either direction.
    /// </summary>
    [Fact]
    public void RaycastSeesTriggersUnlessToldNot()
    {
        Ball("t", new Vector3(3, 0, 0), log: false);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Physics.queriesHitTriggers = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    /// <summary>
    /// The scale is applied about the object's position, so the height grows from 2 to 6 while the
    /// centre stays where it is. No step is needed for the bounds to follow.
    /// </summary>
    [Fact]
    public void BoundsFollowTheTransform()
    {
        var go = Box("b", new Vector3(1, 2, 3), size: new Vector3(2, 2, 2));
        go.transform.localScale = new Vector3(1, 3, 1);
        var b = go.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        Assert.Equal(new Vector3(2, 6, 2), b.size);
    }

    // ------------------------------------------------------------ character controller

    static CharacterController Avatar(Vector3 pos)
    {
        var go = new GameObject("avatar");
        go.transform.position = pos;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 2f;
        cc.center = new Vector3(0, 1, 0);
        return cc;
    }

    [Fact]
    public void TheControllerSlidesAlongAWallOfBlocks()
    {
        for (int x = -5; x <= 10; x++) Box($"w{x}", new Vector3(x, 0.5f, 2));
        var cc = Avatar(Vector3.Zero);
        // Sixty short moves cover 6 in all, or 4.24 along x if nothing held the controller back.
        // The part directed into the wall is lost and the part along it must be kept.
        for (int i = 0; i < 60; i++) cc.Move(Vector3.Normalize(new Vector3(1, 0, 1)) * 0.1f);
        var p = cc.transform.position;
        Assert.Equal(2f - 0.5f - 0.4f, p.Z, 2); // resting against the wall's face
        Assert.True(p.X > 3.5f, $"slid to {p}");
        Assert.Equal(0f, p.Y);
        // Still set after the last move, as the controller keeps pressing against the wall.
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(5f, 0f)] // one long move must not pass through
    public void TheControllerStopsAtABlock(float dx, float dz)
    {
        // Places the block 3 away on the axis of travel, on the side the controller is heading
        // for. With dx = -1 that is x = -3, and with dz = 1 it is z = 3.
        Box("block", new Vector3(3 * MathF.Sign(dx + dz) * (dx != 0 ? 1 : 0), 0.5f, 3 * (dz != 0 ? 1 : 0)));
        var cc = Avatar(Vector3.Zero);
        var dir = Vector3.Normalize(new Vector3(dx, 0, dz));
        // A dx of 5 only selects this branch, since dir has unit length. The single move of 10
        // would end far behind the block if only its end point were tested.
        if (MathF.Abs(dx) > 1f) cc.Move(dir * 10f);
        else for (int i = 0; i < 100; i++) cc.Move(dir * 0.1f);
        var along = Vector3.Dot(cc.transform.position, dir);
        // The block's near face is at 2.5 and the controller's radius is 0.4, so it comes to rest
        // at 2.1.
        Assert.Equal(3f - 0.5f - 0.4f, along, 2);
    }

    [Fact]
    public void TheControllerIgnoresTriggersAndItsOwnColliders()
    {
        Ball("zone", new Vector3(2, 1, 0), radius: 1f, log: false);
        var cc = Avatar(Vector3.Zero);
        // Spans 0.1 to 1.1 in x and so overlaps the controller's own radius of 0.4. It would block
        // the move if children were not left out.
        var child = Box("own", new Vector3(0.6f, 1, 0));
        child.transform.SetParent(cc.transform, true);
        cc.Move(new Vector3(4, 0, 0));
        Assert.Equal(4f, cc.transform.position.X, 3);

        // A disabled controller does not move at all, so the position stays at 4.
        cc.enabled = false;
        cc.Move(new Vector3(1, 0, 0));
        Assert.Equal(4f, cc.transform.position.X, 3);
    }

    [Fact]
    public void ATriggerOnTheControllersChildGetsContactsWhileWalking()
    {
        var block = Box("block", new Vector3(3, 0.5f, 0));
        block.AddComponent<ContactLog>();
        var cc = Avatar(Vector3.Zero);
        var dig = Ball("dig", new Vector3(0.7f, 0.5f, 0), radius: 0.5f);
        dig.transform.SetParent(cc.transform, true);
        PhysicsStep();
        // The trigger reaches back to x = 0.2, into the controller's own radius of 0.4, and still
        // nothing is reported, because both belong to one body.
        Assert.Empty(J);
        // The block stops the controller at x = 2.1, but the trigger rides 0.7 ahead with radius
        // 0.5 and passes the face at 2.5 once the controller is beyond 1.3.
        for (int i = 0; i < 30; i++) { cc.Move(new Vector3(0.1f, 0, 0)); PhysicsStep(); }
        Assert.Contains("dig+block", J);
        Assert.Contains("block+dig", J);
    }
}
