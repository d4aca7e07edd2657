using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.Battle;
using Xunit;

namespace OreGuard.Tests.Economy;

public class SmithyAndBombTests
{
    static float CameraFov => MainCamera.instance!.playerVcam.fieldOfView;

    // Portrait 52 with relic 20: 46.8 at the start, 51.48 after one purchase at 1.1, 23.76 on turning to
    // landscape (24); turning back gives 51.48 again rather than compounding.
    [Fact]
    public void TheSmithysFieldOfViewIsDerivedFromTheStartValueThePurchasesAndTheOrientation()
    {
        using var h = BattleWorld.Playing();
        var smithy = BattleWorld.Smithy;
        SettingsManager.instance!.isLandscape = false;
        TestRelics.Set((20, 1f));
        smithy.fovMult = 1.1f;
        smithy.Init();
        Assert.Equal(46.8f, CameraFov, 3);
        MinerKit.Buy(smithy, UpgradeType.BS_PSpeed);
        Assert.Equal(51.48f, CameraFov, 3);
        SettingsManager.instance.isLandscape = true;
        smithy.OnScreenChanged();
        Assert.Equal(23.76f, CameraFov, 3);
        SettingsManager.instance.isLandscape = false;
        smithy.OnScreenChanged();
        smithy.OnScreenChanged();
        Assert.Equal(51.48f, CameraFov, 3);
        // A long run of purchases stays within a sane view.
        smithy.fovMult = 3f;
        smithy.ChangeSpeed();
        Assert.Equal(Blacksmith.MaxFov, CameraFov);
    }

    // A continued level shows the field of view of the purchases made, not the start value.
    [Fact]
    public void AContinuedLevelRestoresTheSmithysFieldOfView()
    {
        var dir = GameHarness.NewSaveDir();
        float saved;
        using (var h = BattleWorld.Playing(saveDir: dir))
        {
            var smithy = BattleWorld.Smithy;
            BattleWorld.Stand(smithy);
            for (int i = 0; i < 3; i++) MinerKit.Buy(smithy, UpgradeType.BS_PSpeed);
            saved = CameraFov;
            Assert.True(saved > smithy.FovAfter(0));
            SaveManager.instance!.SaveGame();
        }
        using (var h = BattleWorld.Playing(continued: true, saveDir: dir))
            Assert.Equal(saved, CameraFov, 3);
    }

    // Destroying the smithy puts the avatar's rows back to their start values at once.
    [Fact]
    public void ADestroyedSmithyDropsTheAvatarsRowsAtOnce()
    {
        using var h = BattleWorld.Playing();
        var smithy = BattleWorld.Smithy;
        BattleWorld.Stand(smithy);
        float start = smithy.GetProperty(UpgradeType.BS_PSpeed);
        MinerKit.Buy(smithy, UpgradeType.BS_PSpeed);
        MinerKit.Buy(smithy, UpgradeType.BS_PAtkSpeed);
        Assert.NotEqual(start, smithy.GetProperty(UpgradeType.BS_PSpeed));
        smithy.Destructed();
        Assert.Equal(start, smithy.GetProperty(UpgradeType.BS_PSpeed));
        Assert.Equal(Database.instance!.upgradeInfos[UpgradeType.BS_PAtkSpeed].valueRegular.GetIniValue(), smithy.GetProperty(UpgradeType.BS_PAtkSpeed));
    }

    // A smithy form sets the avatar's attack reach; leaving it puts the reach back before the next applies.
    [Fact]
    public void SmithyFormsSetTheAttackReach()
    {
        using var h = BattleWorld.Playing();
        var smithy = BattleWorld.Smithy;
        BattleWorld.Stand(smithy);
        var reach = Player.instance!.playerAttack!.GetComponent<SphereCollider>()!;
        var pro2 = (BSUnit)smithy.UnitsDic[UpgradeType.BS_Pro2];
        smithy.curUnit!.OnDestructed();
        Assert.Equal(PlayerAttack.DefaultReach, reach.radius);
        smithy.SpawnUnit(pro2);
        Assert.Equal(pro2.radius, reach.radius);
    }

    // A blast hurts once, 0.2 s after it goes off, every enemy that touched it meanwhile: one standing
    // in it, one that came in, went out and came back; a second blast hurts only its own victims.
    [Fact]
    public void ABlastHurtsEachEnemyThatTouchedItOnce()
    {
        using var h = BattleWorld.Playing();
        var go = EngineObject.Instantiate(Templates.Get("CstrBlast"));
        go.SetActive(false);
        var blast = go.GetComponent<CstrExplosion>()!;
        blast.staticDamage = true;
        blast.damage = 3f;
        var at = new Vector3(10f, 0f, 26f);
        go.transform.position = at;
        var standing = BattleWorld.Foe(EnemyType.Warrior, at);
        var visitor = BattleWorld.Foe(EnemyType.Warrior, at + new Vector3(10f, 0f, 0f));
        float full = standing.hp;
        h.Step();
        go.SetActive(true);
        BattleWorld.Nudge(standing);
        h.Step(2);
        visitor.transform.position = at;
        h.Step(2);
        visitor.transform.position = at + new Vector3(10f, 0f, 0f);
        h.Step(2);
        visitor.transform.position = at;
        h.Step(2);
        visitor.transform.position = at + new Vector3(10f, 0f, 0f);
        Assert.Equal(full, standing.hp);
        Assert.Equal(2, blast.enemies.Count);
        h.RunFor(0.2f);
        Assert.False(go.activeSelf);
        Assert.Equal(full - 3f, standing.hp);
        Assert.Equal(full - 3f, visitor.hp);
        go.SetActive(true);
        BattleWorld.Nudge(standing);
        h.RunFor(0.3f);
        Assert.Equal(full - 6f, standing.hp);
        Assert.Equal(full - 3f, visitor.hp);
    }

    // The bomb decoy shows "无事发生" and no panel; destroyed, it sets off its bomb and hides its range.
    [Fact]
    public void TheBombDecoySaysNothingHappensAndGoesOffWhenDestroyed()
    {
        using var h = BattleWorld.Playing();
        var go = EngineObject.Instantiate(Templates.Get("BombDummy"), Map.instance!.transform);
        go.transform.position = new Vector3(20f, 0f, 20f);
        var decoy = go.GetComponent<BombDummy>()!;
        decoy.StartGame();
        Assert.False(decoy.bombRange!.activeSelf);
        decoy.SetCanInteract();
        Assert.True(decoy.bombRange.activeSelf);
        decoy.InteractResult();
        Assert.Contains(BombDummy.NothingText, HintTexts());
        decoy.Destructed();
        Assert.True(decoy.bomb!.activeSelf);
        Assert.False(decoy.bombRange.activeSelf);
        h.RunFor(0.3f);
        Assert.False(decoy.bomb.activeSelf);
        decoy.RecoverByAd();
        Assert.True(decoy.bombRange.activeSelf, "a rebuild by ad shows the range as a paid rebuild does");
    }

    static IEnumerable<string> HintTexts() =>
        HintManager.instance!.gameObject.GetComponentsInChildren<OreGuard.Engine.UI.Text>(true).Select(t => t.text);
}
