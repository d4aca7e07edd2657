/*
 * Checks how the player walks by driving a booted game through its input and reading back
 * position, animation flag and speed. Walking sets up the same starting pose for every test, and
 * Walk pushes the stick for a second and reports distance together with the physics time that
 * really passed. The tests cover the dead zone, turning, the dig slow-down, teleports, the closed
 * joystick, the on-screen stick and the ray that looks for a block ahead. Each test disposes its
 * own harness, because player, input and clock are reached through statics.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class PlayerMoveTests
{
    /// <summary>A booted game with the avatar's movement running, the avatar at the origin facing +z.</summary>
    static (GameHarness h, Player p) Walking()
    {
        // The pose is set last, after StartGame, so that distances and the ray tests start from
        // the origin facing +z whatever the earlier steps did to the avatar.
        var h = new GameHarness();
        h.Step();
        GameHarness.LeaveMenu();
        TestSmithy.Place();
        var p = Player.instance!;
        p.StartGame();
        p.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return (h, p);
    }

    /// <summary>Steps one second of game time and returns how far the avatar went and how long the physics ran.</summary>
    static (float dist, float physicsTime) Walk(GameHarness h, Player p, float hAxis, float vAxis)
    {
        var from = p.transform.position;
        // Physics advances in whole fixed steps, so a second of frames need not hold exactly one
        // second of physics. Callers multiply or divide by the measured time instead of assuming
        // 1.
        var t0 = Time.fixedTime;
        h.SetAxes(hAxis, vAxis);
        h.RunFor(1f);
        return (Vector3.Distance(from, p.transform.position), Time.fixedTime - t0);
    }

    /// <summary>
    /// The dead zone goes by the length of the stick vector: (0.06, -0.08) has length 0.1 and stays
    /// still like (0.1, 0), while 0.11 already walks. Lengths 0.11, 0.2 and 1 must all give the
    /// same full speed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.06f, -0.08f, false)]
    [InlineData(0.11f, 0f, true)]
    [InlineData(0f, -0.2f, true)]
    [InlineData(0.6f, 0.8f, true)]
    public void TheStickBeyondTheDeadZoneWalksAtFullSpeedWhateverItsDeflection(float hAxis, float vAxis, bool moves)
    {
        var (h, p) = Walking();
        using var _ = h;
        var (dist, time) = Walk(h, p, hAxis, vAxis);
        var expected = moves ? p.MoveSpeed * time : 0f;
        Assert.Equal(expected, dist, 3);
        Assert.Equal(moves, p.GetAnimFlag("IsRun"));
        // The joystick area fades away while the avatar walks and stays faintly visible at rest.
        var area = p.dynamicJoystickArea!;
        Assert.Equal(moves ? 0f : p.restAlpha, area.GetComponent<OreGuard.Engine.UI.CanvasGroup>()!.alpha, 3);
        Assert.Equal(moves ? 0.9f : 1f, area.transform.localScale.X, 3);
    }

    [Fact]
    public void TheAvatarTurnsToWhereItWalksAndStopsRunningWhenTheStickIsReleased()
    {
        var (h, p) = Walking();
        using var _ = h;
        Walk(h, p, 1f, 0f);
        // The stick's horizontal axis maps to world +x, so the avatar has to turn a quarter from
        // its start along +z. A dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(p.transform.forward, Vector3.UnitX) > 0.99f);
        Walk(h, p, 0f, 0f);
        Assert.False(p.GetAnimFlag("IsRun"));
    }

    [Fact]
    public void WhileTheDigAnimationRunsTheAvatarWalksAtAQuarterOfItsSpeed()
    {
        var (h, p) = Walking();
        using var _ = h;
        var (full, t1) = Walk(h, p, 1f, 0f);
        p.StartDiggingSpeed();
        var (slow, t2) = Walk(h, p, 1f, 0f);
        // Speeds are compared as distance per physics time, so the runs may differ in their number
        // of fixed steps.
        Assert.Equal(full / t1 * 0.25f, slow / t2, 3);
        p.ExitDiggingSpeed();
        var (again, t3) = Walk(h, p, 1f, 0f);
        Assert.Equal(full / t1, again / t3, 3);
    }

    /// <summary>
    /// The origin is a row of its own because a zero vector must count as a real target; only null
    /// means that no teleport is pending.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(7f, 0f, -3f)]
    public void ATeleportLandsOnItsTargetInTheNextStepEvenWithTheStickPushed(float x, float y, float z)
    {
        var (h, p) = Walking();
        using var _ = h;
        h.SetAxes(1f, 0f);
        h.RunFor(0.5f);
        // Without this check the origin row could pass although the teleport did nothing.
        Assert.NotEqual(Vector3.Zero, p.transform.position);
        var target = new Vector3(x, y, z);
        p.overrideMove = target;
        var steps = Time.fixedTime;
        // Stops as soon as physics time has advanced. The exact comparison below then also shows
        // that the pushed stick adds no walking to the teleport step.
        h.RunUntil(() => Time.fixedTime > steps);
        Assert.Equal(target, p.transform.position);
        Assert.Null(p.overrideMove);
    }

    [Fact]
    public void TheAvatarIsPulledDownToTheGroundAndCannotMoveWhileTheJoystickIsClosed()
    {
        var (h, p) = Walking();
        using var _ = h;
        p.transform.position = new Vector3(1f, 2f, 1f);
        p.CloseJoystick();
        var (dist, _) = Walk(h, p, 1f, 0f);
        // The distance includes height, so a closed joystick also holds back the pull to the
        // ground: the avatar stays at y = 2.
        Assert.Equal(0f, dist);
        p.OpenJoystick();
        // The stick is still pushed from Walk, so x changes again here and only the height is
        // compared.
        h.Step(3);
        Assert.Equal(0f, p.transform.position.Y);
    }

    [Fact]
    public void DraggingTheOnScreenStickWalksTheAvatarThatWay()
    {
        var (h, p) = Walking();
        using var _ = h;
        Screen.width = 1280; Screen.height = 720;
        var from = new Vector2(300f, 520f);
        h.Pointer(from, true);
        // The press is held for two frames before the pointer moves, so the drag starts at this
        // point and the 120 pixels to the right become the stick's direction.
        h.Step(2);
        h.Pointer(from + new Vector2(120f, 0f), true);
        h.RunFor(0.5f);
        Assert.True(p.transform.position.X > 1f);
        Assert.Equal(0f, p.transform.position.Z, 2);
        h.Pointer(from + new Vector2(120f, 0f), false);
        h.Step(2);
        var x = p.transform.position.X;
        h.RunFor(0.3f);
        Assert.Equal(x, p.transform.position.X, 3);
    }

    /// <summary>
    /// The relic adds its value in percent and digging multiplies by a quarter: 50 gives 1 + 50/100
    /// = 1.5, and with digging 1.5 * 0.25 = 0.375. A negative factor marks the row that expects
    /// stickySpeed itself.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, 1f)]
    [InlineData(50f, false, false, 1.5f)]
    [InlineData(50f, true, false, 0.375f)]
    [InlineData(50f, true, true, -1f)]      // sticky: the sticky speed, whatever the rest
    public void TheWalkingSpeedFollowsTheBeerRelicAndTheDigSlowDownButNotWhenABlockIsAhead(float relic20, bool digging, bool sticky, float factor)
    {
        var (h, p) = Walking();
        using var _ = h;
        TestRelics.Set((20, relic20));
        if (digging) p.StartDiggingSpeed();
        p.isSticky = sticky;
        Assert.Equal(factor < 0f ? p.stickySpeed : p.moveSpeed * factor, p.MoveSpeed, 4);
        // Turning follows the relic only; digging and stickiness leave it alone in all rows.
        Assert.Equal(p.rotationSpeed * (1f + relic20 / 100f), p.RotationSpeed, 4);
    }
    /// <summary>A box on the blocks' layer whose near face lies <paramref name="near"/> ahead of the origin along +z.</summary>
    static void BoxAhead(string tag, float near, bool trigger)
    {
        var go = new GameObject(tag.Length == 0 ? "Sensor" : tag) { layer = LayerMask.NameToLayer("Blocks") };
        if (tag.Length > 0) go.tag = tag;
        // The box is one unit deep, so its centre lies half a unit behind the near face: near =
        // 0.5 puts it at z = 1, spanning 0.5 to 1.5.
        go.transform.position = new Vector3(0f, 1f, near + 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        box.isTrigger = trigger;
    }

    /// <summary>
    /// A value of -1 means that the box is not created. The rows put the reach somewhere between
    /// 0.6 and 1.2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, true)]      // a block straight ahead
    [InlineData(-1f, -1f, false)]      // nothing
    [InlineData(0.3f, -1f, false)]     // an untagged collider of a block only
    [InlineData(0.3f, 0.6f, true)]     // the sensor comes first, the block lies behind it
    [InlineData(0.3f, 1.2f, false)]    // the block behind the sensor is out of reach
    public void TheStickyRayFindsABlockAheadPastOtherCollidersWithoutAllocating(float sensorAt, float modelAt, bool sticky)
    {
        var (h, p) = Walking();
        using var _ = h;
        if (sensorAt >= 0f) BoxAhead("", sensorAt, trigger: true);
        if (modelAt >= 0f) BoxAhead("BlockModel", modelAt, trigger: false);
        Assert.Equal(sticky, p.FacesBlock());
        // The call above has already run once, so first-call costs stay out of the measurement,
        // and the counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) p.FacesBlock();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);   // it runs in every physics step
    }
}
