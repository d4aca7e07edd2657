namespace OreGuard.Game;

/// <summary>A card that shows one relic (the relic bag's and shop's cells, the flying card).</summary>
public interface IBonusCard
{
    void SetInfo(BonusUnit unit);
}
