/*
 * Stores a colour as four floats that the constructor and operators leave unclamped; Lerp limits
 * only its blend factor, and ToHex limits the components. Text comes in through TryParse, or Parse
 * where failure should throw, and goes out through ToHex, which ToString uses. Writing hex rounds
 * each component to a step of 1/255.
 */
using System.Globalization;

namespace OreGuard.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t) => LerpUnclamped(x, y, Mathf.Clamp01(t));

    /// <summary>Like <see cref="Lerp"/> without clamping <paramref name="t"/> (tweens past their end).</summary>
    internal static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>
    /// Alpha is scaled too: white * 0.5 is half transparent as well as darker. Use WithAlpha to set
    /// alpha separately.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Components compare exactly, without tolerance: gray writes as #808080FF, but parsing that
    /// gives about 0.502 and an unequal colour.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading # is optional) or a few colour names.</summary>
    public static bool TryParse(string s, out Color c)
    {
        // Set first, so a failed parse leaves white in c.
        c = white;
        s = s.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": c = white; return true;
            case "black": c = black; return true;
            case "red": c = red; return true;
            case "green": c = green; return true;
            case "blue": c = blue; return true;
            case "yellow": c = yellow; return true;
            case "gray": case "grey": c = gray; return true;
            case "clear": c = clear; return true;
            case "orange": c = new(1f, 0.65f, 0f); return true;
            case "purple": c = new(0.63f, 0.13f, 0.94f); return true;
        }
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits move up to make room for an opaque alpha: FF8000 becomes FF8000FF, so both
        // lengths share the unpacking below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        c = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color Parse(string s) => TryParse(s, out var c) ? c : throw new FormatException($"Not a colour: '{s}'");

    /// <summary>
    /// Clamping keeps each component to two digits. Alpha is always written, so red gives
    /// #FF0000FF.
    /// </summary>
    public readonly string ToHex() =>
        $"#{(int)MathF.Round(Mathf.Clamp01(r) * 255):X2}{(int)MathF.Round(Mathf.Clamp01(g) * 255):X2}{(int)MathF.Round(Mathf.Clamp01(b) * 255):X2}{(int)MathF.Round(Mathf.Clamp01(a) * 255):X2}";

    public override readonly string ToString() => ToHex();
}
