/*
 * Checks the tool bar over the level: countdown, wave button, map view with its dragging, map hint
 * and the battle speed-up. Except for the framing test, which calls a static method, the tests
 * play level 93 from HudWorld. Much of what they compare is global, above all Time.timeScale,
 * which the map view, pausing and the speed-up all change, and the screen size. Some effects are
 * there as soon as a call returns, others only after a frame, which is why a Step stands before
 * certain assertions.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using OreGuard.Tests.Battle;
using Xunit;

namespace OreGuard.Tests.Interface;

public class ToolBarTests
{
    static CameraToolBar Bar => CameraToolBar.instance!;

    /// <summary>
    /// Rounding up is traced from 65 s: after 0.5 s, 64.5 still shows 01:05; after 1.1 s, 63.9
    /// shows 01:04. The 1/2 means the first of the level's two waves.
    /// </summary>
    [Fact]
    public void TheCountdownShowsMinutesAndSecondsRoundedUpAndTheWaveButtonTakesItsThreeLooks()
    {
        using var h = HudWorld.Playing();
        Bar.SetCountDown(65f);
        Assert.Equal("01:05", Bar.countDown!.text);
        Assert.Equal("1/2", Bar.waveTxt1!.text);
        Assert.True(Bar.enemyBtn!.activeSelf);
        Assert.False(Bar.noEnemyBtn!.activeSelf);
        h.RunFor(0.5f);
        Assert.Equal("01:05", Bar.countDown.text);
        h.RunFor(0.6f);
        Assert.Equal("01:04", Bar.countDown.text);

        EnemyManager.instance!.NextWave();        // sends -1 during the battle
        Assert.True(Bar.enemyInBattleBtn!.activeSelf);
        Assert.False(Bar.enemyBtn.activeSelf);
        // During battle the bar is off the update list, so no countdown runs on behind the fight.
        Assert.DoesNotContain(Bar, UpdateManager.instance!.updates);

        // Cleared first because -1 alone does not decide the look: with battleState set it gives
        // the battle button, without it the one for no enemies.
        EnemyManager.instance.battleState = false;
        Bar.SetCountDown(-1f);
        Assert.True(Bar.noEnemyBtn.activeSelf);
        Assert.False(Bar.enemyInBattleBtn.activeSelf);
    }

    [Fact]
    public void TheMapViewPausesTheLevelAndClosingItResumesPlay()
    {
        using var h = HudWorld.Playing();
        var em = EnemyManager.instance!;
        var drag = DragCameraController.instance!;
        h.Step();
        // Kept to prove that the wave's countdown stands still for the 2.7 s spent in the map view
        // and moves on after it.
        float counter = em.waveCounter;
        Bar.SwitchCameraMap();
        Assert.True(Bar.mapCameraState);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(drag.gameObject.activeSelf);
        Assert.True(MainCamera.instance!.mapCam.enabled);
        Assert.False(Bar.pauseBtn!.activeSelf);
        Assert.False(Bar.verticalJoystick!.activeSelf);
        // The pause picture follows the state in a frame update, unlike the buttons checked above,
        // and so does its disappearance after closing.
        h.Step();
        Assert.True(Bar.pauseStateImg!.activeSelf);
        var frame = Bar.enemyFrame!.GetComponent<CanvasGroup>()!;
        h.RunFor(1.2f);
        Assert.InRange(frame.alpha, 0.2f, 0.95f);  // 2.5 s on real time, the level being paused
        h.RunFor(1.5f);
        Assert.Equal(1f, frame.alpha, 3);
        Assert.Equal(counter, em.waveCounter);
        // The main camera is put where ViewPoint places the drag position for the map camera's
        // rotation, so both have to be worked out from the same look.
        var look = QuaternionUtil.Euler(MainCamera.instance.mapCam.eulerAngles);
        Assert.Equal(DragCameraController.ViewPoint(drag.transform.position, look), MainCamera.instance.transform.position);
        Assert.Equal(30f, drag.transform.position.Y, 3);   // the level's map-view height

        Bar.SwitchCameraMap();
        Assert.False(Bar.mapCameraState);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(drag.gameObject.activeSelf);
        Assert.True(Bar.pauseBtn.activeSelf);
        Assert.True(Bar.verticalJoystick.activeSelf);
        h.Step(2);
        Assert.True(em.waveCounter < counter);
        Assert.False(Bar.pauseStateImg.activeSelf);
    }

    [Fact]
    public void DraggingPansOverTheGroundAndStopsAtTheLevelsLimitsAxisByAxis()
    {
        using var h = HudWorld.Playing();
        var drag = DragCameraController.instance!;
        Bar.SwitchCameraMap();
        h.Step();
        Assert.Equal(new Vector2(4f, 28f), drag.xLimit);
        Assert.Equal(new Vector2(-8f, 6f), drag.zLimit);
        // Starts inside both limits, leaving room to move before either axis is stopped.
        drag.transform.position = new Vector3(16f, 30f, 0f);
        var start = drag.transform.position;
        var p = new Vector2(600f, 400f);
        // The press frame only sets the starting point; movement is measured from the next frame
        // on. A hundred pixels are worth one dragSpeed.
        h.Pointer(p, true); h.Step();
        h.Pointer(p + new Vector2(-100f, 0f), true); h.Step();   // left by 100 pixels: the view moves right
        Assert.Equal(start.X + drag.dragSpeed, drag.transform.position.X, 3);
        Assert.Equal(start.Z, drag.transform.position.Z, 3);
        Assert.Equal(30f, drag.transform.position.Y, 3);

        // Far to the left and down at once: x stops at its maximum while z still moves.
        h.Pointer(p + new Vector2(-2000f, -50f), true); h.Step();
        Assert.Equal(28f, drag.transform.position.X, 3);
        // A pointer y lower by 50 takes z down by half a dragSpeed, although x is already held at
        // 28. Clamping the move as a whole would lose this part.
        Assert.Equal(start.Z - 50f / 100f * drag.dragSpeed, drag.transform.position.Z, 3);
        h.Pointer(p + new Vector2(-2000f, 5000f), true); h.Step();
        Assert.Equal(6f, drag.transform.position.Z, 3);
        // Ends the drag, so that the next press starts from a new point and the jump back to p is
        // not counted as dragging.
        h.Pointer(p, false); h.Step();

        drag.invertDrag = true;
        // Here x stands at its maximum of 28, so only a move to the left can show; 50 pixels make
        // half a dragSpeed.
        var at = drag.transform.position;
        h.Pointer(p, true); h.Step();
        h.Pointer(p + new Vector2(-50f, 0f), true); h.Step();   // with the finger now: the view follows it left
        Assert.Equal(at.X - 0.5f * drag.dragSpeed, drag.transform.position.X, 3);
        h.Pointer(p, false); h.Step();
    }

    // The limits frame the map for a landscape screen; a narrower screen backs the view away about the
    // ground point it looks at until the width fits.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 16f / 9f / (720f / 1280f))]
    public void ANarrowScreenSeesTheSameFramingFromFartherBack(int w, int h, float back)
    {
        // The screen size is static and outlives the test, so it is put back in the finally block
        // even when an assertion fails.
        int oldW = Screen.width, oldH = Screen.height;
        try
        {
            Screen.width = w; Screen.height = h;
            var rotation = QuaternionUtil.Euler(62f, 0f, 0f);
            var at = new Vector3(10f, 30f, -5f);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            // Follows the line of sight down to height 0: forward.Y is negative for a camera
            // pitched down 62 degrees, so 30 / -forward.Y is the distance along it.
            var ground = at + forward * (30f / -forward.Y);
            var seen = DragCameraController.ViewPoint(at, rotation);
            // For 720 x 1280 the factor is 1.778 / 0.5625, about 3.16, which lifts the view from
            // 30 to about 94.8. Hitting the same ground point below shows that it backed away
            // along its line of sight.
            Assert.Equal(30f * back, seen.Y, 2);
            var fromSeen = seen + forward * (seen.Y / -forward.Y);
            Assert.True(Vector3.Distance(ground, fromSeen) < 1e-2f);
        }
        finally { Screen.width = oldW; Screen.height = oldH; }
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void TheMapHintShowsOnceOnLevelTwoAfterNineSecondsOfCountdown(int level, bool shows)
    {
        using var h = HudWorld.Playing();
        // The loaded level stays 93; only its number is changed, and Init then runs again before
        // the countdown starts.
        LevelManager.instance!.atLevel = level;
        Bar.Init();
        Bar.SetCountDown(60f);
        // The waits end at 8.5 s and 9.5 s, on either side of the nine-second mark.
        h.RunFor(8.5f);
        Assert.False(Bar.mapHint!.activeSelf);
        h.RunFor(1f);
        Assert.Equal(shows, Bar.mapHint.activeSelf);
        Assert.Equal(15f, Bar.hasntOpenMapTimer);
    }

    [Fact]
    public void TheSpeedUpIsOfferedAfterFifteenSecondsOfBattleAndEndsWithPauseAndBattle()
    {
        using var h = HudWorld.Playing();
        var ui = BattleSpeedUI.instance!;
        var em = EnemyManager.instance!;
        em.NextWave();
        // The waits end at 14 s and 15.2 s, on either side of the fifteen-second mark.
        h.RunFor(14f);
        Assert.False(ui.speedUpPrt!.activeSelf);
        h.RunFor(1.2f);
        Assert.True(ui.speedUpPrt.activeSelf);
        ui.OnClickSpeedUp();
        Assert.Equal(2f, Time.timeScale);
        Assert.False(ui.speedUpBtnObj!.activeSelf);
        Assert.True(Log.Contains("战斗加速！"));
        h.Step();
        Assert.True(ui.speedingObj!.activeSelf);

        // Pausing drops the double speed for good: Continue returns to 1, and the offer is back
        // without another fifteen seconds of waiting.
        LevelManager.instance!.Pause();
        LevelManager.instance.Continue();
        Assert.Equal(1f, Time.timeScale);
        h.Step();
        Assert.True(ui.speedUpBtnObj.activeSelf);
        Assert.True(ui.speedUpPrt.activeSelf);

        // Sped up again so that the end of the battle has a speed to reset.
        ui.OnClickSpeedUp();
        BattleWorld.KillAll(h);
        Assert.True(h.RunUntil(() => !em.battleState, 20f));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.speedUpPrt.activeSelf);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("menu")]
    public void NoWayOutOfABattleLeavesTheGameSpedUp(string way)
    {
        using var h = HudWorld.Playing();
        var ui = BattleSpeedUI.instance!;
        EnemyManager.instance!.NextWave();
        // Past the fifteen seconds, when the speed-up is on offer.
        h.RunFor(15.5f);
        ui.OnClickSpeedUp();
        Assert.Equal(2f, Time.timeScale);
        // Both exits must restore the speed within the call itself, as no frame is stepped before
        // the checks. A scale left at 2 would carry over into whatever comes next.
        if (way == "lost") Map.instance!.Fail();
        else LevelManager.instance!.TurnToMain();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.InBattle);
    }
}
