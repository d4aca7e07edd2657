using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;

namespace OreGuard.Tests.Buildings;

/// <summary>A real level started through the level manager, and helpers to reach its constructions.</summary>
public static class BuildingKit
{
    public static GameHarness Level(int level = 1, string? saveDir = null, Action? beforeStart = null)
    {
        var h = WorldKit.Boot(saveDir: saveDir);
        beforeStart?.Invoke();
        LevelManager.instance!.NewLevel(level);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        return h;
    }

    public static T Cstr<T>(PanelType kind) where T : Construction =>
        (T)Map.instance!.constructions.First(c => c.panelType == kind);

    public static Construction Cstr(PanelType kind) => Cstr<Construction>(kind);

    /// <summary>Digs every block over the construction away (as the avatar would).</summary>
    public static void Unbury(GameHarness h, Construction c)
    {
        var cover = c.GetComponentInChildren<CstrCollider>()!;
        foreach (var go in cover.collidingBlocks.ToList()) go.GetComponentInParent<Block>()!.Break();
        h.Step(2);
    }

    /// <summary>The last message list the hub received, by kind.</summary>
    public static List<InteractionMessage> Offers(List<UIUnitMessage> list) => list.OfType<InteractionMessage>().ToList();

    /// <summary>The building's offer of the row, as its panel shows it now.</summary>
    public static InteractionMessage Row(Construction c, UpgradeType key) =>
        Offers(c.CreateDefaultMessages()).Single(m => m.upgradeType == key);

    /// <summary>The row bought <paramref name="times"/> times over (the panels it opens stay open).</summary>
    public static void Buy(Construction c, UpgradeType key, int times)
    {
        for (int i = 0; i < times; i++) Row(c, key).callback!();
    }

    public static void Promote(Construction c, UpgradeType target) =>
        Offers(c.CreatePromoteMessages()).Single(m => m.upgradeType == target).callback!();

    public static void Equip(params BonusType[] kinds)
    {
        var m = MetaBonusManager.instance!;
        foreach (var k in kinds) m.equips.Add(new BonusUnit(k, 0));
    }
}
