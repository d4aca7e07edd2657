/*
 * Builds two copies of one settings panel template and drives the upper one with a simulated
 * mouse, to show that calls wired in the template reach the receiver inside the copy that was
 * used, and that the template's values and styling reach the draw list.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Xunit;

namespace OreGuard.Tests.Engine;

public class UIDataTests : IDisposable
{
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);

    public void Dispose() => h.Dispose();

    [Fact]
    public void PanelFromATemplateRunsItsWiredCallsOnItsOwnCopy()
    {
        Screen.width = 1280; Screen.height = 720;
        var tpl = Templates.Get("UISettingsPanel");
        var first = GameObject.Instantiate(tpl);
        var second = GameObject.Instantiate(tpl); // drawn over the first
        h.Step();
        var r1 = first.transform.Find("Receiver")!.GetComponent<UIReceiver>()!;
        var r2 = second.transform.Find("Receiver")!.GetComponent<UIReceiver>()!;
        Assert.Equal(0.5f, second.transform.Find("Volume")!.GetComponent<Slider>()!.value);

        // Both copies cover this point. The second was instantiated later, so it takes the click
        // and the first receiver's log must stay empty.
        h.Click(new Vector2(60, 60));
        Assert.Empty(r1.log);
        Assert.Equal(new[] { "start", "page:2" }, r2.log);

        Input.SetMouse(new Vector2(21, 210), true); h.Step();
        Input.SetMouse(new Vector2(170, 210), true); h.Step();
        Input.SetMouse(new Vector2(170, 210), false); h.Step();
        Assert.Equal("volume:0.75", r2.log[^1]);
        Assert.Empty(r1.log);

        var cmds = new List<UIDrawCommand>();
        UIRenderer.Build(cmds);
        var label = cmds.Last(c => c.kind == UIDrawKind.Text);
        Assert.Equal("设置", label.text);
        Assert.True(label.bold);
        // The label comes out at half alpha.
        Assert.Equal(0.5f, label.color.a, 3);
        Assert.Contains(cmds, c => c.shape == SpriteShape.RoundedRect && c.cornerRadius == 12f);
    }
}
