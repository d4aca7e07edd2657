namespace OreGuard.Game;

/// <summary>The largest file a save record of this class (and of its subclasses) may come from. A
/// larger file is set aside without being read: no record of the game grows that large, and reading
/// it would hold up the start.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SaveFileCapAttribute : Attribute
{
    public SaveFileCapAttribute(int bytes) => this.bytes = bytes;

    public readonly int bytes;
}
