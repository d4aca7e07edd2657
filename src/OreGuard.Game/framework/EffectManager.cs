using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;

namespace OreGuard.Game;

/// <summary>
/// The game's short visual effects. Each effect is a template with a shared pool; the Show operations
/// take a copy, place it and either give it back after a fixed time (timed on the game controller's
/// object) or hand it to the caller, who gives it back with the matching Return operation.
/// Also holds the materials blocks and constructions switch to, and plays the level's opening.
/// </summary>
public class EffectManager : Component
{
    public GameObject? coin, warCoin, bonusCell;
    public Pool? coinPool, warcoinPool, bonusCellPool, enemySpawnPool;
    public GameObject? playerEquipFx;
    /// <summary>Material names (see <see cref="MeshRenderer.SetMaterial"/>).</summary>
    public string buryMat = "", brokeMat = "", structMat = "";
    public GameObject? brokeFx, bombFx;
    public string normalMat = "";
    public GameObject? unlockFx, transportFx, instanCoinFx, destroyCoinFx, enemyBreakBlockFx, breakBlockFx,
        attackFx, attackFxLV2, attackFxLV3, hitFx, headHitFx, enemySpawnFx, golemSpinAttackFx,
        震撼EnvFx, 疾风EnvFx, 曙光EnvFx, 震撼HitFx, 疾风HitFx, 曙光HitFx, 曙光CureFx, 曙光EnhancePlayerFx;
    public Pool? unlockFxPool, enemyBreakBlockPool, playerEquipPool, bombFxPool, breakBlockFxPool, golemAttackFxPool,
        transportFxPool, attackFxPool, attackFx2Pool, attackFx3Pool, brokeFxPool, instanCoinPool, destroyCoinPool, headHitFxPool;
    public string stoneLerpMat = "", goldLerpMat = "", diamondLerpMat = "", redGemLerpMat = "", dirtLerpMat = "";
    /// <summary>The level's opening, played by <see cref="PlayActionDirector"/>.</summary>
    public OpeningDirector? director;
    public Pool? 震撼EnvFxPool, 疾风EnvFxPool, 曙光EnvFxPool, 震撼HitFxPool, 疾风HitFxPool, 曙光HitFxPool, 曙光CureFxPool, 曙光EnhancePlayerFxPool;

    public static EffectManager? instance;

    // Tuning of lifetimes and placements (template data).
    /// <summary>Seconds a short-lived effect stays before it goes back to its pool.</summary>
    public float fxLife = 3f;
    /// <summary>Seconds an attack swing stays.</summary>
    public float swingFxLife = 1f;
    /// <summary>Height above a turret head at which its aura effects float.</summary>
    public float envFxHeight = 5f;
    /// <summary>Tilt about the z axis (degrees) and scale per unit of splash of the explosive hit.</summary>
    public float shockHitTilt = 24.524f, shockHitScale = 0.4714f;

    /// <summary>Flying icons: the burst lasts a random time in [min, max], the flight likewise;
    /// the burst scatters within <see cref="iconBurstRadius"/>; the flight bends by up to
    /// <see cref="iconCurveSpread"/> (drawn once per call, in [-spread, spread)).</summary>
    public float iconBurstMin = 0.4f, iconBurstMax = 0.6f, iconFlightMin = 0.8f, iconFlightMax = 1.2f;
    public float iconBurstRadius = 200f;
    public int iconCurveSpread = 300;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the level's opening and ends the loader's black screen.</summary>
    public void PlayActionDirector()
    {
        if (director.IsAlive()) director.Play();
        if (SceneLoader.instance.IsAlive()) SceneLoader.instance.ExitBlackDrama();
    }

    /// <summary>Gets the shared pools of every effect; does nothing without a pool manager.</summary>
    public virtual void Init()
    {
        var ppm = PublicPoolManager.instance;
        if (!ppm.IsAlive()) return;
        Pool? Get(GameObject? t) => t is null ? null : ppm.GetPool(t);
        unlockFxPool = Get(unlockFx);
        enemySpawnPool = Get(enemySpawnFx);
        enemyBreakBlockPool = Get(enemyBreakBlockFx);
        playerEquipPool = Get(playerEquipFx);
        coinPool = Get(coin);
        warcoinPool = Get(warCoin);
        bonusCellPool = Get(bonusCell);
        bombFxPool = Get(bombFx);
        breakBlockFxPool = Get(breakBlockFx);
        golemAttackFxPool = Get(golemSpinAttackFx);
        transportFxPool = Get(transportFx);
        instanCoinPool = Get(instanCoinFx);
        destroyCoinPool = Get(destroyCoinFx);
        attackFxPool = Get(attackFx);
        attackFx2Pool = Get(attackFxLV2);
        attackFx3Pool = Get(attackFxLV3);
        brokeFxPool = Get(brokeFx);
        震撼EnvFxPool = Get(震撼EnvFx);
        疾风EnvFxPool = Get(疾风EnvFx);
        曙光EnvFxPool = Get(曙光EnvFx);
        震撼HitFxPool = Get(震撼HitFx);
        疾风HitFxPool = Get(疾风HitFx);
        曙光HitFxPool = Get(曙光HitFx);
        曙光CureFxPool = Get(曙光CureFx);
        曙光EnhancePlayerFxPool = Get(曙光EnhancePlayerFx);
        headHitFxPool = Get(headHitFx);
    }

    // ---- placing and timing --------------------------------------------------------------

    static GameObject? Take(Pool? pool, Vector3 pos, Quaternion rot) => pool?.CreateFromPool(pos, rot);

    /// <summary>Gives the copy back to its pool after <paramref name="seconds"/> of game time,
    /// timed on the game controller's object, which outlives levels.</summary>
    static void ReturnLater(Pool? pool, GameObject? go, float seconds)
    {
        if (pool is null || go is null) return;
        GameController.ReturnLater(pool, go, seconds);
    }

    GameObject? ShowTimed(Pool? pool, Vector3 pos, Quaternion rot, float life)
    {
        var go = Take(pool, pos, rot);
        ReturnLater(pool, go, life);
        return go;
    }

    void ShowTimed(Pool? pool, Vector3 pos, Quaternion rot, Vector3 scale, float life) =>
        ReturnLater(pool, pool?.CreateFromPool(pos, rot, scale), life);

    // ---- pooled effects -----------------------------------------------------------------

    public void ShowInstantiateCoinFx(Vector3 pos) => ShowTimed(instanCoinPool, pos, Quaternion.Identity, fxLife);

    public void DestroyCoinFx(Vector3 pos) => ShowTimed(destroyCoinPool, pos, Quaternion.Identity, fxLife);

    public void InstantiateUnlockFx(Vector3 pos) => ShowTimed(unlockFxPool, pos, QuaternionUtil.Euler(-90f, 0f, 0f), fxLife);

    public void InstantiateHeadHitFx(Transform t)
    {
        var go = headHitFxPool?.CreateFromPool();
        if (go is null) return;
        go.transform.SetParent(t, true);
        go.transform.localPosition = Vector3.Zero;
        ReturnLater(headHitFxPool, go, fxLife);
    }

    public void InstantiateEquipFx(Vector3 pos) => ShowTimed(playerEquipPool, pos, Quaternion.Identity, fxLife);

    public void PlayEnemyBreakBlockFx(Vector3 blockCenterPosition) =>
        ShowTimed(enemyBreakBlockPool, blockCenterPosition, Quaternion.Identity, fxLife);

    public void PlayTransportFx(Vector3 pos) => ShowTimed(transportFxPool, pos, Quaternion.Identity, fxLife);

    public GameObject? PlayerAttackFx(Vector3 initPos, Quaternion rotation, Vector3 scale) => Swing(attackFxPool, initPos, rotation, scale);
    public GameObject? PlayerAttackFx2(Vector3 initPos, Quaternion rotation, Vector3 scale) => Swing(attackFx2Pool, initPos, rotation, scale);
    public GameObject? PlayerAttackFx3(Vector3 initPos, Quaternion rotation, Vector3 scale) => Swing(attackFx3Pool, initPos, rotation, scale);

    GameObject? Swing(Pool? pool, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var go = pool?.CreateFromPool(pos, rot, scale);
        if (go is null) return null;
        go.transform.SetParent(transform, true);
        ReturnLater(pool, go, swingFxLife);
        return go;
    }

    public void ShowExplosionEffect(Vector3 transformPosition) => ShowTimed(bombFxPool, transformPosition, Quaternion.Identity, fxLife);

    public GameObject? ShowBrokeEffect(Vector3 transformPosition) => Take(brokeFxPool, transformPosition, Quaternion.Identity);

    public void ReturnBrokeEffect(GameObject? brokenEffect) => brokeFxPool?.ReturnPool(brokenEffect);

    public void ShowBreakBlockEffect(Transform t)
    {
        var go = Take(breakBlockFxPool, t.position, Quaternion.Identity);
        if (go is null) return;
        go.transform.SetParent(t, true);
        ReturnLater(breakBlockFxPool, go, fxLife);
    }

    public void ShowGolemSpinAttackFx(Transform t, float scale)
    {
        float yaw = (t.parent ?? t).eulerAngles.Y;
        ShowTimed(golemAttackFxPool, t.position, QuaternionUtil.Euler(90f, yaw, -90f), new Vector3(scale), fxLife);
    }

    public GameObject? Show震撼EnvFx(Transform t) => Take(震撼EnvFxPool, t.position + new Vector3(0f, envFxHeight, 0f), Quaternion.Identity);
    public void Return震撼EnvFx(GameObject? fx) => 震撼EnvFxPool?.ReturnPool(fx);

    public GameObject? Show疾风EnvFx(Transform t) => Take(疾风EnvFxPool, t.position + new Vector3(0f, envFxHeight, 0f), Quaternion.Identity);
    public void Return疾风EnvFx(GameObject? fx) => 疾风EnvFxPool?.ReturnPool(fx);

    public GameObject? Show曙光EnvFx(Transform t) => Take(曙光EnvFxPool, t.position, Quaternion.Identity);
    public void Return曙光EnvFx(GameObject? fx) => 曙光EnvFxPool?.ReturnPool(fx);

    public GameObject? Show曙光EnhancePlayerFx(Transform t) => Take(曙光EnhancePlayerFxPool, t.position, Quaternion.Identity);
    public void Return曙光EnhancePlayerFx(GameObject? fx) => 曙光EnhancePlayerFxPool?.ReturnPool(fx);

    public void Show曙光CureFx(Transform t) => ShowTimed(曙光CureFxPool, t.position, Quaternion.Identity, fxLife);

    public void Show震撼HitFx(Transform t, float scale) =>
        ShowTimed(震撼HitFxPool, t.position, QuaternionUtil.Euler(0f, 0f, shockHitTilt), new Vector3(scale * shockHitScale), fxLife);

    public void Show疾风HitFx(Transform t) => ShowTimed(疾风HitFxPool, t.position, Quaternion.Identity, fxLife);

    public void Show曙光HitFx(Transform t) => ShowTimed(曙光HitFxPool, t.position, Quaternion.Identity, fxLife);

    // ---- flying icons -------------------------------------------------------------------

    /// <summary>Flies <paramref name="num"/> coin (or war-coin) icons from <paramref name="startPos"/> to
    /// <paramref name="targetPos"/> under <paramref name="parent"/>; they keep flying during a pause.
    /// <paramref name="onFinish"/> runs once, when the last icon has arrived.</summary>
    public Sequence? ShowAwardEffect(bool isCoin, Vector3 startPos, Vector3 targetPos, Transform parent, int siblingIndex, int num, Action? onFinish) =>
        FlyIcons(isCoin ? coinPool : warcoinPool, null, startPos, targetPos, parent, siblingIndex, num, onFinish);

    /// <summary>Flies <paramref name="num"/> relic cards showing <paramref name="unit"/> (filled through the
    /// cards' own <see cref="IBonusCard.SetInfo"/>) like <see cref="ShowAwardEffect"/>.</summary>
    public Sequence? ShowShopBonusFlyInBagEffect(BonusUnit unit, Vector3 startPos, Vector3 targetPos, Transform parent, int siblingIndex, int num, Action? onFinish) =>
        FlyIcons(bonusCellPool, card => { foreach (var c in card.GetComponents<IBonusCard>()) c.SetInfo(unit); },
            startPos, targetPos, parent, siblingIndex, num, onFinish);

    Sequence? FlyIcons(Pool? pool, Action<GameObject>? setUp, Vector3 startPos, Vector3 targetPos, Transform parent,
        int siblingIndex, int num, Action? onFinish)
    {
        if (pool is null)
        {
            onFinish?.Invoke();
            return null;
        }
        var sequence = DOTween.Sequence();
        int a = GameRandom.Range(-iconCurveSpread, iconCurveSpread);
        for (int i = 0; i < num; i++)
        {
            var item = pool.CreateFromPool();
            setUp?.Invoke(item);
            item.SetActive(true);
            var t = item.transform;
            t.localScale = Vector3.One;
            t.SetParent(parent, false);
            if (siblingIndex != -1) t.SetSiblingIndex(siblingIndex);
            t.position = startPos;

            float burst = GameRandom.Range(iconBurstMin, iconBurstMax);
            sequence.Insert(0f, t.DOMove(startPos + InsideUnitSphere() * iconBurstRadius, burst));
            sequence.SetEase(Ease.OutSine);

            float flight = GameRandom.Range(iconFlightMin, iconFlightMax);
            var control = new Vector3(startPos.X + a, startPos.Y + a, startPos.Z);
            var path = EXDOBezier.DOBezier(t, startPos, control, targetPos, flight, () => pool.ReturnPool(item));
            if (path is not null) sequence.Insert(burst, path);
        }
        // Each icon only goes back to its pool on arrival; the caller hears once, at the very end.
        sequence.SetUpdate(true).OnComplete(() => onFinish?.Invoke());
        return sequence;
    }

    static Vector3 InsideUnitSphere() => GameRandom.onUnitSphere * MathF.Cbrt(GameRandom.value);
}
