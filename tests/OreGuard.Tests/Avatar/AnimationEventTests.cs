/*
 * Calls the avatar's animation event methods directly, without playing any animation, and checks
 * what each one sets off. The strike test puts a recorder among the enemies in range, so the
 * damage goes through the attack child as it would for a foe. The other test reads the sounds from
 * the harness's static list and looks for a visible effect under the head.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class AnimationEventTests
{
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2.7f, 2)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(float.PositiveInfinity, int.MinValue)]   // the game's own conversion, not the runtime's cast
    public void TheStrikeEventHandsTheTruncatedAttackDamageToTheAttackChildAndTheSwingEndEndsIt(float atkFactor, int damage)
    {
        using var h = new GameHarness();
        h.Step();
        // With the smithy's attack property at 1, the damage rests on atkFactor: 2.7 arrives as 2.
        TestSmithy.Place().properties[UpgradeType.BS_PAtk].value = 1f;
        var p = Player.instance!;
        p.atkFactor = atkFactor;
        var foe = new GameObject("Foe").AddComponent<StrikeRecorder>();
        p.playerAttack!.enemiesInRange.Add(foe);
        p.PlayerAttack();
        Assert.Equal((float)damage, foe.taken);
        Assert.True(p.playerAttack.CheckIsAttacking());
        p.PlayerEndAttack();
        Assert.False(p.playerAttack.CheckIsAttacking());
    }

    [Fact]
    public void StepAndDigEventsPlayTheirSoundsAndTheHeadHitShowsAtTheHead()
    {
        using var h = new GameHarness();
        h.Step();
        var p = Player.instance!;
        // Distinct names are counted over many calls, because one call need not show more than one
        // of the five step sounds.
        for (int i = 0; i < 40; i++) p.PlayStepSound();
        var steps = GameHarness.Sounds.Where(n => n.Contains("玩家行走")).Distinct().ToList();
        Assert.Equal(5, steps.Count);
        p.PlayDigAudio();
        Assert.Contains("磕头1", GameHarness.Sounds);
        p.HeadHitFx();
        Assert.Contains(p.headHitEffectPos!.Children, c => c.gameObject.activeSelf);
    }
}
