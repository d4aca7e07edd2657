using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The avatar's miner aura: miners inside it work faster once the miner house is promoted.</summary>
public class PlayerMonitor : Component
{
    protected override void OnTriggerEnter(Collider other) => SetMonitored(other, true);

    protected override void OnTriggerExit(Collider other) => SetMonitored(other, false);

    static void SetMonitored(Collider other, bool under)
    {
        if (!other.CompareTag("Mineral") || MineralHouse.instance is not { level: > 1 }) return;
        var miner = other.gameObject.GetComponent<Mineral>() ?? other.GetComponentInParent<Mineral>();
        if (miner is null) return;
        miner.underMonitor = under;
        miner.UpdateSpeed();
    }
}
