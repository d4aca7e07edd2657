/*
 * Init reads the relic's value once and either shows the matching chest model and fixes the first
 * drop's amount, or frees the map cell and destroys the object.
 */
using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The opening chest: its size follows the relic "开局宝箱"; without it the chest removes itself.</summary>
public sealed class PreChest : Block
{
    const BonusType ChestRelic = BonusType.开局宝箱;
    const float RemoveDelay = 0.1f;

    /// <summary>Models of the chest of 15, 30 and 60 units.</summary>
    public List<GameObject> models = new();

    public override void Init()
    {
        base.Init();
        float v = MetaBonusManager.RelicValue(ChestRelic);
        int model, amount;
        // The matches are exact, so 3, like 0, falls through to removal.
        if (v == 1f) { model = 0; amount = 15; }
        else if (v == 2f) { model = 1; amount = 30; }
        else if (v == 4f) { model = 2; amount = 60; }
        else
        {
            if (Map.instance.IsAlive()) Map.instance.SpareGridAfterInit(location);
            isBroken = true;
            // An inactive object cannot start a coroutine, so it is destroyed directly.
            if (gameObject.activeInHierarchy) StartCoroutine(RemoveLater());
            else Destroy(gameObject);
            return;
        }
        if (model < models.Count && models[model]) models[model].SetActive(true);
        // Equal bounds leave no spread: a relic value of 2 gives 30 to 30.
        if (dropItems.Count > 0) { dropItems[0].minAmount = amount; dropItems[0].maxAmount = amount; }
    }

    IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(RemoveDelay);
        Destroy(gameObject);
    }
}
