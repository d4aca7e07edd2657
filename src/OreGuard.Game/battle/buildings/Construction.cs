using System.Globalization;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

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

    public const string DestroyedText = "该建筑已被摧毁";
    public const string BattleText = "战斗已开始";
    public const string BuriedText = "请先挖开掩埋该建筑的方块";
    public const string MaxLevelText = "已满级";
    /// <summary>The colour of the next value in a row text.</summary>
    public const string NextValueColor = "#B6D90D";
    /// <summary>Renderers on this layer keep their material when the construction changes its look.</summary>
    public const int KeepMaterialLayer = 14;
    const float BaseShrinkSeconds = 0.5f, BumpSeconds = 0.25f, BumpScale = 1.1f;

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
            SetModelRenderers(false);
        }
        broken = false;
        built = false;
        SetOutline(false);
        var free = panelType switch
        {
            PanelType.Cstr_Turret => (BonusType?)BonusType.哈尔的移动炮塔,
            PanelType.Cstr_StoneMine => BonusType.石头宝矿,
            PanelType.Cstr_GoldMine => BonusType.黄金宝矿,
            PanelType.Cstr_RedGemMine => BonusType.红水晶宝矿,
            _ => null,
        };
        if (free is { } kind) freeUpgrade = Conv.Trunc(MetaBonusManager.RelicValue(kind));
        SetActive(cstrNameTxt, false);
        SetActive(cstrLight, false);
        SetActive(cstrBase, true);
        if (builtDefault) SetCanInteract();
    }

    /// <summary>Map preparation: no rows yet, the grid location recorded.</summary>
    public override void ReadyToRun()
    {
        upgradeInfos.Clear();
        properties.Clear();
        base.ReadyToRun();
    }

    /// <summary>Level start and restore: grid location, scale, renderers, discount and the forms under the construction.</summary>
    public override void Init()
    {
        base.Init();
        initScale = transform.localScale;
        rendererList.Clear();
        if (modelFolder.IsAlive()) rendererList.AddRange(modelFolder.gameObject.GetComponentsInChildren<MeshRenderer>(true));
        initMat = rendererList.Count > 0 ? rendererList[0].material : "";
        switch (panelType)
        {
            case PanelType.Cstr_Turret: discount = 1f + 0.5f * EquippedCount(BonusType.防御塔诅咒); break;
            case PanelType.Cstr_StoneMine or PanelType.Cstr_GoldMine or PanelType.Cstr_RedGemMine:
                discount = 1f + 0.5f * EquippedCount(BonusType.矿井诅咒); break;
            case PanelType.Cstr_MineralHome: discount = 1f - MetaBonusManager.RelicValue(BonusType.矿工古书) / 100f; break;
            case PanelType.Cstr_Smithy: discount = 1f - MetaBonusManager.RelicValue(BonusType.铁匠古书) / 100f; break;
        }
        cstrUnits = gameObject.GetComponentsInChildren<CstrUnit>(true);
        foreach (var u in cstrUnits)
        {
            UnitsDic.TryAdd(u.type, u);
            u.unit = this;
        }
        CheckCatalogue();
    }

    static int EquippedCount(BonusType kind)
    {
        var m = MetaBonusManager.instance;
        if (!m.IsAlive()) return 0;
        int n = 0;
        foreach (var u in m.equips) if (u.type == kind) n++;
        return n;
    }

    // Every row, form and promotion target the construction can offer must be in the catalogue and
    // every target must be one of its forms: found at level start rather than when the player pays.
    void CheckCatalogue()
    {
        var db = Database.instance;
        if (db is null) return;
        void Need(UpgradeType t, string what)
        {
            if (!db.upgradeInfos.ContainsKey(t)) throw new DataException($"{name}: {what} {t} has no entry in the upgrade table.");
        }
        foreach (var t in upgradeTypes) Need(t, "the row");
        foreach (var u in cstrUnits)
        {
            Need(u.type, "the form");
            foreach (var t in u.upgradeTypes) Need(t, "the row");
            foreach (var t in u.promoteCstrs)
            {
                Need(t, "the promotion target");
                if (!UnitsDic.ContainsKey(t)) throw new DataException($"{name}: the promotion target {t} of {u.type} is not among its forms.");
            }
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
        else
        {
            SetRendererState(unit.transform, false);
            unit.gameObject.SetActive(false);
        }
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

    // The catalogue kind behind a row key: the row this construction or one of its forms lists under
    // that key (a gold mine's Mine_Mineral row is its GMine_Mineral entry), else the key itself.
    UpgradeType CatalogueKind(UpgradeType key)
    {
        foreach (var t in upgradeTypes) if (RowKey(t) == key) return t;
        foreach (var u in cstrUnits)
            foreach (var t in u.upgradeTypes) if (RowKey(t) == key) return t;
        return key;
    }

    /// <summary>The value of a row.</summary>
    public float GetProperty(UpgradeType type) => properties[type].value;

    public bool CheckCanInteract() => canInteract;

    // ---- looks ----

    /// <summary>Switches every renderer under <paramref name="t"/> on or off.</summary>
    public static void SetRendererState(Transform t, bool on)
    {
        foreach (var r in t.gameObject.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = on;
    }

    /// <summary>Gives every renderer of the model the named material, except those on the keep-material layer.</summary>
    public void SetRenderer(string material)
    {
        foreach (var r in rendererList)
            if (r && r.gameObject.layer != KeepMaterialLayer) r.SetMaterial(material);
    }

    // The model of a construction without forms is the first child of the model folder.
    void SetModelRenderers(bool on)
    {
        if (modelFolder.IsAlive() && modelFolder.childCount > 0) SetRendererState(modelFolder.GetChild(0), on);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>The outline highlight is on (the avatar stands at the building).</summary>
    public bool outlineOn;

    /// <summary>Switches the outline highlight: on the current form once it can be promoted or is a last
    /// form, otherwise on the construction itself.</summary>
    public void SetOutline(bool on)
    {
        outlineOn = on;
        if (!on)
        {
            foreach (var o in gameObject.GetComponentsInChildren<Outline>(true)) o.enabled = false;
            return;
        }
        var holder = (hasPromote || level == 3) && curUnit ? curUnit!.gameObject : gameObject;
        if (holder.GetComponent<Outline>() is { } outline) outline.enabled = true;
    }

    /// <summary>The bump: up to 1.1 times the scale in real time, back in game time.</summary>
    public void PlayInteractionAnim()
    {
        var t = transform;
        var s = initScale;
        DOTween.Kill(t);
        t.localScale = s;
        t.DOScale(s * BumpScale, BumpSeconds).SetUpdate(true).OnComplete(() => { if (t) t.DOScale(s, BumpSeconds); });
    }

    // ---- unburying and building ----

    /// <summary>Unburied: the construction shows, builds and can be interacted with.</summary>
    public virtual void SetCanInteract()
    {
        if (!canInteract)
        {
            EffectManager.instance?.InstantiateUnlockFx(transform.position);
            PlayInteractionAnim();
        }
        canInteract = true;
        SetActive(cstrNameTxt, true);
        if (!destructed) SetRenderer(initMat);
        if (cstrBase)
        {
            var marker = cstrBase!;
            marker.transform.DOScale(0f, BaseShrinkSeconds).OnComplete(() => { if (marker) marker.SetActive(false); });
        }
        AudioManager.PlayAudio("建造建筑");
        if (hasPromote && curUnit)
        {
            SetRendererState(curUnit!.transform, true);
            curUnit.gameObject.SetActive(true);
        }
        else if (curUnit)
        {
            // A last form shows itself the same way.
            SetRendererState(curUnit!.transform, true);
            curUnit.gameObject.SetActive(true);
        }
        else SetModelRenderers(true);
        Build();
    }

    /// <summary>In service: full hit points, the light on, the form's effects applied.</summary>
    public virtual void Build()
    {
        built = true;
        if (!destructed)
        {
            hp = TotalHp;
            SetActive(cstrLight, true);
        }
        if (curUnit.IsAlive()) curUnit.OnUpgraded();
        if (!string.IsNullOrEmpty(buildHint) && !hintPlayed)
        {
            HintManager.instance?.ShowText(buildHint);
            hintPlayed = true;
        }
        if (EnemyManager.instance is { battleState: true } em)
        {
            StartBattle();
            em.ReSelectTarget();
        }
    }

    // ---- interaction ----

    /// <summary>The avatar's dwell: the panel of the construction's state, or why there is none.</summary>
    public virtual void Interact()
    {
        if (Map.instance is { gameOver: true }) return;
        if (canInteract)
        {
            if (destructed) InteractDestructed();
            if (broken) InteractBroken();
            else InteractResult();
        }
        else if (destructed) HintManager.instance?.ShowText(DestroyedText);
        else if (EnemyManager.instance is { battleState: true }) HintManager.instance?.ShowText(BattleText);
        else HintManager.instance?.ShowText(BuriedText);
        PlayInteractionAnim();
    }

    /// <summary>First visit of a wreck: it stands again as scaffolding in its basic form, with full hit
    /// points, and waits for the rebuild choice.</summary>
    public virtual void InteractDestructed()
    {
        destructed = false;
        broken = true;
        EffectManager.instance?.InstantiateUnlockFx(transform.position);
        AudioManager.PlayAudio("建造建筑");
        ReturnWreckEffect();
        if (basicUnit) SpawnUnit(basicUnit);
        if (EffectManager.instance is { } fx && !string.IsNullOrEmpty(fx.structMat)) SetRenderer(fx.structMat);
        RecoverHp();
        SetActive(cstrLight, true);
    }

    /// <summary>The rebuild offers: a free plain rebuild and a full rebuild priced by the money spent; a
    /// construction that cost nothing is rebuilt fully at once and shows its rows.</summary>
    public virtual void InteractBroken()
    {
        if (totalCost <= 0f)
        {
            Recover();
            InteractResult();
            return;
        }
        var db = Database.instance;
        var currency = RebuildCurrency;
        var list = new List<UIUnitMessage>
        {
            new InteractionMessage
            {
                upgradeType = UpgradeType.Rebuild, cost = 0, costType = currency,
                description = CatalogueText(db, UpgradeType.Rebuild), callback = NeverRecover,
            },
            new InteractionMessage
            {
                upgradeType = UpgradeType.FullRebuild, cost = Conv.Trunc(FullRebuildPrice(totalCost, rebuildBasePrice, rebuildExp)),
                costType = currency, description = CatalogueText(db, UpgradeType.FullRebuild), callback = Recover,
            },
        };
        UIController.instance?.ReceiveInteraction(PanelType.Cstr_Recover, list);
    }

    /// <summary>Turrets, the smithy and the defence centre are rebuilt for war coins, the rest for coins.</summary>
    public ResType RebuildCurrency => panelType is PanelType.Cstr_Turret or PanelType.Cstr_Smithy or PanelType.Cstr_DefendCenter
        ? ResType.WARCOIN : ResType.COIN;

    /// <summary>The full rebuild price: the money spent up to the base price, above it the base times
    /// (spent / base) to the exponent.</summary>
    public static float FullRebuildPrice(float spent, float basePrice, float exponent) =>
        spent <= basePrice ? spent : basePrice * MathF.Pow(spent / basePrice, exponent);

    protected static string CatalogueText(Database? db, UpgradeType type) =>
        db is not null && db.upgradeInfos.TryGetValue(type, out var info) ? info.description : "";

    /// <summary>Gives the wreck effect back to its pool, when one is shown.</summary>
    protected void ReturnWreckEffect()
    {
        if (destructedEffect.IsAlive()) EffectManager.instance?.ReturnBrokeEffect(destructedEffect);
        destructedEffect = null;
    }

    /// <summary>Light on or off, when the construction has one.</summary>
    protected void SetLight(bool on) => SetActive(cstrLight, on);

    /// <summary>The promotion offers once they are due, otherwise the rows.</summary>
    public virtual void InteractResult()
    {
        var ui = UIController.instance;
        if (!ui.IsAlive()) return;
        if (hasPromote && upgradesLeftForRemote <= 0) ui.ReceiveInteraction(panelTypeRemote, CreatePromoteMessages());
        else ui.ReceiveInteraction(panelType, CreateDefaultMessages());
    }

    /// <summary>The offer rows: the form's level and the purchases left before promotion, then one row per
    /// upgrade in row order.</summary>
    public List<UIUnitMessage> CreateDefaultMessages()
    {
        var list = new List<UIUnitMessage>();
        foreach (var (key, row) in properties)
        {
            var info = upgradeInfos[key];
            var m = new InteractionMessage { upgradeType = key };
            if (row.level < info.maxLevel - 1)
            {
                m.cellType = freeUpgrade >= 1 ? CellType.Free : CellType.Standard;
                m.cost = Conv.Trunc(row.cost * discount);
                m.costType = info.costType;
                m.description = ParseDescription(key);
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
                m.description = ParseMaxLevelDesc(key);
            }
            list.Add(m);
        }
        list.Insert(0, new IntParamMessage(upgradesLeftForRemote));
        list.Insert(0, new IntParamMessage(level));
        return list;
    }

    /// <summary>The row purchase: the free count or the money spent, the promotion count, then the row
    /// advances and the panel is sent again.</summary>
    void Purchase(UpgradeType key)
    {
        if (!properties.TryGetValue(key, out var row) || !upgradeInfos.TryGetValue(key, out var info)) return;
        if (freeUpgrade >= 1) freeUpgrade--;
        else if (key != UpgradeType.MH_Adrenaline) totalCost += row.cost * discount;
        upgradesLeftForRemote--;
        row.value = info.valueRegular.GetNext(row.value);
        row.cost = info.costRegular.GetNext(row.cost);
        row.level++;
        Interact();
    }

    /// <summary>The promotion offers of the current form, at the promotion relic's price.</summary>
    public List<UIUnitMessage> CreatePromoteMessages()
    {
        var list = new List<UIUnitMessage>();
        var db = Database.instance;
        if (curUnit && db is not null)
        {
            float factor = 1f - MetaBonusManager.RelicValue(BonusType.进阶药水) / 100f;
            foreach (var target in curUnit!.promoteCstrs)
            {
                // A target that cannot be reached is not offered, so nothing is charged for it.
                if (!db.upgradeInfos.TryGetValue(target, out var info) || !UnitsDic.ContainsKey(target))
                {
                    Log.Error($"{name}: the promotion target {target} is not one of its forms or not in the upgrade table.");
                    continue;
                }
                var m = new InteractionMessage
                {
                    upgradeType = target,
                    cost = Conv.Trunc(info.costRegular.iniValue * factor),
                    costType = info.costType,
                    description = info.description,
                };
                var t = target;
                m.callback = () => Promote(t, m);
                list.Add(m);
            }
        }
        list.Insert(0, new IntParamMessage(level));
        return list;
    }

    void Promote(UpgradeType target, InteractionMessage message)
    {
        if (!UnitsDic.TryGetValue(target, out var unit)) return;
        totalCost += message.cost;
        if (curUnit.IsAlive()) curUnit.OnDestructed();
        SpawnUnit(unit);
        SetOutline(true);
        EffectManager.instance?.InstantiateUnlockFx(transform.position);
        AudioManager.PlayAudio("建筑进阶");
    }

    /// <summary>The row text with its current and next value, or the catalogue text of a kind it has no row of.</summary>
    public string ParseDescription(UpgradeType type)
    {
        var db = Database.instance;
        if (!properties.TryGetValue(type, out var row))
            return db is not null && db.upgradeInfos.TryGetValue(type, out var entry) ? entry.description : "";
        var info = upgradeInfos[type];
        string from = Conv.Trunc(row.value).ToString(CultureInfo.InvariantCulture) + " ";
        string to = " <color=\"" + NextValueColor + "\"><b>" +
            Conv.Trunc(info.valueRegular.GetNext(row.value)).ToString(CultureInfo.InvariantCulture) + "</b></color>";
        return info.description.Replace("<from>", from, StringComparison.Ordinal).Replace("<to>", to, StringComparison.Ordinal);
    }

    /// <summary>The row text of a row at its last level.</summary>
    public string ParseMaxLevelDesc(UpgradeType type)
    {
        var d = upgradeInfos.TryGetValue(type, out var info) ? info.description : "";
        return d.Replace("<from>-><to>", MaxLevelText, StringComparison.Ordinal).Replace("<from>%-><to>%", MaxLevelText, StringComparison.Ordinal);
    }

    // ---- battle and damage ----

    public virtual void StartBattle()
    {
        enemies.Clear();
        hp = TotalHp;
        canInteract = panelType == PanelType.Cstr_Portal && !destructed;
    }

    public virtual void EndBattle()
    {
        if (built) canInteract = true;
        enemies.Clear();
        RecoverHp();
    }

    public void RecoverHp()
    {
        if (destructed || hp >= TotalHp) return;
        HealthBarManager.instance?.FullRecover(this, hp, TotalHp);
        hp = TotalHp;
    }

    /// <summary>Hit points at full health: the base raised by the construction hit-point relic.</summary>
    public virtual float TotalHp => MetaBonusManager.instance ? basicHp * (1f + MetaBonusManager.RelicValue(BonusType.振金小盾牌) / 100f) : basicHp;

    public virtual void Hurt(float damage)
    {
        if (destructed) return;
        float old = hp;
        hp -= damage;
        if (hp <= 0f)
        {
            HealthBarManager.instance?.Release(this);
            Destructed();
            return;
        }
        HealthBarManager.instance?.ChangeHp(this, Conv.Trunc(hp), Conv.Trunc(old), Conv.Trunc(TotalHp), true);
        AudioManager.PlayAudio("建筑受击");
    }

    public void BeAimed(Enemy enemy)
    {
        if (!enemies.Contains(enemy)) enemies.Add(enemy);
    }

    /// <summary>Destroyed: the wreck, enemies that aimed here look elsewhere, the rows saved and set back to their start.</summary>
    public virtual void Destructed()
    {
        if (destructed) return;
        destructed = true;
        if (EffectManager.instance is { } fx && !string.IsNullOrEmpty(fx.brokeMat)) SetRenderer(fx.brokeMat);
        var aimed = enemies.ToArray();
        enemies.Clear();
        foreach (var e in aimed) if (e) e.SearchTarget();
        enemies.Clear();
        OnDestructed?.Invoke();
        // Every form withdraws its effects at destruction, a last form too (a wreck buffs and heals
        // nothing); a rebuild makes a form current again, which applies them once more.
        if (built && curUnit.IsAlive()) curUnit.OnDestructed();
        HealthBarManager.instance?.Release(this);
        AudioManager.PlayAudio("建筑摧毁");
        SetActive(cstrLight, false);
        destructedEffect = EffectManager.instance?.ShowBrokeEffect(transform.position);
        propertiesBefore.Clear();
        foreach (var (k, row) in properties) propertiesBefore[k] = row.Clone();
        if (basicUnit)
        {
            upgradeLeftBefore = upgradesLeftForRemote;
            if (curUnit) typeBefore = curUnit!.type;
        }
        if (MetaBonusManager.RelicValue(BonusType.砰砰博士的炸弹) > 0f && explosion) explosion!.SetActive(true);
        foreach (var (k, row) in properties)
            if (upgradeInfos.TryGetValue(k, out var info))
            {
                row.value = info.valueRegular.GetIniValue();
                row.cost = info.costRegular.GetIniValue();
                row.level = 0;
            }
        HintManager.instance?.ShowWarningText("建筑已被摧毁！");
    }

    /// <summary>Full rebuild: the form, the purchases left before promotion and the rows it had when it
    /// was destroyed come back.</summary>
    public virtual void Recover()
    {
        if (!broken && !destructed) return;
        // A visited wreck stands in its basic form with that form's effects on; they are withdrawn
        // before the saved form takes over (an unvisited wreck's form withdrew its own at destruction).
        bool formOn = broken && !destructed;
        destructed = false;
        broken = false;
        EffectManager.instance?.InstantiateUnlockFx(transform.position);
        ReturnWreckEffect();
        AudioManager.PlayAudio("建造建筑");
        SetRenderer(initMat);
        if (formOn && curUnit.IsAlive()) curUnit.OnDestructed();
        // The snapshot's rows in their order (a row it lacks keeps its start values), then the saved
        // form applies its effects to them.
        var rows = new Dictionary<UpgradeType, CurUpgradeInfo>();
        foreach (var (k, row) in propertiesBefore) rows[k] = row.Clone();
        foreach (var (k, row) in properties) rows.TryAdd(k, row);
        properties = rows;
        if (basicUnit)
        {
            // A record without the form at destruction (or naming no form of this construction) brings
            // back the form it stands in.
            bool known = UnitsDic.TryGetValue(typeBefore, out var unit);
            if (!known) unit = curUnit ?? basicUnit;
            int left = known ? upgradeLeftBefore : upgradesLeftForRemote;
            SpawnUnit(unit);
            upgradesLeftForRemote = left;
        }
        SetLight(true);
    }

    /// <summary>Plain rebuild: the construction stays in its basic form with its rows at their start.</summary>
    public virtual void NeverRecover()
    {
        broken = false;
        destructed = false;
        AudioManager.PlayAudio("建造建筑");
        SetRenderer(initMat);
        propertiesBefore.Clear();
    }

    // ---- record ----

    public virtual CstrStorage SaveData()
    {
        var s = new CstrStorage();
        FillStorage(s);
        return s;
    }

    /// <summary>Writes the construction's own fields into a record (extended records call it too).</summary>
    protected void FillStorage(CstrStorage s)
    {
        s.hp = hp; s.canInteract = canInteract; s.built = built; s.destructed = destructed; s.broken = broken;
        s.totalCost = totalCost; s.freeUpgrade = freeUpgrade; s.hintPlayed = hintPlayed;
        s.upgradesLeftForRemote = upgradesLeftForRemote; s.properties = properties; s.propertiesBefore = propertiesBefore;
        s.curUnit = curUnit ? curUnit!.type : 0;
        s.typeBefore = typeBefore;
        s.upgradeLeftBefore = upgradeLeftBefore;
    }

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
            // A wreck's form withdraws the effects it has just applied, as at destruction.
            if (destructed && built) unit.OnDestructed();
        }
        else
        {
            hasPromote = false;
            GetIniProperties();
            SetModelRenderers(built);
        }
        SetOutline(false);
        upgradesLeftForRemote = record.upgradesLeftForRemote;
        properties = record.properties ?? new();
        propertiesBefore = record.propertiesBefore ?? new();
        typeBefore = record.typeBefore;
        upgradeLeftBefore = record.upgradeLeftBefore;
        var db = Database.instance;
        foreach (var key in properties.Keys)
        {
            if (upgradeInfos.ContainsKey(key) || db is null) continue;
            var kind = CatalogueKind(key);
            if (!db.upgradeInfos.TryGetValue(kind, out var info))
                throw new DataException($"{name}: the saved row {key} has no entry in the upgrade table.");
            upgradeInfos[key] = info;
        }
        SetActive(cstrNameTxt, built);
        SetActive(cstrLight, built);
        SetActive(cstrBase, !built);
        if (destructed || broken)
        {
            // A wreck, or a visited one waiting for its rebuild choice: the wreck look, no light.
            if (EffectManager.instance is { } fx && !string.IsNullOrEmpty(fx.brokeMat)) SetRenderer(fx.brokeMat);
            SetActive(cstrLight, false);
            if (destructed) destructedEffect = EffectManager.instance?.ShowBrokeEffect(transform.position);
        }
    }
}
