namespace OreGuard.Engine;

/// <summary>The game's one random source; tests seed it for repeatable runs.</summary>
public static class GameRandom
{
    static Random rng = new();

    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)rng.NextDouble();

    /// <summary>An int in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            var a = value * MathF.PI * 2f;
            var r = MathF.Sqrt(value);
            return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static System.Numerics.Vector3 onUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var a = value * MathF.PI * 2f;
            var r = MathF.Sqrt(1f - z * z);
            return new(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }
}
