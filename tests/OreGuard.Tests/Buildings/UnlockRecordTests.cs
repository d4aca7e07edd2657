/*
 * Plays two levels in turn on one save directory to show that unlock flags survive on disk. The
 * first level unburies the home, saves and returns to the main menu; the second starts on the same
 * directory and must already know the home.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class UnlockRecordTests
{
    // A first-unlock popup once shown is kept in "cstrUnlock.dat" and not shown again in a later level.
    [Fact]
    public void APopupShownOnceIsNotShownAgain()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            using (var h = BuildingKit.Level(saveDir: dir))
            {
                BuildingKit.Unbury(h, BuildingKit.Cstr(PanelType.Cstr_Home));
                Assert.True(CstrUnlockManager.instance!.unlockHome);
                // The save has to come before the first harness is disposed, as the directory is
                // what the two levels share.
                SaveManager.instance!.SaveGame();
                Assert.True(File.Exists(SaveManager.PathOf(CstrUnlockManager.SaveFile)));
                LevelManager.instance!.TurnToMain();
                h.Step(2);
            }
            using (var h = BuildingKit.Level(2, saveDir: dir))
            {
                var um = CstrUnlockManager.instance!;
                Assert.True(um.unlockHome);
                // The turret was not unlocked in the first level, so its popup below proves that
                // popups still work here and that the home's silence comes from the record.
                Assert.False(um.unlockTurret);
                um.UnlockConstruction(PanelType.Cstr_Home);
                Assert.False(um.unlockPopup!.activeSelf);
                um.UnlockConstruction(PanelType.Cstr_Turret);
                Assert.True(um.unlockPopup.activeSelf);
                Assert.Equal("防御塔", um.cstrTitleTxt!.text);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
