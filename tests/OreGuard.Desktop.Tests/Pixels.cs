using System.Numerics;
using OreGuard.Engine;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>Reading screenshots: colours compared loosely, counted in a region.</summary>
static class Pixels
{
    public static bool Near(RColor a, RColor b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Pixels inside the rectangle that differ from <paramref name="background"/>.</summary>
    public static int CountDifferent(RColor[,] px, RColor background, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(px.GetLength(0), y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(px.GetLength(1), x1); x++)
                if (!Near(px[y, x], background)) n++;
        return n;
    }

    /// <summary>
    /// Pixels within <paramref name="r"/> of a screen point that show the colour's hue whatever the light:
    /// the channels in the same proportion (to <paramref name="tolerance"/>), darker than
    /// <paramref name="minSum"/> left out; with <paramref name="brightness"/> also no more than that share
    /// brighter or darker than the colour itself.
    /// </summary>
    public static int CountHue(RColor[,] px, Vector3 at, int r, Color colour, double tolerance = 0.08, int minSum = 40, double? brightness = null) =>
        CountHue(px, at, r, SceneRenderer.ToRay(colour), tolerance, minSum, brightness);

    public static int CountHue(RColor[,] px, Vector3 at, int r, RColor want, double tolerance = 0.08, int minSum = 40, double? brightness = null)
    {
        int n = 0, t = want.R + want.G + want.B;
        for (int y = (int)at.Y - r; y <= (int)at.Y + r; y++)
            for (int x = (int)at.X - r; x <= (int)at.X + r; x++)
            {
                if (y < 0 || x < 0 || y >= px.GetLength(0) || x >= px.GetLength(1)) continue;
                var p = px[y, x];
                int s = p.R + p.G + p.B;
                if (s < minSum) continue;
                double tol = tolerance * s * t;
                if (Math.Abs(p.R * t - want.R * s) < tol && Math.Abs(p.G * t - want.G * s) < tol && Math.Abs(p.B * t - want.B * s) < tol
                    && (brightness is not { } b || Math.Abs(s - t) < b * t)) n++;
            }
        return n;
    }

    /// <summary>Pixels of the whole picture that show the colour's hue (see the other form).</summary>
    public static int CountHue(RColor[,] px, RColor want) =>
        CountHue(px, new Vector3(px.GetLength(1) / 2, px.GetLength(0) / 2, 0f), Math.Max(px.GetLength(0), px.GetLength(1)), want);
}
