/*
 * Checks buying a locked chunk by standing next to it. WalkToLockedChunk brings the avatar to the
 * border and returns the unlock component; the tests then let time pass and watch the dwell timer,
 * the price marker, the coins and the chunk's available flag. After one second the purchase either
 * pays and opens the chunk or logs a single hint. Chunk 0 starts open and chunk 1 locked.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class UnlockChunkTests
{
    /// <summary>
    /// Counts over the whole log, so the tests can tell one hint from a repeated one.
    /// </summary>
    static int Hints(string text) => Log.Entries.Count(e => e.Message.Contains(text));

    /// <summary>The avatar walks from cell (3, 3) of the open chunk up to the locked chunk behind it.</summary>
    static PlayerUnlockChunk WalkToLockedChunk(GameHarness h)
    {
        var p = Player.instance!;
        AvatarWorld.Place(AvatarWorld.Cell(3, 3));
        h.SetAxes(0f, 1f);
        var u = p.playerUnlockChunk!;
        // Failing here separates a broken approach from a broken purchase. The stick is released
        // right after, so the avatar stands still during the dwell.
        if (!h.RunUntil(() => u.canInteract, 2f)) throw new InvalidOperationException("The avatar never reached the locked chunk.");
        h.SetAxes(0f, 0f);
        return u;
    }

    /// <summary>
    /// The chunk costs 100, so 99 is the closest amount that must still be refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    public void StandingAtALockedChunkShowsItsPriceMarkerAndTooFewCoinsOnlyShowTheHint(int coins)
    {
        using var h = AvatarWorld.Playing();
        ResManager.instance!.SetCoinAmount(coins);
        var locked = Map.instance!.chunks[1];
        Assert.False(locked.available);
        var u = WalkToLockedChunk(h);
        Assert.Same(locked, u.chunk);
        Assert.True(u.interactionCanvas!.activeSelf);

        var marker = u.chunkPivotCell!;
        Assert.True(marker);
        // On the chunk's near edge, half a cell in, beside the avatar, at the marker's height.
        float cell = (Map.Lo2Po(Vector3.UnitX) - Map.Lo2Po(Vector3.Zero)).X;
        // The marker takes its x from the avatar but its z from the chunk, half a cell inside the
        // near edge.
        var at = marker.transform.position;
        Assert.Equal(locked.transform.position.Z + cell / 2f, at.Z, 3);
        Assert.Equal(Player.instance!.transform.position.X, at.X, 3);
        Assert.Equal(locked.transform.position.Y + u.markerOffset.Y, at.Y, 3);
        Assert.True(Vector3.Dot(marker.transform.right, Vector3.UnitZ) > 0.99f);   // the arrow points into the chunk
        var texts = marker.GetComponentsInChildren<Text>(true);
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Equal("<sprite=4>100", t.text));
        Assert.All(texts, t => Assert.Equal(Color.red, t.color));

        // Just past the one-second dwell, when the purchase is tried and refused.
        h.RunFor(1.1f);
        Assert.Equal(1, Hints(PlayerUnlockChunk.NotEnoughCoins));
        Assert.False(locked.available);
        Assert.False(u.interactionCanvas.activeSelf);
        Assert.Equal(Color.red, u.unlockPriceText!.color);
        Assert.Equal(coins, ResManager.instance.coinAmount);
        h.RunFor(3f);
        Assert.Equal(1, Hints(PlayerUnlockChunk.NotEnoughCoins));       // a new try needs a new visit
    }

    /// <summary>
    /// Exactly the price must be enough: 100 - 100 leaves 0, and 150 - 100 leaves 50.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(150, 50)]
    public void AOneSecondDwellWithEnoughCoinsPaysAndUnlocksTheChunk(int coins, int left)
    {
        using var h = AvatarWorld.Playing();
        ResManager.instance!.SetCoinAmount(coins);
        var locked = Map.instance!.chunks[1];
        var u = WalkToLockedChunk(h);
        var marker = u.chunkPivotCell!;
        Assert.All(marker.GetComponentsInChildren<Text>(true), t => Assert.Equal(Color.white, t.color));
        // At 0.9 seconds nothing may have been paid; 0.2 more brings the dwell to about 1.1 and
        // over the limit.
        h.RunFor(0.9f);
        Assert.False(locked.available);
        Assert.Equal(coins, ResManager.instance.coinAmount);
        h.RunFor(0.2f);
        Assert.True(locked.available);
        Assert.Equal(left, ResManager.instance.coinAmount);
        Assert.Contains("解锁新区域", GameHarness.Sounds);
        // The component drops its reference at once, while the marker object gets time to
        // disappear and is checked 0.6 seconds later.
        Assert.Null(u.chunkPivotCell);
        Assert.False(u.interactionCanvas!.activeSelf);
        h.RunFor(0.6f);
        Assert.False(marker);
        Assert.Equal(left, ResManager.instance.coinAmount);
        Assert.Equal(0, Hints(PlayerUnlockChunk.NotEnoughCoins));
    }

    [Fact]
    public void ABlockInReachThatBecomesDiggableWhenItsChunkOpensIsDugAtOnce()
    {
        using var h = AvatarWorld.Playing();
        ResManager.instance!.SetCoinAmount(100);
        var dig = Player.instance!.playerDig!;
        var ahead = AvatarWorld.BlockAt(3, 4)!;
        WalkToLockedChunk(h);
        h.Step(2);
        // The block is already in range but belongs to the locked chunk, so it is tracked without
        // being a dig target.
        Assert.Contains(ahead, dig.blocksInRange);
        Assert.False(ahead.interactable);
        Assert.False(dig.canDig);
        Assert.True(h.RunUntil(() => Map.instance!.chunks[1].available, 1.5f));
        Assert.True(ahead.interactable);
        // No step is run after the chunk opens, so the target must have been chosen by then,
        // without the block entering the range anew.
        Assert.Same(ahead, dig.curBlock);
        Assert.True(dig.canDig);
        Assert.True(h.RunUntil(() => ahead.blockCurrentHp < ahead.blockHp, 1f));
    }

    [Fact]
    public void AnOpenChunkIsNotForSale()
    {
        using var h = AvatarWorld.Playing();
        var open = Map.instance!.chunks[0];
        Assert.True(open.available);
        AvatarWorld.Place(AvatarWorld.Cell(1, 1));
        // Well over the one-second dwell, so a purchase would have happened by now.
        h.RunFor(2.5f);
        Assert.False(Player.instance!.playerUnlockChunk!.canInteract);
        Assert.DoesNotContain("解锁新区域", GameHarness.Sounds);
    }

    [Fact]
    public void LeavingBeforeASecondResetsTheDwellAndTheMarkerShrinksAway()
    {
        using var h = AvatarWorld.Playing();
        // A price above a thousand shows the shortened label: 1300 becomes 1.3k.
        Map.instance!.chunks[1].cost = 1300;
        var u = WalkToLockedChunk(h);
        var marker = u.chunkPivotCell!;
        h.RunFor(0.25f);
        var label = u.unlockPriceText!.text;
        Assert.Equal("1.3k", label);
        h.RunFor(0.25f);
        // Same compares references, so a new string with equal text would fail.
        Assert.Same(label, u.unlockPriceText.text);                    // not rebuilt in every frame of the dwell
        // Two runs of 0.25 seconds make about 0.5; the range leaves room for frame lengths.
        Assert.InRange(u.highLightTime, 0.4f, 0.6f);
        AvatarWorld.Place(AvatarWorld.Cell(3, 1));
        h.Step(2);
        Assert.False(u.canInteract);
        Assert.Equal(0f, u.highLightTime);
        Assert.Null(u.chunkPivotCell);
        h.RunFor(0.6f);
        Assert.False(marker);
        Assert.Equal(0, Hints(PlayerUnlockChunk.NotEnoughCoins));
    }
}
