using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>What a block yields (or a wave's chest holds): a resource, an ore template and an inclusive amount range.</summary>
public sealed class DropItem
{
    public ResType resType;
    public GameObject? itemPrefab;
    public int minAmount;
    public int maxAmount;
}
