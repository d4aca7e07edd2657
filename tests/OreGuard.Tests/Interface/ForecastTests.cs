/*
 * Checks how the coming wave is foretold and started: the tool bar's totals, the markers over
 * graves and enemies, and the grave panel's early start. Apart from the picture-and-tint test,
 * which needs no world, the tests boot level 93 through HudWorld.Playing before touching the
 * static instances, and disposing the harness resets the engine. The helpers walk from a grave to
 * its marker and on to the marker's active cells, turning pictures back into enemy kinds. Expected
 * counts come from that level's two waves, so changing its data means changing the numbers here.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using OreGuard.Tests.Battle;
using Xunit;

namespace OreGuard.Tests.Interface;

public class ForecastTests
{
    /// <summary>
    /// Yields direct children lazily and by index, inactive ones included, so callers filter on
    /// activeSelf themselves.
    /// </summary>
    internal static IEnumerable<Transform> Kids(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Usable only while the grave has a marker: the field is null once its queue has run out, so
    /// checks for absence read enemyHintUIAsset directly.
    /// </summary>
    static GraveHint MarkerOf(EnemySpawner grave) => grave.enemyHintUIAsset!.GetComponent<GraveHint>()!;

    /// <summary>
    /// Keeps the order of the children, so the assertions also fix the order of the cells. An
    /// active cell whose amount is not a whole number makes the parse throw.
    /// </summary>
    static List<(EnemyType, int)> Cells(GraveHint hint) =>
        Kids(hint.cellParent!.transform).Select(t => t.gameObject).Where(g => g.activeSelf)
            .Select(g => g.GetComponent<EnemyHint>()!).Select(c => (Kind(c), int.Parse(c.enemyAmount!.text))).ToList();

    /// <summary>
    /// Works backwards from the picture, which tinted kinds share with their plain ones: a
    /// DevilGolem cell reads back as Golem. A picture outside the four compared ones, such as the
    /// necromancer's, comes back as Minion.
    /// </summary>
    static EnemyType Kind(EnemyHint c) => c.img!.sprite == c.warrior ? EnemyType.Warrior : c.img.sprite == c.archer ? EnemyType.Archer
        : c.img.sprite == c.golem ? EnemyType.Golem : c.img.sprite == c.mage ? EnemyType.Mage : EnemyType.Minion;

    [Fact]
    public void TheToolBarSumsTheWaveByKindAndEachGraveShowsItsOwnKinds()
    {
        using var h = HudWorld.Playing();
        var bar = EnemyHintToolBarUI.instance!;
        // The two warrior sub-waves add up, 5 + 2 = 7. The bar reports real kinds, hence
        // DevilGolem here but Golem in the second grave's cells below.
        Assert.Equal(new[] { (EnemyType.Warrior, 7), (EnemyType.Archer, 3), (EnemyType.DevilGolem, 1), (EnemyType.Mage, 0) }, bar.Shown().ToArray());
        Assert.Equal(4, Kids(bar.hintPrt!).Count(t => t.gameObject.activeSelf));

        var graves = HudWorld.Graves;
        var first = MarkerOf(graves[0]);
        var second = MarkerOf(graves[1]);
        Assert.Equal(new[] { (EnemyType.Warrior, 7) }, Cells(first));
        // The empty mage sub-wave is listed with 0, as the grave already has its marker.
        Assert.Equal(new[] { (EnemyType.Archer, 3), (EnemyType.Golem, 1), (EnemyType.Mage, 0) }, Cells(second));
        // The dictionary is keyed by the real kind, so the devil golem is found under its own
        // name, and its tint is what sets it apart from a plain golem.
        var golem = second.enemyTypeDic[EnemyType.DevilGolem].cell!.GetComponent<EnemyHint>()!;
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), golem.img!.color);

        // The marker stands in the world, 2.1 above the grave, while its row of cells is placed in
        // screen pixels; hence the projection before the two are compared, to one decimal.
        var marker = graves[0].enemyHintUIAsset!.transform.position;
        Assert.Equal(graves[0].transform.position + new Vector3(0f, 2.1f, 0f), marker);
        h.Step();
        Assert.True(first.cellParent!.activeSelf);
        var screen = Camera.main!.WorldToScreenPoint(marker);
        Assert.Equal(screen.X, first.cellParent.transform.position.X, 1);
    }

    [Theory]
    [InlineData(EnemyType.BossGolem, "golem", 1f, 0f, 0f)]
    [InlineData(EnemyType.DevilWarrior, "warrior", 1f, 235f / 255f, 4f / 255f)]
    [InlineData(EnemyType.Necromancer, "necromancer", 1f, 1f, 1f)]
    [InlineData((EnemyType)99, "minion", 1f, 1f, 1f)]
    public void ACellShowsItsKindsPictureAndTint(EnemyType type, string picture, float r, float g, float b)
    {
        // Look is called on a bare component, so the pictures must be filled in by hand, each a
        // separate object, or Assert.Same could not tell them apart. The value 99 names no kind
        // and exercises the fallback: minion picture, white tint.
        var cell = new EnemyHint
        {
            warrior = new Sprite("w"), archer = new Sprite("a"), mage = new Sprite("m"), shield = new Sprite("s"), golem = new Sprite("g"),
            minion = new Sprite("mi"), necromancer = new Sprite("n"), bossPlayer = new Sprite("b"),
        };
        var (sprite, tint) = cell.Look(type);
        var expected = picture switch { "golem" => cell.golem, "warrior" => cell.warrior, "necromancer" => cell.necromancer, _ => cell.minion };
        Assert.Same(expected, sprite);
        Assert.Equal(new Color(r, g, b, 1f), tint);
    }

    [Fact]
    public void MarkersHideInBattleAndGoBackWithTheirGravesQueueAndTheNextWaveIsForecastAnew()
    {
        using var h = HudWorld.Playing();
        var em = EnemyManager.instance!;
        var graves = HudWorld.Graves;
        var hint = graves[0].enemyHintUIAsset!;
        // The local variable keeps the marker reachable after the grave lets go of it. Hiding and
        // dropping the row happen within NextWave, while the marker is given up only when the
        // queue is empty.
        em.NextWave();
        Assert.False(hint.activeSelf);
        Assert.Null(hint.GetComponent<GraveHint>()!.cellParent);
        Assert.True(h.RunUntil(() => graves.All(g => g.waves.Count == 0), 15f));
        Assert.All(graves, g => Assert.Null(g.enemyHintUIAsset));
        Assert.Empty(EnemyOracleWorldCanvas.instance!.graveHintList);

        BattleWorld.KillAll(h);
        Assert.False(em.battleState);
        // Called directly so that the second wave's forecast is there at once: two minions from
        // the first grave and nothing from the second.
        em.EndBattleCallback();
        Assert.Equal(new[] { (EnemyType.Minion, 2) }, EnemyHintToolBarUI.instance!.Shown().ToArray());
        Assert.NotNull(graves[0].enemyHintUIAsset);
        // A grave with nothing coming shows nothing.
        Assert.Null(graves[1].enemyHintUIAsset);
        h.Step();
        var row = MarkerOf(graves[0]).cellParent!;
        Assert.True(row.activeSelf);
        // Emptying the queue by hand shows that the row follows it frame by frame: it hides at the
        // next step, without a battle starting.
        graves[0].waves.Clear();
        h.Step();
        Assert.False(row.activeSelf);
    }

    [Fact]
    public void EachEnemyCarriesAMarkerUntilItDies()
    {
        using var h = HudWorld.Playing();
        var em = EnemyManager.instance!;
        em.NextWave();
        Assert.True(h.RunUntil(() => em.enemies.Count > 0, 5f));
        var enemy = em.enemies[0];
        // Taken before the hit, because the enemy clears its own reference on death. Damage of
        // twice the full health makes the hit fatal.
        var marker = enemy.enemyHint!;
        Assert.True(marker.activeSelf);
        Assert.Same(enemy.transform, marker.transform.parent);
        enemy.Hurt(enemy.MaxHp * 2f);
        Assert.Null(enemy.enemyHint);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void AfterTheLastWaveARestoredForecastShowsNothingInsteadOfFailing()
    {
        using var h = HudWorld.Playing();
        var em = EnemyManager.instance!;
        // One past the last index: with two waves curWave becomes 2, where waves[2] would be out
        // of range. The refresh must cope and leave the list empty.
        em.curWave = em.waves.Count;
        EnemyHintToolBarUI.instance!.RefreshEnemyHintUI();
        Assert.Empty(EnemyHintToolBarUI.instance.Shown());
    }

    [Fact]
    public void TheGravePanelShowsTheEarlyStartScoreTenTimesASecondAtMostAndStartsTheWave()
    {
        using var h = HudWorld.Playing();
        var em = EnemyManager.instance!;
        var panel = UIController.instance!.panel_Grave!;
        HudWorld.Graves[0].InteractResult();
        var ui = panel.GetComponent<GraveStartWaveUI>()!;
        Assert.True(panel.activeSelf);
        Assert.Equal("提前迎击", ui.btnText!.text);
        Assert.False(ui.level1wave1BG!.activeSelf);
        Assert.Equal("", ui.scoreTxt!.text);

        // Seven frames are about 0.117 s, enough for the first refresh of the empty text; the two
        // after them add only 0.033 s.
        h.Step(7);
        string shown = ui.scoreTxt.text;
        Assert.Equal(NumberFormatTool.FormatNumber((int)em.GetAdvanceScore()), shown);
        h.Step(2);
        Assert.Equal(shown, ui.scoreTxt.text);          // less than 0.1 s later
        // The 30 paused frames are half a second of stepping, room for several refreshes if the
        // panel ignored the pause.
        LevelManager.instance!.Pause();
        h.Step(30);
        Assert.Equal(shown, ui.scoreTxt.text);          // nothing moves while paused
        LevelManager.instance.Continue();

        ui.OnClick();
        Assert.True(em.battleState);
        Assert.False(panel.activeSelf);
        Assert.True(em.timeScore > 0f);
    }

    [Fact]
    public void TheTutorialsFirstWaveExplainsItselfOnTheGravePanel()
    {
        using var h = HudWorld.Playing();
        // Must be set before the grave is used, as the panel has chosen its texts by the time
        // InteractResult returns; no frame is stepped in between.
        EnemyManager.instance!.atWave!.onlyManually = true;
        HudWorld.Graves[0].InteractResult();
        var ui = UIController.instance!.panel_Grave!.GetComponent<GraveStartWaveUI>()!;
        Assert.True(ui.level1wave1BG!.activeSelf);
        Assert.Equal("迎击敌人！", ui.btnText!.text);
        Assert.Equal("敌人不会打你，但你可以打他们\n大本营被摧毁即失败，消灭敌人即胜利！", ui.level1wave1Txt!.text);
    }
}
