using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The avatar's chunk-unlock child: standing at a locked chunk's centre for one second buys the chunk
/// with coins; meanwhile a price marker points into the chunk.
/// </summary>
public class PlayerUnlockChunk : Component, IUpdate
{
    public const string NotEnoughCoins = "金币不足，无法解锁新区域";

    public bool canInteract;
    /// <summary>The dwell ring display; its first child is scaled in.</summary>
    public GameObject? interactionCanvas;
    /// <summary>The ring; its fill amount shows the dwell.</summary>
    public Image? highLightFrame;
    public float highLightTime;
    public Chunk? chunk;
    /// <summary>The price marker: its first child is an arrow scaled along x, its texts show the price.</summary>
    public GameObject? chunkUnlockPivot;
    /// <summary>Where the marker stands relative to the chunk's first cell.</summary>
    public Vector3 markerOffset = new(10f, 2.1f, 10f);
    /// <summary>Price label of the ring display.</summary>
    public Text? unlockPriceText;
    public GameObject? chunkPivotCell;

    LevelActionHooks? levelHooks;
    int shownCost = int.MinValue;
    string? shownPrice;

    protected override void Start()
    {
        if (levelHooks is null && LevelManager.instance is { } lm)
            levelHooks = new LevelActionHooks(lm, StopUnlock, RestartUnlock);
    }

    public void StartGame() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("ChunkCenter") || GameController.gameState != GameState.Playing || AvatarLinks.LevelIsOver()) return;
        var c = other.GetComponentInParent<Chunk>();
        // Open chunks keep their triggers; only a locked chunk is for sale.
        if (!c || c!.available) return;
        chunk = c;
        AvatarLinks.PopIn(interactionCanvas, 0.8f, 0.5f);
        canInteract = true;
        UpdateManager.instance?.AddUpdate(this);
        ShowMarker(c!, other.transform.position);
    }

    void ShowMarker(Chunk c, Vector3 centre)
    {
        var map = Map.instance;
        if (!map) return;
        int a = AvatarLinks.ChunkIndexAt(map!, transform.position);
        int b = AvatarLinks.ChunkIndexAt(map!, centre);
        int len = Math.Max(1, AvatarLinks.MapLength(map!));
        int dx = b / len - a / len, dz = b % len - a % len;
        if (dx != 0 && dz != 0) return;
        float yaw = dz > 0 ? -90f : dz < 0 ? 90f : dx > 0 ? 0f : 180f;

        if (chunkPivotCell) Destroy(chunkPivotCell);
        chunkPivotCell = null;
        if (chunkUnlockPivot is null) return;
        // The marker belongs to the level: it goes away with the chunk's scene.
        var marker = Instantiate(chunkUnlockPivot, c.transform);
        marker.transform.SetPositionAndRotation(c.transform.position + markerOffset, QuaternionUtil.Euler(0f, yaw, 0f));
        chunkPivotCell = marker;
        AvatarLinks.GrowArrow(marker);
        bool enough = AvatarLinks.Coins() >= c.cost;
        AvatarLinks.SetMarkerTexts(marker, "<sprite=4>" + c.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), enough ? Color.white : Color.red);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("ChunkCenter")) return;
        // Leaving an open chunk's square says nothing about the locked one at hand.
        var c = other.GetComponentInParent<Chunk>();
        if (c && chunk && !ReferenceEquals(c, chunk)) return;
        interactionCanvas?.SetActive(false);
        canInteract = false;
        highLightTime = 0f;
        ClearUnlockChunkCell();
    }

    public void MyUpdate() => UpdateInteractionFrame();

    void UpdateInteractionFrame()
    {
        if (highLightFrame) highLightFrame!.fillAmount = highLightTime;
        int cost = chunk ? chunk!.cost : 0;
        bool enough = AvatarLinks.Coins() >= cost;
        if (highLightTime > 0f && unlockPriceText)
        {
            unlockPriceText!.gameObject.SetActive(true);
            // The label is rebuilt only when the price changes, not in every frame of the dwell.
            if (cost != shownCost || !ReferenceEquals(unlockPriceText.text, shownPrice))
            {
                shownCost = cost;
                shownPrice = NumberFormatTool.FormatNumber(cost);
                unlockPriceText.text = shownPrice;
            }
            unlockPriceText.color = enough ? Color.white : Color.red;
        }
        if (interactionCanvas is not null && !interactionCanvas.activeSelf) return;
        if (highLightTime < 1f)
        {
            highLightTime += Time.deltaTime;
            return;
        }
        highLightTime = 0f;
        if (!chunk || AvatarLinks.LevelIsOver()) { }
        else if (!enough) HintManager.instance?.ShowText(NotEnoughCoins);
        else
        {
            AvatarLinks.SubCoins(cost);
            chunk!.Unlock();
            AvatarLinks.HideLevel1UnlockHint();
        }
        interactionCanvas?.SetActive(false);
        UpdateManager.instance?.RemoveUpdate(this);
    }

    public void ClearUnlockChunkCell()
    {
        if (!chunkPivotCell) return;
        var marker = chunkPivotCell!;
        chunkPivotCell = null;
        AvatarLinks.ShrinkMarker(marker);
    }

    public void StopUnlock()
    {
        if (canInteract) ClearUnlockChunkCell();
        interactionCanvas?.SetActive(false);
        canInteract = false;
        highLightTime = 0f;
        UpdateManager.instance?.RemoveUpdate(this);
        gameObject.SetActive(false);
    }

    public void RestartUnlock() => AvatarLinks.RestartUnlessBusy(gameObject);

    public bool CheckCanInteract() => canInteract;
}
