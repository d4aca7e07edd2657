/*
 * Checks the growth rules behind upgrade values and prices, and the catalogue that holds them. The
 * rule tests build a RegularProperty in memory and step it by hand; the catalogue tests load the
 * shipped table, or a copy with one field spoiled, through UpgradeTable. Loading reads from the
 * static DataPaths.Root, so a test sets it before calling Load.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Buildings;

public class UpgradeDataTests
{
    /// <summary>
    /// Parameters left out stay 0 and the array empty, so a test names just what its rule uses.
    /// </summary>
    static RegularProperty Rule(IncreaseType t, float ini = 0, float add = 0, float factor = 0, params float[] arr) =>
        new() { valueIncreaseType = t, iniValue = ini, valAddition = add, valFactor = factor, valueArr = arr.ToList() };

    /// <summary>
    /// Returns steps + 1 values. Each result is fed back into GetNext, which works from the current
    /// value and not from a level number.
    /// </summary>
    static float[] Walk(RegularProperty p, int steps)
    {
        var v = new List<float> { p.GetIniValue() };
        for (int i = 0; i < steps; i++) v.Add(p.GetNext(v[^1]));
        return v.ToArray();
    }

    // Each rule at its start, one level on and well past its end.
    [Theory]
    [InlineData(IncreaseType.None, new[] { -1f, -1f, -1f, -1f, -1f })]
    [InlineData(IncreaseType.Addition, new[] { 10f, 12.5f, 15f, 17.5f, 20f })]
    [InlineData(IncreaseType.Multiply, new[] { 10f, 15f, 22.5f, 33.75f, 50.625f })]
    [InlineData(IncreaseType.DiscreteArray, new[] { 10f, 20f, 30f, 30f, 30f })]
    public void EachRuleStartsAndGrowsByItsKind(IncreaseType kind, float[] expected)
    {
        // All parameters are filled in at once, so the kind alone decides which count: from 10,
        // Addition gives 12.5, Multiply 15 and DiscreteArray 20.
        var p = Rule(kind, ini: 10, add: 2.5f, factor: 1.5f, 10, 20, 30);
        Assert.Equal(expected, Walk(p, 4));
    }

    /// <summary>
    /// In 1, 2, 2, 3 the value 2 is found at index 1, whose successor is again 2, so the walk never
    /// reaches 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 2f, 2f, 3f }, new[] { 1f, 2f, 2f, 2f })]  // the first equal entry decides
    [InlineData(new float[0], new[] { -1f, -1f, -1f, -1f })]            // an empty array stays put
    public void ArraysFollowTheirFirstEqualEntry(float[] arr, float[] expected) =>
        Assert.Equal(expected, Walk(Rule(IncreaseType.DiscreteArray, 0, 0, 0, arr), 3));

    [Fact]
    public void OffArrayValuesRestartAndZeroStaysZero()
    {
        // 15 is not in the array, so the next value is its first entry, 10.
        Assert.Equal(10f, Rule(IncreaseType.DiscreteArray, 0, 0, 0, 10, 20).GetNext(15f));
        Assert.Equal(0f, Rule(IncreaseType.Multiply, ini: 0, factor: 3).GetNext(0f));
        var c = new CurUpgradeInfo { value = 3, cost = 4.5f, level = 2 }.Clone();
        Assert.Equal((3f, 4.5f, 2), (c.value, c.cost, c.level));
    }

    [Fact]
    public void TheShippedCatalogueHoldsEveryKindAndPassesItsChecks()
    {
        DataPaths.Root = GameHarness.RepoData;
        var t = UpgradeTable.Load("upgrades");
        // A new upgrade kind needs a catalogue row to pass here, and the fixed count below must
        // then be raised too.
        Assert.Equal(Enum.GetValues<UpgradeType>().Length, t.upgradeInfos.Count);
        Assert.Equal(58, t.upgradeInfos.Count);
        foreach (var (k, i) in t.upgradeInfos)
        {
            Assert.False(string.IsNullOrWhiteSpace(i.brief), $"{k} has no title");
            Assert.False(string.IsNullOrWhiteSpace(i.description), $"{k} has no text");
        }
        // The level-1 mine offers of the panel hub are these rows' first prices.
        Assert.Equal(8f, t.upgradeInfos[UpgradeType.Mine_Mineral].costRegular.GetIniValue());
        Assert.Equal(150f, t.upgradeInfos[UpgradeType.GMine_Mineral].costRegular.GetIniValue());
        Assert.Equal(60f, t.upgradeInfos[UpgradeType.RMine_Mineral].costRegular.GetIniValue());
    }

    // Designer rules refused at load, each with the entry named.
    [Theory]
    [InlineData("maxLevel", "0", "maxLevel")]
    [InlineData("costRegular", "{ \"valueIncreaseType\": \"None\" }", "price rule")]
    [InlineData("valueRegular", "{ \"valueIncreaseType\": \"DiscreteArray\", \"valueArr\": [] }", "at least one value")]
    [InlineData("cost", "5", "cost")]
    public void BrokenEntriesAreRefusedWithTheirName(string field, string value, string message)
    {
        var dir = TestTemp.NewDir("upg");
        Directory.CreateDirectory(Path.Combine(dir, "tables"));
        try
        {
            var text = File.ReadAllText(Path.Combine(GameHarness.RepoData, "tables", "upgrades.json"));
            // The parser rejects comments by default, so they are skipped on reading; the copy is
            // written without them.
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
            root["upgradeInfos"]!["BS_PAtk"]![field] = JsonNode.Parse(value);
            File.WriteAllText(Path.Combine(dir, "tables", "upgrades.json"), root.ToJsonString());
            DataPaths.Root = dir;
            var e = Assert.Throws<DataException>(() => UpgradeTable.Load("upgrades"));
            Assert.Contains(message, e.Message);
            // The cost case is checked for its message alone, not for the entry's name.
            if (field != "cost") Assert.Contains("BS_PAtk", e.Message);
        }
        finally
        {
            // The root is static and outlives the test, so it is pointed back before the temporary
            // directory goes.
            DataPaths.Root = GameHarness.RepoData;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingKindIsNamed()
    {
        // An empty table lacks every kind, and the error must name Mine_Mineral among them.
        var t = new UpgradeTable();
        var e = Assert.Throws<DataException>(() => t.Check("upgrades"));
        Assert.Contains("Mine_Mineral", e.Message);
    }
}
