/*
 * Digs blocks and mines for the avatar. Trigger contacts fill blocksInRange, and SetTarget picks
 * curBlock, opens the ring and registers for fixed updates. From there two paths run side by side:
 * MyFixedUpdate only moves the ring, while PlayDigFx, one call per hit, takes the block's hit
 * points and moves on to another block when this one breaks. DigMine starts the other mode, in
 * which MyFixedUpdate itself yields ore whenever the ring fills. Both modes share canDig,
 * highLightLightCD and the canvas, and closing the canvas also ends the fixed updates.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The avatar's dig child. Keeps the blocks whose centres touch its trigger, digs one diggable block at
/// a time with one hit per dig event of the avatar's animation, shows the progress ring over the avatar,
/// and in a mine produces the mine's ore on a timer instead.
/// </summary>
public class PlayerDig : Component, IFixedUpdate
{
    public bool canDig;
    /// <summary>
    /// Kept in order of arrival, which Retarget relies on; blocks that are not yet diggable are
    /// listed too.
    /// </summary>
    public List<Block> blocksInRange = new();
    public Block? curBlock;
    /// <summary>The mine being dug inside.</summary>
    public Mine? currentMine;
    public ResType currentMineType;
    /// <summary>The ring display over the avatar; its first child scales in.</summary>
    public GameObject? digCanvas;
    /// <summary>The ring; its fill amount shows the progress.</summary>
    public Image? highLightFrame;
    /// <summary>
    /// Seconds since the last hit while a block is the target, but a fraction from 0 to 1 of the
    /// next ore while in a mine.
    /// </summary>
    public float highLightLightCD;
    /// <summary>The ore icon inside the ring.</summary>
    public Image? digIconImg;
    public Sprite? stoneIcon, goldIcon, diamondIcon, gemIcon;
    public GameObject? digFx;
    public Pool? digFxPool;
    public float digPower = 1f;

    LevelActionHooks? levelHooks;

    /// <summary>
    /// The getter adds the relic's percentage, the setter stores the bare base: with a relic value
    /// of 20, setting 1 reads back as 1.2. Writing a read value back would therefore compound the
    /// bonus.
    /// </summary>
    public float DigPower { get => digPower * (1f + MetaBonusManager.RelicValue(BonusType.史蒂夫的铁镐) / 100f); set => digPower = value; }

    protected override void Start()
    {
        // Falls back on the sprite already assigned when the resource manager offers no icon.
        stoneIcon = ResIcon(ResType.STONE) ?? stoneIcon;
        goldIcon = ResIcon(ResType.GOLD) ?? goldIcon;
        diamondIcon = ResIcon(ResType.DIAMOND) ?? diamondIcon;
        gemIcon = ResIcon(ResType.REDGEM) ?? gemIcon;
        if (digFx is not null && PublicPoolManager.instance is { } ppm) digFxPool = ppm.GetPool(digFx);
        if (levelHooks is null && LevelManager.instance is { } lm)
            levelHooks = new LevelActionHooks(lm, StopDig, RestartDig, () => { StopDig(); ExitDigMine(); });
    }


    // ---- contacts ----

    static Block? BlockOf(Collider other)
    {
        if (!other.CompareTag("BlockCenter")) return null;
        var parent = other.transform.parent;
        if (parent is null) return null;
        var block = parent.gameObject.GetComponent<Block>();
        return block ? block : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var block = BlockOf(other);
        if (block is null || block.blockType == BlockType.BLACK) return;
        blocksInRange.Add(block);
        // A block that can't be dug yet calls SetTarget itself once it becomes interactable; a
        // diggable one is taken only if nothing is being dug, so passing blocks don't steal the
        // target.
        if (!block.interactable) block.onInteractable += SetTarget;
        else if (!curBlock) SetTarget(block);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var block = BlockOf(other);
        if (block is null) return;
        SetOutline(block, false);
        blocksInRange.Remove(block);
        if (!block.interactable) block.onInteractable -= SetTarget;
        // Leaving a block other than the target must not disturb the dig in progress.
        if (!ReferenceEquals(block, curBlock)) return;
        if (!Retarget()) DropTarget();
    }

    /// <summary>Nothing is dug any more: the ring closes and its progress starts over.</summary>
    void DropTarget()
    {
        canDig = false;
        curBlock = null;
        CloseDigCanvas();
        highLightLightCD = 0f;
    }

    /// <summary>The most recently arrived diggable block still standing becomes the target.</summary>
    bool Retarget()
    {
        // Runs backwards so that the newest block wins and RemoveAt doesn't make the loop skip an
        // entry.
        for (int i = blocksInRange.Count - 1; i >= 0; i--)
        {
            var b = blocksInRange[i];
            if (!b) { blocksInRange.RemoveAt(i); continue; }
            if (b.interactable) { SetTarget(b); return true; }
        }
        return false;
    }

    /// <summary>
    /// Reached from a new contact, from Retarget and from a block's onInteractable. The old
    /// target's outline goes off first, so the highlight moves with the target, and the ring's
    /// timer restarts.
    /// </summary>
    public void SetTarget(Block block)
    {
        if (curBlock.IsAlive()) SetOutline(curBlock, false);
        UpdateManager.instance?.AddFixedUpdate(this);
        SetOutline(block, true);
        canDig = true;
        curBlock = block;
        UpdateDigCanvas();
        LevelActionHooks.PopIn(digCanvas, 0.5f, 0.5f);
        highLightLightCD = 0f;
    }

    // ---- ring ----

    public void UpdateDigCanvas()
    {
        if (!canDig) { CloseDigCanvas(); return; }
        if (curBlock.IsAlive()) ShowIcon(IconOf(curBlock.blockType));
    }

    public void CloseDigCanvas()
    {
        digCanvas?.SetActive(false);
        // Ends MyFixedUpdate as well as hiding the ring; SetTarget or DigMine must register again
        // before progress moves.
        UpdateManager.instance?.RemoveFixedUpdate(this);
    }

    /// <summary>The ore icon of a block type; null for the types that show none.</summary>
    public static ResType? IconOf(BlockType t) => t switch
    {
        BlockType.STONE => ResType.STONE,
        BlockType.HalfGold or BlockType.GOLD => ResType.GOLD,
        BlockType.HALFREDGEM or BlockType.REDGEM => ResType.REDGEM,
        BlockType.HALFDIAMOND or BlockType.DIAMOND or BlockType.Chest => ResType.DIAMOND,
        _ => null,
    };

    public void MyFixedUpdate()
    {
        if (!canDig) return;
        float dt = Time.deltaTime;
        // A live target block takes precedence over the mine, whose progress stands still
        // meanwhile.
        if (curBlock)
        {
            highLightLightCD += dt;
            var b = curBlock!;
            // Damage done so far plus an estimate of 2 * DigPower per second since the last hit.
            // With 10 hit points, 6 left, DigPower 1 and 0.5 s gone, the fill is (4 + 1) / 10 =
            // 0.5. It is display only; the block loses nothing here.
            if (b.interactable)
                SetRing(MathF.Min(1f, (b.blockHp - b.blockCurrentHp + 2f * DigPower * highLightLightCD) / b.blockHp));
        }
        else if (currentMine)
        {
            ShowIcon(currentMineType);
            // The speed is a percentage of the ring per second: 50 adds 0.5 per second, so an ore
            // comes about every 2 s.
            highLightLightCD += currentMine!.GetProperty(UpgradeType.Mine_DigSpeed) * dt * 0.01f;
            SetRing(highLightLightCD);
            if (highLightLightCD >= 1f)
            {
                currentMine!.InstantiateOre(transform);
                highLightLightCD = 0f;
            }
        }
    }

    void SetRing(float fill) { if (highLightFrame.IsAlive()) highLightFrame.fillAmount = fill; }

    void ShowIcon(ResType? type)
    {
        if (!digIconImg.IsAlive()) return;
        var sprite = type switch
        {
            ResType.STONE => stoneIcon,
            ResType.GOLD => goldIcon,
            ResType.REDGEM => gemIcon,
            ResType.DIAMOND => diamondIcon,
            _ => null,
        };
        digIconImg.gameObject.SetActive(sprite is not null);
        if (sprite is not null) digIconImg.sprite = sprite;
    }

    // ---- hits ----

    public void PlayDigFx()
    {
        if (currentMine) ShowDigFx(transform.position);
        if (!curBlock) return;
        var block = curBlock!;
        ShowDigFx(block.blockCenter ? block.blockCenter!.position : block.transform.position);
        float h = block.SubHp(DigPower);
        if (h > Block.BreakThreshold)
        {
            canDig = true;
            if (block.blockModel.IsAlive()) block.blockModel.DOShakeScale(0.5f, 0.1f, 10, 90f, true);
        }
        else
        {
            canDig = false;
            blocksInRange.Remove(block);
            if (!curBlock || ReferenceEquals(curBlock, block) || curBlock!.blockCurrentHp <= Block.BreakThreshold)
            {
                // Cleared before Retarget, so that SetTarget doesn't treat the broken block as the
                // previous target.
                if (ReferenceEquals(curBlock, block)) curBlock = null;
                // SetTarget has already reset the timer and opened the ring, so nothing is left to
                // do.
                if (Retarget()) return;
                curBlock = null;
            }
            else canDig = true;
        }
        highLightLightCD = 0f;
        // With no successor canDig is still false here, so this closes the ring and stops the
        // updates.
        UpdateDigCanvas();
    }

    void ShowDigFx(Vector3 at)
    {
        if (digFxPool is not { } pool) return;
        var fx = pool.CreateFromPool(at, Quaternion.Identity);
        GameController.ReturnLater(pool, fx, 1f);
    }

    // ---- mines ----

    public void DigMine(Mine mine, ResType type)
    {
        canDig = true;
        LevelActionHooks.PopIn(digCanvas, 0.5f, 0.5f);
        ShowIcon(type);
        currentMine = mine;
        currentMineType = type;
        UpdateManager.instance?.AddFixedUpdate(this);
    }

    public void ExitDigMine()
    {
        currentMine = null;
        canDig = false;
        CloseDigCanvas();
    }

    static void SetOutline(Block block, bool on)
    {
        if (block.blockOutline.IsAlive()) block.blockOutline.enabled = on;
    }

    /// <summary>The resource manager's icon of an ore kind, or null when it has none.</summary>
    static Sprite? ResIcon(ResType type)
    {
        var r = ResManager.instance;
        // Kinds ordered after REDGEM in the enum get no icon, so the enum's order matters here.
        if (!r.IsAlive() || type > ResType.REDGEM) return null;
        var name = r.GetCostIcon(type);
        return string.IsNullOrEmpty(name) ? null : new Sprite(name);
    }

    // ---- stop and restart ----

    public void StopDig()
    {
        if (curBlock.IsAlive()) SetOutline(curBlock, false);
        // Must come before Clear: the list is the only record here of which blocks hold a
        // SetTarget handler, and a forgotten one could start a dig after the stop.
        foreach (var b in blocksInRange) if (b && !b.interactable) b.onInteractable -= SetTarget;
        blocksInRange.Clear();
        DropTarget();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// StopDig emptied the list and the target, so digging resumes only through a later SetTarget
    /// or DigMine.
    /// </summary>
    public void RestartDig() => LevelActionHooks.RestartUnlessBusy(gameObject);

    public bool CheckCanDig() => canDig;
}
