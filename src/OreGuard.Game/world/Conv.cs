namespace OreGuard.Game;

/// <summary>
/// Conversions of real numbers to 32-bit integers as the game defines them: truncation toward zero,
/// values beyond the range give the nearest limit, NaN gives 0 and positive infinity gives
/// int.MinValue (the star count relies on that). .NET's own cast is not used for this.
/// </summary>
public static class Conv
{
    public static int Trunc(double v)
    {
        if (double.IsNaN(v)) return 0;
        if (double.IsPositiveInfinity(v)) return int.MinValue;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)Math.Truncate(v);
    }

    public static int Trunc(float v) => Trunc((double)v);

    /// <summary>The nearest integer, halves going to the even neighbour, saturated like <see cref="Trunc(double)"/>.</summary>
    public static int Nearest(float v) => Trunc(Math.Round((double)v, MidpointRounding.ToEven));
}
