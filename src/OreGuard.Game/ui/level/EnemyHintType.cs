using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>One line of a wave forecast: the cell that shows an enemy kind and how many are coming.</summary>
public sealed class EnemyHintType
{
    public GameObject? cell;
    public int num;
}
