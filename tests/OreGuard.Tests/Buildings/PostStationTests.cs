/*
 * Plays two visits to the level 2 post station, one empty-handed and one carrying gold and red
 * gems, and compares coins, ore piles and the avatar's facing.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class PostStationTests
{
    // A post station exchanges on every completed dwell, with or without anything to exchange, and never
    // turns the avatar.
    [Fact]
    public void APostStationExchangesOnEveryDwell()
    {
        using var h = Level(2);
        var post = Cstr<PostStation>(PanelType.Cstr_PostStation);
        Unbury(h, post);
        Assert.Equal(post.iniRecoverCost, post.curCost);
        var rm = ResManager.instance!;
        var facing = Player.instance!.transform.forward;
        post.Interact();
        Assert.Equal(0f, rm.coinAmount);
        rm.SetGoldAmount(2f);
        rm.SetRedGemAmount(2f);
        // The piles are read only after a step has run with the new amounts.
        h.Step();
        Assert.True(post.coinObj!.activeSelf && post.warCoinObj!.activeSelf);
        post.Interact();
        // 2 gold at 10 coins each.
        Assert.Equal(20f, rm.coinAmount);
        // 2 red gems at 5 war coins each, no curse being equipped.
        Assert.Equal(10f, rm.warCoinAmount, 3);
        Assert.Equal(facing, Player.instance.transform.forward);
        h.Step();
        Assert.False(post.coinObj.activeSelf || post.warCoinObj.activeSelf);
    }
}
