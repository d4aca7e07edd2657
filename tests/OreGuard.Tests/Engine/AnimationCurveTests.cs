/*
 * Pins down how a curve is evaluated: between its keys, outside them under each wrap mode, and
 * after being read from a template or from JSON. Each test builds a small curve and compares
 * Evaluate with a value that can be worked out by hand.
 */
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

public class AnimationCurveTests
{
    [Fact]
    public void ATemplateFieldReadsACurveFromItsKeys()
    {
        using var h = new GameHarness(boot: false, dataRoot: GameHarness.TestData);
        var c = GameObject.Instantiate(Templates.Get("CurveHolder")).GetComponent<CurveField>()!.weight;
        Assert.Equal(2, c.length);
        Assert.Equal(1f, c.Evaluate(0.5f), 4);
        Assert.Equal(1f, c.Evaluate(1.5f), 4); // ping-pong back down the line
    }

    public enum Shape { Linear, EaseInOut, Constant }

    /// <summary>
    /// Linear gives 10 * t. EaseInOut is flat at both ends, so it gives 10 * (3t² - 2t³): at 0.25
    /// that is 10 * (0.1875 - 0.03125) = 1.5625.
    /// </summary>
    [Theory]
    [InlineData(Shape.Linear, 0.5f, 5f)]
    [InlineData(Shape.Linear, 0.25f, 2.5f)]
    [InlineData(Shape.EaseInOut, 0.5f, 5f)]
    [InlineData(Shape.EaseInOut, 0.25f, 1.5625f)]
    [InlineData(Shape.Constant, 0.7f, 3f)]
    public void FactoriesGiveTheirShapes(Shape shape, float t, float expected)
    {
        var c = shape switch
        {
            Shape.Linear => AnimationCurve.Linear(0, 0, 1, 10),
            Shape.EaseInOut => AnimationCurve.EaseInOut(0, 0, 1, 10),
            _ => AnimationCurve.Constant(0, 1, 3),
        };
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Clamp, -0.25f, 0f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    public void WrapModesContinueOutsideTheKeys(WrapMode mode, float t, float expected)
    {
        // On this line the value equals the time, so the result shows directly which time the wrap
        // mode chose: 1.25 becomes 0.25 when looped and 0.75 when reflected.
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        // Times before the first key use one mode and times after the last key the other, so both
        // are set to serve the negative and the positive rows.
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void KeysReadFromDataAreSortedAndInfiniteSlopesStep()
    {
        var json = """{ "keys": [ { "time": 2, "value": 4 }, { "time": 0, "value": 0, "outTangent": "Infinity" }, { "time": 1, "value": 1 } ] }""";
        // JSON has no number for infinity, so the quoted "Infinity" is read only with this
        // handling; the options are a copy, which leaves the shared ones as they are.
        var opts = new System.Text.Json.JsonSerializerOptions(DataTables.Options) { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };
        var c = System.Text.Json.JsonSerializer.Deserialize<AnimationCurve>(json, opts)!;
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(0f, c.Evaluate(0.9f)); // held until the next key
        Assert.Equal(1f, c.Evaluate(1f));
        Assert.Equal(2.5f, c.Evaluate(1.5f), 4); // flat-tangent Hermite midpoint
        // Past the last key, at time 2, the curve holds that key's value.
        Assert.Equal(4f, c.Evaluate(7f));
    }
}
