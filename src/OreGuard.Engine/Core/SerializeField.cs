namespace OreGuard.Engine;

/// <summary>Marks a non-public field that designer data may set and that copies keep.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
