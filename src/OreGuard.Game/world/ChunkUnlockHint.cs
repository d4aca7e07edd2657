using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Marks the child of a chunk that is hidden once the chunk becomes available.</summary>
public sealed class ChunkUnlockHint : Component { }
