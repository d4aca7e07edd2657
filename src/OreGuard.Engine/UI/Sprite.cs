namespace OreGuard.Engine.UI;

/// <summary>A named picture. The game ships no bitmaps: a sprite is the name of a procedural icon the
/// backend draws ("coin", "warcoin", "star", "stone", ...).</summary>
public sealed class Sprite
{
    public string name = "";

    public Sprite() { }
    public Sprite(string name) { this.name = name; }

    public override string ToString() => name;
    public override bool Equals(object? obj) => obj is Sprite o && o.name == name;
    public override int GetHashCode() => name.GetHashCode(StringComparison.Ordinal);
    public static bool operator ==(Sprite? a, Sprite? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(Sprite? a, Sprite? b) => !(a == b);
}
