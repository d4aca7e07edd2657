using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The miner avatar: walks by the joystick (or the keys), slows down while it faces a block, keeps its
/// fighting and walking values, relays its animation events to its four action children and keeps its
/// place in "player.dat".
/// </summary>
public class Player : Component, IFixedUpdate, ISaver
{
    public const string SaveFile = "player.dat";

    public static Player? instance;

    /// <summary>Screen area of the landscape joystick.</summary>
    public GameObject? horizontalJoystickArea;
    /// <summary>Screen area of the portrait joystick.</summary>
    public GameObject? dynamicJoystickArea;

    public PlayerDig? playerDig;
    public PlayerAttack? playerAttack;
    public PlayerInteraction? playerInteraction;
    public PlayerUnlockChunk? playerUnlockChunk;

    public CharacterController? characterController;
    public Animator? playerAnim;
    /// <summary>Shown while the avatar can dig or interact.</summary>
    public bool outline;

    /// <summary>A pending teleport target; null when none (the world origin is a real target).</summary>
    public Vector3? overrideMove;

    public float moveSpeed = 20f;
    public float rotationSpeed = 20f;
    /// <summary>1, or the slow-down while the dig animation runs.</summary>
    public float diggingMoveSpeedFactor = 1f;
    public float atkFactor = 1f;
    public float atkSpeedFactor = 1f;
    /// <summary>Speed factor while the dig animation runs (set by its start event).</summary>
    public float diggingSlowFactor = 0.25f;
    public Transform? headHitEffectPos;
    /// <summary>The avatar faces a block within <see cref="stickyRayLength"/>.</summary>
    public bool isSticky;
    public float stickySpeed = 2f;
    public float stickyRayLength = 1f;
    public float stickyRayHeight = 1f;
    public bool canMove = true;
    /// <summary>Joystick deflections up to this length count as rest.</summary>
    public float deadZone = 0.1f;
    /// <summary>How visible the joystick area is while the stick rests.</summary>
    public float restAlpha = 0.03f;

    public static readonly string[] StepSounds = { "玩家行走1", "玩家行走2", "玩家行走3", "玩家行走4", "玩家行走5" };

    protected override void Awake()
    {
        instance = this;
        playerAnim ??= GetComponent<Animator>();
        characterController ??= GetComponent<CharacterController>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetInstance() => instance = this;


    // ---- derived values ----

    float SpeedBonus => SmithyValue(UpgradeType.BS_PSpeed) * (1f + MetaBonusManager.RelicValue(BonusType.黄油啤酒) / 100f) / 100f;

    public float MoveSpeed => isSticky ? stickySpeed : moveSpeed * diggingMoveSpeedFactor * SpeedBonus;
    public float RotationSpeed => rotationSpeed * SpeedBonus;
    public float AttackDamage => SmithyValue(UpgradeType.BS_PAtk) * atkFactor;
    public float AtkSpeed => SmithyValue(UpgradeType.BS_PAtkSpeed) * atkSpeedFactor / 100f;

    // ---- lifecycle ----

    public virtual void Init()
    {
        Log.Info("Player.Init");
        playerAnim ??= GetComponent<Animator>();
        characterController ??= GetComponent<CharacterController>();
        if (LevelManager.instance is { } lm)
        {
            lm.OnLevelUnload -= OnLevelUnload;
            lm.OnLevelUnload += OnLevelUnload;
            lm.OnContinueLevel -= LoadData;
            lm.OnContinueLevel += LoadData;
        }
        SaveManager.instance?.AddSaver(this);
    }

    void OnLevelUnload() => UpdateManager.instance?.RemoveFixedUpdate(this);

    /// <summary>A level starts or continues: movement runs and the four action children wake up.</summary>
    public void StartGame()
    {
        UpdateManager.instance?.AddFixedUpdate(this);
        if (playerDig.IsAlive()) playerDig.gameObject.SetActive(true);
        if (playerAttack.IsAlive()) playerAttack.gameObject.SetActive(true);
        if (playerInteraction.IsAlive()) playerInteraction.gameObject.SetActive(true);
        if (playerUnlockChunk.IsAlive()) playerUnlockChunk.gameObject.SetActive(true);
    }

    public void CloseJoystick()
    {
        canMove = false;
        SetAnimFlag("IsRun", false);
    }

    public void OpenJoystick() => canMove = true;

    // ---- every physics step ----

    public void MyFixedUpdate()
    {
        if (canMove) Move();
        bool canDig = playerDig.IsAlive() && playerDig.canDig;
        SetAnimFlag(HoldsRelicInHand() ? "IsDig" : "IsHeadDig", canDig);
        outline = canDig || (playerInteraction.IsAlive() && playerInteraction.canInteract);
        isSticky = FacesBlock();
    }

    void Move()
    {
        var t = transform;
        var p = t.position;
        if (p.Y > 0f) t.position = new Vector3(p.X, 0f, p.Z);

        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        var stick = new Vector3(h, 0f, v);
        float m = stick.Length();
        float dt = Time.deltaTime;

        if (m > deadZone && overrideMove is null)
        {
            FadeJoystickArea(0f, 0.9f, 0.2f);
            if (dynamicJoystickArea)
                foreach (var child in dynamicJoystickArea!.transform.Children) child.gameObject.SetActive(false);
            var d = stick / m;
            MoveController(d * MoveSpeed * dt);
            var look = QuaternionUtil.LookRotation(d);
            t.rotation = Quaternion.Slerp(t.rotation, look, MathF.Min(1f, RotationSpeed * dt));
            SetAnimFlag("IsRun", true);
        }
        else if (m <= deadZone)
        {
            FadeJoystickArea(restAlpha, 1f, 0.5f);
            SetAnimFlag("IsRun", false);
        }

        if (overrideMove is Vector3 target)
        {
            Teleport(target);
            overrideMove = null;
        }
    }

    GameObject? fadeArea;
    float fadeAlpha = -1f, fadeScale = -1f;

    /// <summary>The joystick area of the current orientation fades and scales toward the given look.</summary>
    void FadeJoystickArea(float alpha, float scale, float seconds)
    {
        var area = (SettingsManager.instance is { } s && s && s.isLandscape) ? horizontalJoystickArea : dynamicJoystickArea;
        if (!area.IsAlive()) return;
        // A new look replaces the running fade; asking again for the look already under way changes nothing.
        if (ReferenceEquals(area, fadeArea) && alpha == fadeAlpha && scale == fadeScale) return;
        fadeArea = area; fadeAlpha = alpha; fadeScale = scale;
        var group = area.GetComponent<CanvasGroup>();
        if (group.IsAlive()) { DOTween.Kill(group); group.DOFade(alpha, seconds); }
        DOTween.Kill(area.transform);
        area.transform.DOScale(scale, seconds);
    }

    // ---- saving ----

    public void SaveData()
    {
        if (GameController.gameState != GameState.Playing) return;
        var t = transform;
        SaveManager.SaveData(SaveFile, PlayerStorage.From(t.position, t.rotation));
    }

    public void LoadData()
    {
        bool stored = SaveManager.Exists(SaveFile);
        var s = SaveManager.LoadData<PlayerStorage>(SaveFile, CheckRecord);
        if (s is null)
        {
            // A record that could not be used leaves the avatar at the level's start, not wherever it stood.
            if (stored && Map.instance) Map.instance!.PutPlayer();
            return;
        }
        Teleport(s.Position);
        transform.rotation = s.Rotation;
    }

    /// <summary>The saved place lies on the level being continued.</summary>
    static void CheckRecord(PlayerStorage s, SaveCheck check)
    {
        var map = Map.instance;
        if (map.IsAlive() && map.grids.Count > 0)
            check.Require(map.ContainsPosition(s.Position), $"position {s.Position} is off the level");
    }

    // ---- animation event receivers ----

    public void PlayDigFx() { if (playerDig.IsAlive()) playerDig.PlayDigFx(); }

    public void PlayerAttack() { if (playerAttack.IsAlive()) playerAttack.OnAttackFrame(Conv.Trunc(AttackDamage)); }

    public void PlayerEndAttack() { if (playerAttack.IsAlive()) playerAttack.FinishAttack(); }

    public void PlayAttackFx() { if (playerAttack.IsAlive()) playerAttack.PlayAttackFx(); }

    public void PlayStepSound() => AudioManager.instance?.PlayAudio(StepSounds[GameRandom.Range(0, StepSounds.Length)]);

    public void PlayDigAudio() => AudioManager.instance?.PlayAudio("磕头1");

    public void StartDiggingSpeed() => diggingMoveSpeedFactor = diggingSlowFactor;

    public void ExitDiggingSpeed() => diggingMoveSpeedFactor = 1f;

    public void HeadHitFx() => ShowHeadHitFx(headHitEffectPos ? headHitEffectPos! : transform);

    public void ShowEquipTrail() { }

    public void CloseEquipTrail() { }

    // ---- links to neighbours ----

    /// <summary>The avatar's animator flag as last set.</summary>
    public bool GetAnimFlag(string flag) => playerAnim.IsAlive() && playerAnim.GetBool(flag);

    internal void SetAnimFlag(string flag, bool on) { if (playerAnim.IsAlive()) playerAnim.SetBool(flag, on); }

    internal void SetAnimTrigger(string trigger) { if (playerAnim.IsAlive()) playerAnim.SetTrigger(trigger); }

    /// <summary>The current value of one of the smithy's rows; a level always has its smithy.</summary>
    static float SmithyValue(UpgradeType row) =>
        (Blacksmith.instance ?? throw new InvalidOperationException("The level has no smithy.")).GetProperty(row);

    static bool HoldsRelicInHand() => PlayerEquipBonus.instance is { } e && e && e.playerHasBonusInHand;

    static void ShowHeadHitFx(Transform at) => EffectManager.instance?.InstantiateHeadHitFx(at);

    // ---- physics ----

    // The layers of blocks and constructions, named in the layer table.
    int stickyMask = -1;
    int StickyMask => stickyMask != -1 ? stickyMask : stickyMask = LayerMask.GetMask("Blocks", "Cstr");

    void MoveController(Vector3 delta)
    {
        var cc = characterController;
        if (cc.IsAlive() && cc.isActiveAndEnabled) cc.Move(delta);
        else transform.position += delta;
    }

    internal void Teleport(Vector3 target)
    {
        var cc = characterController;
        if (cc.IsAlive()) cc.enabled = false;
        transform.position = target;
        if (cc.IsAlive()) cc.enabled = true;
    }

    /// <summary>A block lies ahead of the avatar within the ray's length. Other colliders of a block
    /// (its enemy sensor) may come first along the ray; any block model or centre hit counts. The ray
    /// looks past what it hits a few times instead of collecting every hit, so the test, which runs
    /// in every physics step, allocates nothing.</summary>
    internal bool FacesBlock()
    {
        var t = transform;
        var origin = t.position + Vector3.UnitY * stickyRayHeight;
        var dir = t.forward;
        float left = stickyRayLength;
        for (int i = 0; i < StickyLookPast && left >= 0f; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, left, StickyMask)) return false;
            var c = hit.collider;
            if (c is not null && (c.CompareTag("BlockModel") || c.CompareTag("BlockCenter"))) return true;
            // Go on from just inside what was hit: a ray that starts inside a collider passes it.
            float step = hit.distance + 1e-3f;
            origin += dir * step;
            left -= step;
        }
        return false;
    }

    const int StickyLookPast = 8;
}
