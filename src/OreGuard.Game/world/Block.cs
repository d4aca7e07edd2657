using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>
/// A block on a map cell. Its first child is the model (box collider tagged "BlockModel"), its second
/// the centre (trigger tagged "BlockCenter") that the dig detects. Only an interactable block (one that
/// borders the avatar's open region) can be dug; at 0.3 hit points or below it breaks, frees its cell
/// and throws out its drops.
/// </summary>
public class Block : StaticObject
{
    public const float BreakThreshold = 0.3f;
    /// <summary>Dig powers at or below zero are taken as this (a block must need finitely many hits).</summary>
    public const float MinDigPower = 0.01f;
    const float PopScale = 0.75f, PopSeconds = 0.25f, ShrinkSeconds = 0.5f;

    public Component? blockOutline;
    public float blockHp = 3f;
    public float blockCurrentHp;
    public List<DropItem> dropItems = new();
    public Transform? blockModel;
    public Transform? blockCenter;
    public bool interactable;
    public Action<Block>? onInteractable;
    public BlockType blockType;
    /// <summary>The sound of the block dug open; empty for none.</summary>
    public string breakSound = "";

    internal bool isBroken;
    // The block has run its Awake, so the engine tells it of its destruction.
    internal bool awake;
    // The map that remembers this block's last initialisation, and where (see Map.InitBlocks).
    internal Map? knownBy;
    internal int knownAt = -1;

    protected override void Awake()
    {
        awake = true;
        if (blockOutline.IsAlive()) blockOutline.enabled = false;
        if (transform.childCount > 0) blockModel = transform.GetChild(0);
        if (transform.childCount > 1) blockCenter = transform.GetChild(1);
    }

    protected override void OnDestroy()
    {
        if (knownBy is not null) knownBy.ForgetBlock(this);
    }

    /// <summary>First run: the hit points become a whole number of hits at the current dig power.</summary>
    protected override void Start()
    {
        float p = CurrentDigPower();
        blockHp = MathF.Ceiling(blockHp / p) * p;
        blockCurrentHp = blockHp;
    }

    internal static float CurrentDigPower()
    {
        float p = Player.instance!.playerDig!.DigPower;
        return p > 0f && !float.IsNaN(p) ? p : MinDigPower;
    }

    public override void ReadyToRun()
    {
        base.ReadyToRun();
        Register();
    }

    public override void Init()
    {
        base.Init();
        Register();
    }

    void Register()
    {
        var m = Map.instance;
        if (!m.IsAlive()) return;
        Map.ParseLocation(location, out var x, out var z);
        if (!m.IsValidLocation(Map.CombineLocation(x, z))) { Log.Warning($"Block '{name}' stands outside the map at {location}."); return; }
        m.Occupy(x, z, this, blocks: blockType != BlockType.GRASS);
        interactable = false;
    }

    /// <summary>One dig hit; returns the hit points left.</summary>
    public float SubHp(float digPower)
    {
        if (isBroken) return blockCurrentHp;
        blockCurrentHp -= digPower;
        if (blockCurrentHp <= BreakThreshold) Break();
        return blockCurrentHp;
    }

    public float GetCurrentHp() => blockCurrentHp;
    public float GetMaxHp() => blockHp;

    public void Break()
    {
        if (isBroken) return;
        foreach (var d in dropItems)
        {
            if (d.itemPrefab is null) continue;
            int count = GameRandom.Range(d.minAmount, d.maxAmount + 1);
            InstantiateItem(d.itemPrefab, count);
        }
        Dismantle();
        if (!string.IsNullOrEmpty(breakSound)) AudioManager.instance?.PlayAudio(breakSound);
        Release();
    }

    public void ForceBreak()
    {
        if (isBroken) return;
        EffectManager.instance?.PlayEnemyBreakBlockFx(blockCenter ? blockCenter!.position : transform.position);
        Dismantle();
        Release();
    }

    void Dismantle()
    {
        isBroken = true;
        if (blockModel)
        {
            var col = blockModel!.gameObject.GetComponent<Collider>();
            if (col.IsAlive()) col.enabled = false;
        }
        if (blockCenter.IsAlive()) blockCenter.gameObject.SetActive(false);
        if (blockModel)
        {
            var model = blockModel!;
            model.SetParent(null, true);
            model.DOScale(0f, ShrinkSeconds).OnComplete(() => { if (model) Destroy(model.gameObject); });
        }
    }

    void Release()
    {
        if (Map.instance.IsAlive()) Map.instance.SpareGrid(location);
        Destroy(gameObject);
    }

    /// <summary>Spawns the ore pieces of one drop entry, multiplied by the spirit relic of its resource.</summary>
    public void InstantiateItem(GameObject template, int amount)
    {
        var ore = template.GetComponent<IOrePiece>();
        if (ore is not null)
        {
            BonusType? relic = ore.resourceType switch
            {
                ResType.STONE => BonusType.石头之灵,
                ResType.GOLD => BonusType.黄金之灵,
                ResType.DIAMOND => BonusType.钻石之灵,
                ResType.REDGEM => BonusType.红水晶之灵,
                _ => null,
            };
            if (relic is { } kind) amount *= Conv.Trunc(MetaBonusManager.RelicValue(kind)) + 1;
        }
        var pools = PublicPoolManager.instance;
        if (pools is null) return;
        var pool = pools.GetPool(template);
        var at = blockCenter ? blockCenter!.position : transform.position;
        for (int i = 0; i < amount; i++)
        {
            var piece = pool.CreateFromPool(at, Quaternion.Identity);
            var p = piece.GetComponent<IOrePiece>();
            p?.Spawn();
            p?.SetTrialState(true);
        }
    }

    /// <summary>The block borders the avatar's region: it pops once and announces itself.</summary>
    public void SetInteractable(bool state)
    {
        if (!state || interactable) return;
        if (blockModel)
        {
            blockModel!.localScale = new Vector3(PopScale);
            blockModel.DOScale(1f, PopSeconds);
        }
        onInteractable?.Invoke(this);
    }

    /// <summary>The highlight material of a block that covers a buried construction.</summary>
    public void SetRefreshLerpMat()
    {
        string mat = LerpMaterialName();
        if (!blockModel.IsAlive() || mat.Length == 0) return;
        foreach (var r in blockModel.gameObject.GetComponents<MeshRenderer>()) r.SetMaterial(mat);
    }

    internal string LerpMaterialName()
    {
        var fx = EffectManager.instance;
        bool Has(ResType t) => dropItems.Exists(d => d.resType == t);
        if (blockType == BlockType.DIRT) return fx?.dirtLerpMat ?? "";
        if (Has(ResType.STONE)) return fx?.stoneLerpMat ?? "";
        if (Has(ResType.GOLD)) return fx?.goldLerpMat ?? "";
        if (Has(ResType.REDGEM)) return fx?.redGemLerpMat ?? "";
        if (Has(ResType.DIAMOND)) return fx?.diamondLerpMat ?? "";
        return fx?.stoneLerpMat ?? "";
    }
}
