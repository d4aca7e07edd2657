/*
 * Keeps the models on the avatar's anchors in step with the relic system's equipped list. Two maps
 * hold the state: positionOccupancy tells whether an anchor is taken, equipmentToBonus which relic
 * a model stands for, and placing or removing a model has to change both. Start records what
 * already hangs on the anchors, then removes and adds models; UpdateEquipBonus repeats those two
 * passes and plays an effect. Removal runs first, so a relic that replaces another of its type
 * finds the anchor free.
 */
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The relics the menu avatar wears: a model of each equipped relic at a free anchor of its equip type
/// (floating beside it, standing at its feet, in its hand, on its head). With every anchor of a type
/// taken, a further relic of that type gets no model.
/// </summary>
public sealed class PlayerEquipBonus : Component
{
    public static PlayerEquipBonus? instance;

    public GameObject? playerTransform;
    public List<Transform> groundPosList = new();
    public List<Transform> handPosList = new();
    public List<Transform> airPosList = new();
    public List<Transform> headPos = new();
    public Dictionary<Transform, bool> positionOccupancy = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value marks a model found on an anchor at start that matches no equipped relic; the
    /// next removal pass destroys it.
    /// </summary>
    public Dictionary<GameObject, BonusUnit?> equipmentToBonus = new(ReferenceEqualityComparer.Instance);
    /// <summary>Some equipped relic is held in the hand (the avatar's dig reads it).</summary>
    public bool playerHasBonusInHand;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        InitializePositionOccupancy();
        RemoveUnequippedBonuses();
        AddNewBonuses();
    }

    public void UpdateEquipBonus()
    {
        RemoveUnequippedBonuses();
        AddNewBonuses();
        PlayEquipFx();
    }

    IEnumerable<Transform> AllAnchors() => groundPosList.Concat(handPosList).Concat(airPosList).Concat(headPos);

    void InitializePositionOccupancy()
    {
        positionOccupancy.Clear();
        foreach (var anchor in AllAnchors())
        {
            if (anchor is null) continue;
            bool taken = anchor.childCount > 0;
            positionOccupancy[anchor] = taken;
            if (taken) equipmentToBonus[anchor.GetChild(0).gameObject] = FindBonusByAsset(anchor.GetChild(0).gameObject);
        }
    }

    /// <summary>
    /// A missing relic system counts as nothing equipped, so a removal pass without it takes off
    /// the tracked models.
    /// </summary>
    static List<BonusUnit> Equipped() => MetaBonusManager.instance?.equips ?? new List<BonusUnit>();

    static BonusUnit? FindBonusByAsset(GameObject model)
    {
        foreach (var u in Equipped())
            if (u.EquipAsset.Length > 0 && Templates.Exists(u.EquipAsset) && ReferenceEquals(Templates.Get(u.EquipAsset), model)) return u;
        return null;
    }

    void RemoveUnequippedBonuses()
    {
        var equipped = Equipped();
        // Loops over a copy, because entries are removed from the map inside the loop.
        foreach (var (model, unit) in equipmentToBonus.ToList())
        {
            if (unit is not null && equipped.Contains(unit)) continue;
            if (model)
            {
                // The parent is read before SetParent(null), as it is the link back to the anchor
                // that has to be marked free.
                var anchor = model.transform.parent;
                if (anchor is not null) positionOccupancy[anchor] = false;
                model.SetActive(false);
                model.transform.SetParent(null, false);
                Destroy(model);
            }
            equipmentToBonus.Remove(model);
        }
    }

    void AddNewBonuses()
    {
        playerHasBonusInHand = false;
        foreach (var u in Equipped())
        {
            if (u.EquipAsset.Length > 0 && !IsEquipmentPlaced(u)) PlaceEquipment(u, GetTargetPositionList(u.equipType));
            // Follows the equip type alone, so the flag is set even if the relic has no model or
            // found no free anchor.
            if (u.equipType == BonusEquipType.InHand) playerHasBonusInHand = true;
        }
    }

    /// <summary>
    /// Compares by reference, so two equipped units with equal contents count as two relics and
    /// each can get a model.
    /// </summary>
    bool IsEquipmentPlaced(BonusUnit unit)
    {
        foreach (var u in equipmentToBonus.Values)
            if (ReferenceEquals(u, unit)) return true;
        return false;
    }

    List<Transform> GetTargetPositionList(BonusEquipType type) => type switch
    {
        BonusEquipType.InAir => airPosList,
        BonusEquipType.OnGround => groundPosList,
        BonusEquipType.InHand => handPosList,
        _ => headPos,
    };

    void PlaceEquipment(BonusUnit unit, List<Transform> anchors)
    {
        if (!Templates.Exists(unit.EquipAsset))
        {
            Log.Warning($"Relic model '{unit.EquipAsset}' of {unit} is not a template.");
            return;
        }
        foreach (var anchor in anchors)
        {
            // The first free anchor in list order is used. An anchor with no entry in the map
            // counts as free.
            if (anchor is null || positionOccupancy.TryGetValue(anchor, out var taken) && taken) continue;
            var model = Instantiate(Templates.Get(unit.EquipAsset), anchor);
            positionOccupancy[anchor] = true;
            equipmentToBonus[model] = unit;
            return;
        }
    }

    void PlayEquipFx()
    {
        var at = playerTransform ? playerTransform!.transform.position : transform.position;
        EffectManager.instance?.InstantiateEquipFx(at + new Vector3(0f, 1f, 0f));
    }
}
