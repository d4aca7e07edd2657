/*
 * Checks that the camera sits at the avatar's position plus a fixed offset, both after a walk and
 * after a sudden move, and that a field of view set on it reaches the underlying camera.
 */
using System.Numerics;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class MainCameraTests
{
    [Fact]
    public void TheCameraKeepsTheAvatarInViewJumpsAfterATeleportAndTakesTheSmithysFieldOfView()
    {
        using var h = new GameHarness();
        h.Step();
        var cam = MainCamera.instance!;
        TestSmithy.Place();
        var p = Player.instance!;
        p.StartGame();
        h.SetAxes(1f, 0f);
        h.RunFor(1f);
        h.SetAxes(0f, 0f);
        // The camera gets two seconds to settle after the avatar stops.
        h.RunFor(2f);
        Assert.True(Vector3.Distance(p.transform.position + cam.playerVcam.offset, cam.transform.position) < 1e-3f);

        p.overrideMove = new Vector3(80f, 0f, 40f);
        // Three steps are far too few for a gradual follow over this distance, so the camera must
        // have jumped.
        h.Step(3);
        Assert.True(Vector3.Distance(p.transform.position + cam.playerVcam.offset, cam.transform.position) < 1e-3f);

        cam.SetFov(46.8f);
        h.Step();
        Assert.Equal(46.8f, cam.camera!.fieldOfView);
    }
}
