using OreGuard.Game;

namespace OreGuard.Tests;

/// <summary>Sets the running relic manager's effect table for a test: every kind to <paramref name="others"/>
/// except the kinds given.</summary>
public static class TestRelics
{
    public static void Set(float others, params (int kind, float value)[] values)
    {
        var m = MetaBonusManager.instance ?? throw new InvalidOperationException("No relic manager is running.");
        foreach (var k in Enum.GetValues<BonusType>()) m.properties[k] = others;
        foreach (var (kind, value) in values) m.properties[(BonusType)kind] = value;
    }

    public static void Set(params (int kind, float value)[] values) => Set(0f, values);
}
