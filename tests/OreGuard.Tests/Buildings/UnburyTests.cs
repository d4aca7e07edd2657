using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class UnburyTests
{
    // The home base lies under four blocks; it shows, builds and can be used once the last of them is
    // gone, in whatever order they go, and its first-unlock popup names it.
    [Theory]
    [InlineData(0, 1, 2, 3)]
    [InlineData(3, 1, 0, 2)]
    public void TheHomeIsUnburiedWhenItsLastBlockGoes(int a, int b, int c, int d)
    {
        using var h = Level();
        var home = Cstr<Home>(PanelType.Cstr_Home);
        var cover = home.GetComponentInChildren<CstrCollider>()!;
        var blocks = cover.collidingBlocks.Select(go => go.GetComponentInParent<Block>()!).ToList();
        Assert.Equal(4, blocks.Count);
        int[] order = { a, b, c, d };
        for (int i = 0; i < 4; i++)
        {
            Assert.False(home.canInteract);
            blocks[order[i]].Break();
            h.Step(2);
        }
        Assert.True(home.canInteract && home.built);
        Assert.True(home.cstrNameTxt!.activeSelf);
        Assert.True(home.modelFolder!.GetComponentsInChildren<MeshRenderer>(true).All(r => r.enabled));
        var um = CstrUnlockManager.instance!;
        Assert.True(um.unlockHome);
        Assert.True(um.unlockPopup!.activeSelf);
        Assert.Equal("大本营", um.cstrTitleTxt!.text);
        h.RunFor(3.2f);
        Assert.False(um.unlockPopup.activeSelf);
    }

    // Two constructions under one block: both hear of its destruction and both are unburied.
    [Fact]
    public void ABlockOverTwoConstructionsFreesBoth()
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(new[] { "s..", "...", "..." }, 3, new[] { true }, new Vector3(2, 0, 2), lf =>
        {
            lf.constructions.Add(new CstrPlacement { kind = "Cstr_Turret", template = "Turret", location = Vector3.Zero });
            lf.constructions.Add(new CstrPlacement { kind = "Cstr_Smithy", template = "Smithy", location = Vector3.Zero });
        });
        map.Init();
        h.Step(2);
        var both = map.constructions;
        Assert.Equal(2, both.Count);
        Assert.All(both, c => Assert.Single(c.GetComponentInChildren<CstrCollider>()!.collidingBlocks));
        map.BlockAt(0, 0)!.Break();
        h.Step(2);
        Assert.All(both, c => Assert.True(c.canInteract && c.built, c.name + " stays buried"));
    }

    // A construction that starts built breaks the blocks over it at once.
    [Fact]
    public void ABuiltDefaultConstructionBreaksItsBlocks()
    {
        using var h = WorldKit.Boot();
        var tpl = Templates.Get("Turret");
        var map = WorldKit.Build(new[] { "s..", "...", "..." }, 3, new[] { true }, new Vector3(2, 0, 2), lf =>
            lf.constructions.Add(new CstrPlacement { kind = "Cstr_Turret", template = "Turret", location = Vector3.Zero }));
        var t = map.constructions.Single();
        t.builtDefault = true;
        map.Init();
        h.Step(3);
        Assert.True(t.canInteract && t.built);
        Assert.False(map.G(0, 0).blocked);
    }

    // Level 1: the chunk guide after the home, the stone mine and the miner house; the grave hint 2 s
    // after those and the grave, a turret and the red-gem mine.
    [Fact]
    public void LevelOneGuidesFollowTheUnburiedBuildings()
    {
        using var h = Level();
        var guide = UnlockChunkInLevel1.instance!;
        Assert.False(guide.renderer!.enabled);
        Unbury(h, Cstr(PanelType.Cstr_Home));
        Unbury(h, Cstr(PanelType.Cstr_StoneMine));
        Assert.False(guide.renderer.enabled);
        Unbury(h, Cstr(PanelType.Cstr_MineralHome));
        Assert.True(guide.renderer.enabled);
        var um = CstrUnlockManager.instance!;
        um.UnlockConstruction(PanelType.Cstr_Grave);
        Unbury(h, Cstr(PanelType.Cstr_Turret));
        Unbury(h, Cstr(PanelType.Cstr_RedGemMine));
        h.RunFor(1.5f);
        Assert.False(Log.Contains(CstrUnlockManager.GraveHint));
        h.RunFor(0.7f);
        Assert.True(Log.Contains(CstrUnlockManager.GraveHint));
    }
}
