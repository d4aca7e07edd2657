using System.Diagnostics.CodeAnalysis;

namespace OreGuard.Engine;

/// <summary>The destroyed-object check in a form the nullable analysis understands.</summary>
public static class ObjectLifetime
{
    /// <summary>The object is there and not destroyed (what <c>if (obj)</c> tests); when true the
    /// analysis also knows it is not null.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && o;
}
