/*
 * Takes one turret through destruction, rebuilding and promotion, and judges each stage by game
 * state and by comparing rendered pictures. The stages build on one another: the wreck is compared
 * with the first standing picture, the rebuilt turret with the wreck, and the promoted head with
 * the rebuilt turret, so their order matters. Panels are opened through the turret's own Interact
 * and worked by pressing their buttons, while the attack upgrades are bought by calling the
 * message callbacks directly.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>Level 2 in the window: a turret destroyed and rebuilt from its panel, then promoted from
/// its promotion page with the preview stage, after which it looks and shoots as its new head.</summary>
[Collection(WindowCollection.Name)]
public sealed class RebuildWindowTests
{
    const float Dt = 1f / 60f;
    readonly WindowFixture fixture;

    public RebuildWindowTests(WindowFixture fixture) => this.fixture = fixture;

    // Pixels within r of a screen point that changed between two pictures.
    static int Changed(RColor[,] a, RColor[,] b, Vector3 at, int r)
    {
        int n = 0;
        for (int y = (int)at.Y - r; y <= (int)at.Y + r; y++)
            for (int x = (int)at.X - r; x <= (int)at.X + r; x++)
            {
                // Pictures are indexed row first, and points off the edge are skipped. Only the
                // size of the first picture is checked, so both must have the same size.
                if (y < 0 || x < 0 || y >= a.GetLength(0) || x >= a.GetLength(1)) continue;
                var p = a[y, x]; var q = b[y, x];
                // The three channel differences are summed: 20 in each gives 60 and does not
                // count, 21 in one of them does.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }

    /// <summary>
    /// Finds a button by the name of the method its click calls, passing over those not visible in
    /// the hierarchy; First throws when none is left.
    /// </summary>
    static GameObject ButtonCalling(GameObject root, string method) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.onClick.calls.Any(c => c.method == method) && b.gameObject.activeInHierarchy).gameObject;

    [WindowFact]
    public void A_wrecked_turret_is_rebuilt_from_its_panel_then_promoted_from_its_preview_page()
    {
        const int w = 1280, h = 720;
        var window = fixture.Fresh(w, h);
        // Declared outside the try, so it is disposed only after the finally block has reset the
        // runtime.
        using var saves = new TempSaves("rebuild");
        void Shot(string name) => Frames.Shot(window, Path.GetFileNameWithoutExtension(name), w, h);
        try
        {
            GameBoot.Boot(2);
            Frames.Run(0.5f);
            var turret = Map.instance!.constructions.OfType<Turret>().First();
            turret.SetCanInteract();
            var player = Player.instance!;
            player.transform.position = turret.curUnit!.transform.position + new Vector3(0f, 0f, -4f);
            Frames.Run(1.5f);
            // Where the turret stands in a picture of w by h pixels.
            Vector3 Aim()
            {
                // The projection depends on the Screen size, which need not match the picture's,
                // so it is swapped for the call and restored even if the call throws.
                var (sw, sh) = (Screen.width, Screen.height);
                Screen.width = w; Screen.height = h;
                try { return Camera.main!.WorldToScreenPoint(turret.curUnit!.transform.position + new Vector3(0f, 1f, 0f)); }
                finally { Screen.width = sw; Screen.height = sh; }
            }

            var px = window.RenderToPixels(w, h);
            Shot("rebuild-standing.png");

            // Destroyed: the charred wreck in place of the stone.
            turret.totalCost = 120f;
            turret.Hurt(1e6f);
            Frames.Run(0.3f);
            var wreck = window.RenderToPixels(w, h);
            Shot("rebuild-wreck.png");
            // A radius of 30 covers 61 by 61 pixels, 3721 in all, so just over 2% of them have to
            // change.
            int changed = Changed(px, wreck, Aim(), 30);
            Assert.True(changed > 80, $"the wreck looks like the standing turret ({changed} pixels changed around {Aim()})");

            // The visit opens the rebuild panel; its free button rebuilds the turret.
            turret.Interact();
            Frames.Run(0.2f);
            var ui = UIController.instance!;
            Assert.True(ui.panel_Recover!.activeInHierarchy, "the rebuild panel did not open");
            Shot("rebuild-panel.png");
            Clicks.Press(ButtonCalling(ui.panel_Recover, "OnClickRecoverFree"), "the free rebuild button");
            Assert.False(turret.destructed || turret.broken);
            Assert.False(ui.panel_Recover.activeInHierarchy);
            Frames.Run(0.3f);
            var rebuilt = window.RenderToPixels(w, h);
            Assert.True(Changed(wreck, rebuilt, Aim(), 30) > 80, "the rebuilt turret still looks like its wreck");

            // Promotion: the three choices, then the page of one of them with both forms on the stage.
            ResManager.instance!.warCoinAmount = 5000f;
            // Buys attack upgrades until none is left, since the visit below is expected to offer
            // the promotion choices. The messages are created anew on each pass, and the loop ends
            // only because each purchase lowers the count.
            while (turret.upgradesLeftForRemote > 0)
                turret.CreateDefaultMessages().OfType<InteractionMessage>().First(m => m.upgradeType == UpgradeType.Turret_Atk).callback!();
            ui.CloseAllUI();
            turret.Interact();
            Frames.Run(0.2f);
            Assert.True(ui.panel_Turret_Promote!.activeInHierarchy, "the promotion choices did not open");
            var cells = ui.promotePrt!.gameObject.GetComponentsInChildren<PromoteCell>();
            // The order is checked as well as the content, because the Ballista cell is picked by
            // its index 1 below.
            Assert.Equal(new[] { UpgradeType.Turret_Pro_Repeater, UpgradeType.Turret_Pro_Ballista, UpgradeType.Turret_Pro_Fortress },
                cells.Select(c => c.upgradeType));
            Shot("promote-choices.png");
            Clicks.Press(cells[1].upgradeBtn!, "the heavy bow's choice");
            Assert.True(ui.panel_Promote!.activeInHierarchy, "the promotion page did not open");
            Runtime.Step(Dt);
            px = window.RenderToPixels(w, h);
            Shot("promote-page.png");
            var page = ui.panel_Promote;
            foreach (var side in new[] { "Current", "Next" })
            {
                var r = RectTransform.Of(page.transform.Find("Window/Stage/" + side + "/Picture")!.gameObject).GetScreenRect();
                // Color takes channels from 0 to 1, hence the division; the backdrop is 22, 26, 34
                // in bytes.
                var back = SceneRenderer.ToRay(new Color(0x16 / 255f, 0x1A / 255f, 0x22 / 255f));
                // The rectangle is drawn in by 4 pixels on each side so that its edges are not
                // counted as part of the model.
                int drawn = Pixels.CountDifferent(px, back, (int)r.x + 4, (int)r.y + 4, (int)(r.x + r.width) - 4, (int)(r.y + r.height) - 4);
                Assert.True(drawn > 800, $"the {side} preview shows only {drawn} pixels of a model");
            }
            Clicks.Press(ButtonCalling(page, "OnClickPromoteBtn"), "the promote button");
            // Promotion replaces curUnit, so the head is read only after the press; IsType demands
            // exactly Ballista and returns it cast.
            var head = Assert.IsType<Ballista>(turret.curUnit);
            Assert.False(page.activeInHierarchy);
            Assert.Equal(1f, Time.timeScale);

            // The new head in view, and its blast bolts at an enemy in range.
            Frames.Run(0.5f);
            px = window.RenderToPixels(w, h);
            Assert.True(Changed(rebuilt, px, Aim(), 30) > 15, "the heavy bow looks like the basic head");
            var foe = EnemyManager.instance!.SpawnEnemy(EnemyType.Shield, head.transform.position + new Vector3(3f, 0f, 0f))!;
            // Sets the place again after spawning, so the enemy stands 3 units from the head
            // wherever the spawn put it.
            foe.transform.position = head.transform.position + new Vector3(3f, 0f, 0f);
            // A pool that is still null counts as not having fired yet, so the wait goes on for up
            // to 5 seconds.
            Assert.True(Frames.RunUntil(() => head.arrowPool is { } p && p.outsides.Any(a => a.activeSelf), 5f), "the heavy bow never fired");
            // The component is looked up by its base type Arrow, then its runtime type must be
            // exactly ExplosionArrow.
            Assert.IsType<ExplosionArrow>(head.arrowPool!.outsides.First(a => a.activeSelf).GetComponent<Arrow>());
            Frames.Run(0.1f);
            Shot("promoted-firing.png");
        }
        finally
        {
            Runtime.Reset();
        }
    }
}
