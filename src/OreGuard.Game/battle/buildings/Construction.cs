using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A building on the map: home base, post stations, portals, mines, miner house, smithy, defence
/// centre, turrets, bomb decoy and graves. It lies buried until the blocks over it are dug away, then
/// the avatar can interact with it and buy its upgrade rows; a construction with forms is promoted
/// into stronger forms. Enemies damage it through <see cref="IHurt"/>; it writes one record into the
/// map record.
/// </summary>
public class Construction : StaticObject, IHurt
{
    /// <summary>The panel that shows this construction's rows; also selects discount, free upgrades and rebuild currency.</summary>
    public PanelType panelType;
    /// <summary>The panel that shows its promotion offers.</summary>
    public PanelType panelTypeRemote;
    public GameObject? cstrNameTxt;
    /// <summary>The buried-base marker, shown until unburied.</summary>
    public GameObject? cstrBase;
    public List<MeshRenderer> rendererList = new();
    public float basicHp;
    public float hp;
    /// <summary>The point ranged enemies aim at.</summary>
    public GameObject? underAttackCollider;
    public float rebuildBasePrice;
    public float rebuildExp;
    /// <summary>Holds the model; its first child is the model of a construction without forms.</summary>
    public Transform? modelFolder;
    /// <summary>Starts unburied and breaks every block that touches it.</summary>
    public bool builtDefault;
    /// <summary>Purchases still free of charge.</summary>
    public int freeUpgrade;
    /// <summary>Factor on every row price.</summary>
    public float discount = 1f;
    /// <summary>The avatar's dwell may start here and <see cref="Interact"/> does its work.</summary>
    public bool canInteract;
    /// <summary>Unburied and in service.</summary>
    public bool built;
    /// <summary>Destroyed and not yet visited.</summary>
    public bool destructed;
    /// <summary>Visited wreck awaiting a rebuild choice.</summary>
    public bool broken;
    /// <summary>Money spent on this construction, the base of the rebuild price.</summary>
    public float totalCost;
    /// <summary>Rows of a construction without forms.</summary>
    public List<UpgradeType> upgradeTypes = new();
    /// <summary>The current rows, in offer order.</summary>
    public Dictionary<UpgradeType, CurUpgradeInfo> properties = new();
    /// <summary>The rows as they were at destruction.</summary>
    public Dictionary<UpgradeType, CurUpgradeInfo> propertiesBefore = new();
    /// <summary>The catalogue entry of each row key.</summary>
    public Dictionary<UpgradeType, UpgradeInfo> upgradeInfos = new();
    /// <summary>Construction-specific actions of a row purchase, registered by subclasses in <see cref="Init"/>.</summary>
    public Dictionary<UpgradeType, Action> callbacks = new();
    /// <summary>Enemies that have chosen this construction as their target.</summary>
    public List<Enemy> enemies = new();
    public Vector3 initScale = Vector3.One;
    public event Action? OnDestructed;
    /// <summary>The material of the first renderer at <see cref="Init"/>, the intact look.</summary>
    public string initMat = "";
    public GameObject? cstrLight;
    /// <summary>Level of the current form (1 to 3).</summary>
    public int level;
    /// <summary>The first form; absent for a construction without forms.</summary>
    public CstrUnit? basicUnit;
    /// <summary>Floating text shown once when first built.</summary>
    public string buildHint = "";
    public bool hintPlayed;
    /// <summary>Purchases left before promotion is offered; may become negative.</summary>
    public int upgradesLeftForRemote;
    public CstrUnit? curUnit;
    public CstrUnit[] cstrUnits = Array.Empty<CstrUnit>();
    public bool hasPromote;
    public UpgradeType typeBefore;
    public int upgradeLeftBefore;
    /// <summary>The relic explosion, activated at destruction.</summary>
    public GameObject? explosion;
    public GameObject? destructedEffect;
    /// <summary>Forms by their type; the first form found for a type wins.</summary>
    public Dictionary<UpgradeType, CstrUnit> UnitsDic = new();

    // ---- level start and restore ----

    /// <summary>Level start of a new level.</summary>
    public void StartGame()
    {
        totalCost = 0f;
        hintPlayed = false;
        Init();
        if (basicUnit) SpawnUnit(basicUnit);
        else
        {
            hasPromote = false;
            GetIniProperties();
        }
        broken = false;
        built = false;
    }

    /// <summary>Map preparation: no rows yet, the grid location recorded.</summary>
    public override void ReadyToRun()
    {
        upgradeInfos.Clear();
        properties.Clear();
        base.ReadyToRun();
    }

    /// <summary>Level start and restore: grid location, scale and the forms under the construction.</summary>
    public override void Init()
    {
        base.Init();
        initScale = transform.localScale;
        cstrUnits = gameObject.GetComponentsInChildren<CstrUnit>(true);
        foreach (var u in cstrUnits)
        {
            UnitsDic.TryAdd(u.type, u);
            u.unit = this;
        }
    }

    /// <summary>Makes <paramref name="unit"/> the current form; its new rows join at their starting values.</summary>
    public void SpawnUnit(CstrUnit? unit)
    {
        if (unit is null) return;
        foreach (var t in unit.upgradeTypes) AddRow(t);
        upgradesLeftForRemote = unit.upgradesBeforePromote;
        if (curUnit.IsAlive()) curUnit.gameObject.SetActive(false);
        unit.gameObject.SetActive(true);
        curUnit = unit;
        hasPromote = unit.promoteCstrs.Count > 0;
        if (built) unit.OnUpgraded();
        else unit.gameObject.SetActive(false);
        level = unit.level;
    }

    /// <summary>The rows of a construction without forms, at their starting values.</summary>
    public void GetIniProperties()
    {
        foreach (var t in upgradeTypes)
        {
            if (upgradeInfos.ContainsKey(t)) continue;
            AddRow(t);
        }
    }

    void AddRow(UpgradeType type)
    {
        var key = RowKey(type);
        if (properties.ContainsKey(key)) return;
        var db = Database.instance ?? throw new InvalidOperationException("The designer tables are not loaded.");
        if (!db.upgradeInfos.TryGetValue(type, out var info))
            throw new DataException($"{name}: the upgrade table has no entry for {type}.");
        upgradeInfos[key] = info;
        properties[key] = new CurUpgradeInfo { value = info.valueRegular.GetIniValue(), cost = info.costRegular.GetIniValue() };
    }

    /// <summary>Gold and red-gem mine rows are kept under the stone-mine key of the same row.</summary>
    public static UpgradeType RowKey(UpgradeType type)
    {
        var n = type.ToString();
        if (!n.Contains("Mine", StringComparison.Ordinal)) return type;
        return Enum.Parse<UpgradeType>(n.Replace("GMine", "Mine", StringComparison.Ordinal).Replace("RMine", "Mine", StringComparison.Ordinal));
    }

    /// <summary>The value of a row.</summary>
    public float GetProperty(UpgradeType type) => properties[type].value;

    public bool CheckCanInteract() => canInteract;

    /// <summary>The offer rows: the form's level and the purchases left before promotion, then one row per
    /// upgrade in row order, each paying and raising its row when pressed.</summary>
    public List<UIUnitMessage> CreateDefaultMessages()
    {
        var list = new List<UIUnitMessage>
        {
            new IntParamMessage(level),
            new IntParamMessage(upgradesLeftForRemote),
        };
        foreach (var (key, row) in properties)
        {
            var m = new InteractionMessage { upgradeType = key };
            var info = upgradeInfos.TryGetValue(key, out var i) ? i : null;
            if (info is not null && row.level < info.maxLevel - 1)
            {
                m.cellType = freeUpgrade >= 1 ? CellType.Free : CellType.Standard;
                m.cost = Conv.Trunc(row.cost * discount);
                m.costType = info.costType;
                m.description = info.description;
                callbacks.TryGetValue(key, out var own);
                Action? form = curUnit.IsAlive() && curUnit.upgradeCallbacks.TryGetValue(key, out var f) ? f : null;
                var k = key;
                m.callback = () =>
                {
                    own?.Invoke();
                    form?.Invoke();
                    Purchase(k);
                };
            }
            else
            {
                m.cellType = CellType.MaxLevel;
                m.description = info?.description;
            }
            list.Add(m);
        }
        return list;
    }

    void Purchase(UpgradeType key)
    {
        var row = properties[key];
        var info = upgradeInfos[key];
        if (freeUpgrade >= 1) freeUpgrade--;
        else if (key != UpgradeType.MH_Adrenaline) totalCost += row.cost * discount;
        upgradesLeftForRemote--;
        row.value = info.valueRegular.GetNext(row.value);
        row.cost = info.costRegular.GetNext(row.cost);
        row.level++;
        Interact();
    }

    // ---- interaction ----

    public virtual void SetCanInteract() => canInteract = true;

    /// <summary>The outline highlight is on (the avatar stands at the building).</summary>
    public bool outlineOn;

    /// <summary>Switches the outline highlight while the avatar stands at the building.</summary>
    public void SetOutline(bool on) => outlineOn = on;

    /// <summary>Dispatches the avatar's interaction to the panel of the construction's state.</summary>
    public virtual void Interact() { }

    public virtual void InteractDestructed() { }

    public virtual void InteractBroken() { }

    public virtual void InteractResult() { }

    public virtual void Build() => built = true;

    // ---- battle and damage ----

    public virtual void StartBattle() { }

    public virtual void EndBattle() { }

    public virtual float TotalHp => basicHp;

    public virtual void Hurt(float damage) { }

    public void BeAimed(Enemy enemy)
    {
        if (!enemies.Contains(enemy)) enemies.Add(enemy);
    }

    public virtual void Destructed() => OnDestructed?.Invoke();

    public virtual void Recover() { }

    public virtual void NeverRecover() { }

    // ---- record ----

    public virtual CstrStorage SaveData() => new()
    {
        hp = hp, canInteract = canInteract, built = built, destructed = destructed, broken = broken,
        totalCost = totalCost, freeUpgrade = freeUpgrade, hintPlayed = hintPlayed,
        upgradesLeftForRemote = upgradesLeftForRemote, properties = properties, propertiesBefore = propertiesBefore,
        curUnit = curUnit ? curUnit!.type : 0,
    };

    /// <summary>Continued level: the construction as its record left it.</summary>
    public virtual void LoadData(CstrStorage? record)
    {
        if (record is null) return;
        hp = record.hp;
        canInteract = record.canInteract;
        built = record.built;
        destructed = record.destructed;
        broken = record.broken;
        totalCost = record.totalCost;
        freeUpgrade = record.freeUpgrade;
        hintPlayed = record.hintPlayed;
        Init();
        if (basicUnit)
        {
            basicUnit!.gameObject.SetActive(false);
            if (!UnitsDic.TryGetValue(record.curUnit, out var unit))
                throw new DataException($"{name}: the saved form {record.curUnit} is not among its forms.");
            SpawnUnit(unit);
        }
        else
        {
            hasPromote = false;
            GetIniProperties();
        }
        SetOutline(false);
        upgradesLeftForRemote = record.upgradesLeftForRemote;
        properties = record.properties;
        propertiesBefore = record.propertiesBefore;
        var db = Database.instance;
        foreach (var key in properties.Keys)
            if (!upgradeInfos.ContainsKey(key) && db is not null && db.upgradeInfos.TryGetValue(key, out var info))
                upgradeInfos[key] = info;
    }
}
