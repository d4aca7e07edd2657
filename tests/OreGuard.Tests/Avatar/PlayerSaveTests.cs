/*
 * Checks that the player's position and heading survive leaving a level and continuing it. Leaving
 * through TurnToMain writes the file, a save in the menu must not touch it, and continuing reads
 * it back. Without a file, loading must leave the avatar alone.
 */
using System.Numerics;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class PlayerSaveTests
{
    static readonly Vector3 Saved = AvatarWorld.Cell(2, 1);

    static string PlayerFile => SaveManager.PathOf(Player.SaveFile);

    [Fact]
    public void AContinuedLevelPutsTheAvatarBackWhereItWasAndTheMenuNeverOverwritesIt()
    {
        using var h = AvatarWorld.Playing();
        var p = Player.instance!;
        AvatarWorld.Place(Saved, 90f);
        h.Step();
        LevelManager.instance!.TurnToMain();                // saves while the level is still playing
        h.Step(5);
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.True(File.Exists(PlayerFile));
        var written = File.ReadAllBytes(PlayerFile);

        // Moves the avatar first, so that a menu save which did write would change the bytes.
        AvatarWorld.Place(new Vector3(-20f, 0f, 33f), 200f);
        SaveManager.instance!.SaveGame();                   // a save pass in the menu
        Assert.Equal(written, File.ReadAllBytes(PlayerFile));

        AvatarWorld.StartLevel(h, continued: true);
        Assert.Equal(Saved, p.transform.position);
        // A yaw of 90 degrees turns +z to +x.
        Assert.True(Vector3.Dot(p.transform.forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void AContinuedLevelWithoutARecordLeavesTheAvatarWhereItIs()
    {
        using var h = AvatarWorld.Boot();
        h.Step();
        var p = Player.instance!;
        AvatarWorld.Place(Saved, 0f);
        p.LoadData();
        Assert.False(File.Exists(PlayerFile));
        Assert.Equal(Saved, p.transform.position);
    }
}
