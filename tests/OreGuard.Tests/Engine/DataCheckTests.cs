/*
 * Checks that faulty data files are refused when they are loaded or first needed, with an error
 * that names the culprit. Each test writes one JSON file into a temporary data folder, asks the
 * engine for it and compares the outcome with its row, where a null fault means the file must be
 * accepted. xUnit builds a new instance for each row, so the rows do not share a folder.
 */
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Tables refuse members their record lacks; interface calls are resolved when their file loads.</summary>
public class DataCheckTests : IDisposable
{
    readonly string dir = GameHarness.NewSaveDir();
    readonly GameHarness h;

    public DataCheckTests()
    {
        h = new GameHarness(boot: false, dataRoot: dir);
        Directory.CreateDirectory(Path.Combine(dir, "tables"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
    }

    /// <summary>
    /// The harness goes first, as the folder it uses as data root is deleted right after.
    /// </summary>
    public void Dispose()
    {
        h.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Fields are matched to JSON members by exact name, so renaming one here breaks the test data.
    /// A member absent from the JSON is no error.
    /// </summary>
    public sealed class SampleTable
    {
        public int count;
        public List<SampleRow> rows = new();
    }

    public sealed class SampleRow { public string name = ""; }

    [Theory]
    [InlineData("""{ "count": 2, "rows": [ { "name": "a" } ] }""", null)]
    [InlineData("""{ "count": 2, "cuont": 3 }""", "cuont")]
    [InlineData("""{ "rows": [ { "name": "a", "nmae": "b" } ] }""", "nmae")]
    [InlineData("""{ "Count": 2 }""", "Count")]           // member names are exact
    public void ATableWithAMemberItsRecordLacksIsRefusedWithTheFileAndTheMemberNamed(string json, string? refused)
    {
        File.WriteAllText(Path.Combine(dir, "tables", "sample.json"), json);
        if (refused is null) { Assert.Equal(2, DataTables.Load<SampleTable>("sample").count); return; }
        var e = Assert.Throws<DataException>(() => DataTables.Load<SampleTable>("sample"));
        Assert.Contains("sample.json", e.Message);
        Assert.Contains(refused, e.Message);
    }

    /// <summary>
    /// Builds a template whose button calls a method on its sibling "Receiver". The argument is
    /// inserted as raw JSON, so text must arrive with its own quotes, as "\"2\"" does. In this kind
    /// of string only doubled braces insert values; single ones are JSON.
    /// </summary>
    static string Panel(string method, string component = "", string argument = "null") => $$"""
        { "name": "Panel", "children": [
          { "name": "Receiver", "components": [ { "type": "UIReceiver" } ] },
          { "name": "Btn", "components": [ { "type": "RectTransform" }, { "type": "Button", "onClick": { "calls": [
            { "target": { "ref": "Receiver" }, "component": "{{component}}", "method": "{{method}}", "argument": {{argument}} } ] } } ] } ] }
        """;

    /// <summary>
    /// With no component named, the method is still found on the receiver. For the bad rows the
    /// error must name the file, the button and the faulty word, without the button ever being
    /// clicked.
    /// </summary>
    [Theory]
    [InlineData("OnClickStart", "", "null", null)]
    [InlineData("OpenPage", "", "\"2\"", null)]
    [InlineData("OnClickStrat", "", "null", "OnClickStrat")]            // a typo in the method
    [InlineData("OnClickStart", "Button", "null", "OnClickStart")]       // the named component lacks it
    [InlineData("OpenPage", "", "\"two\"", "two")]                      // an argument the parameter cannot take
    public void AButtonCallIsResolvedWhenItsTemplateLoads(string method, string component, string argument, string? fault)
    {
        File.WriteAllText(Path.Combine(dir, "templates", "Panel.json"), Panel(method, component, argument));
        if (fault is null) { Assert.NotNull(Templates.Get("Panel")); return; }
        var e = Assert.Throws<DataException>(() => Templates.Get("Panel"));
        Assert.Contains("Panel.json", e.Message);
        Assert.Contains("Btn", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// The table is checked as a whole on the first lookup, so asking for "Rocks" fails even where
    /// the fault is another entry. Layer 32 is refused because a mask has bits 0 to 31. "Default"
    /// is layer 0 without being listed, and GetMask throws on an unknown name.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "3": "Rocks", "7": "Birds" } }""", null)]
    [InlineData("""{ "layers": { "3": "Rocks", "7": "Rocks" } }""", "Rocks")]   // one name, two layers
    [InlineData("""{ "layers": { "32": "Rocks" } }""", "32")]
    public void LayerNamesComeFromTheLayerTable(string json, string? refused)
    {
        File.WriteAllText(Path.Combine(dir, "tables", LayerMask.TableName + ".json"), json);
        if (refused is not null)
        {
            Assert.Contains(refused, Assert.Throws<DataException>(() => LayerMask.NameToLayer("Rocks")).Message);
            return;
        }
        Assert.Equal(3, LayerMask.NameToLayer("Rocks"));
        Assert.Equal("Birds", LayerMask.LayerToName(7));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal((1 << 3) | (1 << 7), LayerMask.GetMask("Rocks", "Birds"));
        Assert.Contains("Blocks", Assert.Throws<DataException>(() => LayerMask.GetMask("Rocks", "Blocks")).Message);
    }
}
