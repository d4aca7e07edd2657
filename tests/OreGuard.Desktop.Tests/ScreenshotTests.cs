/*
 * Draws a half-transparent red box over a dark grey background in the shared hidden window, saves
 * the picture as a temporary PNG, then reads the file back and counts its red pixels and those
 * with alpha below 255.
 */
using System.Numerics;
using OreGuard.Engine;
using Raylib_cs;
using Xunit;
using EColor = OreGuard.Engine.Color;

namespace OreGuard.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    readonly WindowFixture fixture;

    public ScreenshotTests(WindowFixture fixture) => this.fixture = fixture;

    // A screenshot is the picture as the player sees it: translucent things over the scene, written
    // opaque, not with the framebuffer's own alpha (which makes them look lighter in the file).
    [WindowFact]
    public unsafe void A_screenshot_is_written_opaque()
    {
        var window = fixture.Fresh(160, 120);
        var cam = WindowFixture.AddMainCamera(new EColor(0.2f, 0.2f, 0.2f));
        cam.transform.position = new Vector3(0, 0, -4);
        var go = new GameObject("Glass");
        var r = go.AddComponent<MeshRenderer>();
        r.color = new EColor(1f, 0f, 0f, 0.5f);
        r.size = new Vector3(3, 3, 0.1f);
        Runtime.Step(1f / 60f);
        var path = Path.Combine(Path.GetTempPath(), "oreguard-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            window.SavePng(path, 160, 120);
            var img = Raylib.LoadImage(path);
            try
            {
                var colors = Raylib.LoadImageColors(img);
                int translucent = 0, red = 0;
                for (int i = 0; i < img.Width * img.Height; i++)
                {
                    if (colors[i].A != 255) translucent++;
                    // Plain blending of half red over 0.2 grey gives about 0.6 red and 0.1 green,
                    // or 153 and 26 of 255. The background has about 51 in each channel, so it
                    // stays under the red limit.
                    if (colors[i].R > 100 && colors[i].G < 80) red++;
                }
                Raylib.UnloadImageColors(colors);
                // Without this check a picture missing the box would pass, since a bare opaque
                // background has no translucent pixels either.
                Assert.True(red > 1000, "the glass is not in the picture");
                Assert.Equal(0, translucent);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }
}
