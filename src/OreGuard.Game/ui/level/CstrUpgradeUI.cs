/*
 * Fills an upgrade panel's rows from a list of offers, offer i going to row i, after switching all
 * rows off.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>An upgrade panel of 3 to 6 rows: one row per offer, the rows beyond the offers hidden.</summary>
public sealed class CstrUpgradeUI : Component
{
    public List<GameObject> upgradeCell = new();

    public void SetInfo(List<UIUnitMessage> offers)
    {
        CloseAllCell();
        if (offers.Count > upgradeCell.Count)
            Log.Error($"{name}: {offers.Count} offers for {upgradeCell.Count} rows; the last ones are not shown.");
        for (int i = 0; i < offers.Count && i < upgradeCell.Count; i++)
        {
            var row = upgradeCell[i];
            // A missing row drops its offer; later offers keep their own rows.
            if (!row) continue;
            row.SetActive(true);
            // The cast throws for an offer that is not an InteractionMessage.
            row.GetComponent<UpgradeCell>()?.SetCellInfo((InteractionMessage)offers[i]);
        }
    }

    public void CloseAllCell()
    {
        foreach (var row in upgradeCell) if (row) row.SetActive(false);
    }
}
