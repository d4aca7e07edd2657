using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The avatar's miner aura: miners inside it work faster once the miner house is promoted.</summary>
public class PlayerMonitor : Component
{
    protected override void OnTriggerEnter(Collider other) => SetMonitored(other, true);

    protected override void OnTriggerExit(Collider other) => SetMonitored(other, false);

    static void SetMonitored(Collider other, bool under)
    {
        if (!other.CompareTag("Mineral") || MinerHouseLevel() <= 1) return;
        MarkMiner(other.gameObject, under);
    }

    // The miner house and its miners come with the buildings.
    static int MinerHouseLevel() => 0;

    static void MarkMiner(GameObject miner, bool under) { }
}
