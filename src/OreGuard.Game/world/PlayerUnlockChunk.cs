using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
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
    /// <summary>Where the marker stands relative to its place on the chunk's edge (its height).</summary>
    public Vector3 markerOffset = new(0f, 2.1f, 0f);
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
        if (!other.CompareTag("ChunkCenter") || GameController.gameState != GameState.Playing || LevelActionHooks.LevelIsOver()) return;
        var c = other.GetComponentInParent<Chunk>();
        // Open chunks keep their triggers; only a locked chunk is for sale.
        if (!c.IsAlive() || c.available) return;
        chunk = c;
        LevelActionHooks.PopIn(interactionCanvas, 0.8f, 0.5f);
        canInteract = true;
        UpdateManager.instance?.AddUpdate(this);
        ShowMarker(c, other.transform.position);
    }

    void ShowMarker(Chunk c, Vector3 centre)
    {
        var map = Map.instance;
        if (!map.IsAlive()) return;
        int a = Map.DetermineChunk(Map.Po2Lo(transform.position));
        int b = Map.DetermineChunk(Map.Po2Lo(centre));
        int len = Math.Max(1, map.length);
        int dx = b / len - a / len, dz = b % len - a % len;
        if (dx != 0 && dz != 0) return;
        float yaw = dz > 0 ? -90f : dz < 0 ? 90f : dx > 0 ? 0f : 180f;

        if (chunkPivotCell) Destroy(chunkPivotCell);
        chunkPivotCell = null;
        if (chunkUnlockPivot is null) return;
        // The marker belongs to the level: it goes away with the chunk's scene.
        var marker = Instantiate(chunkUnlockPivot, c.transform);
        marker.transform.SetPositionAndRotation(MarkerPosition(map, c, dx, dz), QuaternionUtil.Euler(0f, yaw, 0f));
        chunkPivotCell = marker;
        GrowArrow(marker);
        bool enough = Coins() >= c.cost;
        SetMarkerTexts(marker, "<sprite=4>" + c.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), enough ? Color.white : Color.red);
    }

    /// <summary>Where the marker stands: on the chunk's edge where the avatar meets it, half a cell into
    /// the chunk, so that it is in view beside the avatar whatever the chunk's size; then
    /// <see cref="markerOffset"/> (its height above the ground).</summary>
    Vector3 MarkerPosition(Map map, Chunk c, int dx, int dz)
    {
        float cell = Map.LenUnit, side = map.sideLen * cell;
        var o = c.transform.position;
        var p = transform.position;
        var at = new Vector3(Math.Clamp(p.X, o.X + cell / 2f, o.X + side - cell / 2f), o.Y, Math.Clamp(p.Z, o.Z + cell / 2f, o.Z + side - cell / 2f));
        if (dz > 0) at.Z = o.Z + cell / 2f;
        else if (dz < 0) at.Z = o.Z + side - cell / 2f;
        else if (dx > 0) at.X = o.X + cell / 2f;
        else at.X = o.X + side - cell / 2f;
        return at + markerOffset;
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
        if (highLightFrame.IsAlive()) highLightFrame.fillAmount = highLightTime;
        int cost = chunk ? chunk!.cost : 0;
        bool enough = Coins() >= cost;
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
        if (!chunk.IsAlive() || LevelActionHooks.LevelIsOver()) { }
        else if (!enough) HintManager.instance?.ShowText(NotEnoughCoins);
        else
        {
            ResManager.instance?.SubResourceAmount(ResType.COIN, cost);
            chunk.Unlock();
            if (LevelManager.instance is { atLevel: 1 } && UnlockChunkInLevel1.instance) UnlockChunkInLevel1.instance!.HideUnlockHint();
        }
        interactionCanvas?.SetActive(false);
        UpdateManager.instance?.RemoveUpdate(this);
    }

    public void ClearUnlockChunkCell()
    {
        if (!chunkPivotCell) return;
        var marker = chunkPivotCell!;
        chunkPivotCell = null;
        ShrinkMarker(marker);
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

    public void RestartUnlock() => LevelActionHooks.RestartUnlessBusy(gameObject);

    public bool CheckCanInteract() => canInteract;

    static float Coins() => ResManager.instance is { } r && r ? r.GetAmount(ResType.COIN) : 0f;

    /// <summary>The marker's arrow (its first child) grows along x to 2 over 5 s.</summary>
    static void GrowArrow(GameObject marker)
    {
        if (marker.transform.childCount == 0) return;
        var arrow = marker.transform.GetChild(0);
        DOTween.Kill(arrow);
        var s = arrow.localScale;
        arrow.localScale = new Vector3(0f, s.Y, s.Z);
        arrow.DOScale(new Vector3(2f, s.Y, s.Z), 5f);
    }

    /// <summary>Every text of the marker shows the price, white or red, and pops in over 1.5 s.</summary>
    static void SetMarkerTexts(GameObject marker, string text, Color color)
    {
        foreach (var t in marker.GetComponentsInChildren<Text>(true))
        {
            t.text = text;
            t.color = color;
            var tr = t.transform;
            DOTween.Kill(tr);
            var to = tr.localScale;
            tr.localScale = Vector3.Zero;
            tr.DOScale(to, 1.5f);
        }
    }

    /// <summary>The marker's arrow shrinks away in 0.5 s and the marker goes with it.</summary>
    static void ShrinkMarker(GameObject marker)
    {
        if (marker.transform.childCount == 0) { EngineObject.Destroy(marker); return; }
        var arrow = marker.transform.GetChild(0);
        DOTween.Kill(arrow);
        var s = arrow.localScale;
        arrow.DOScale(new Vector3(0f, s.Y, s.Z), 0.5f).OnComplete(() => EngineObject.Destroy(marker));
        foreach (var t in marker.GetComponentsInChildren<Text>(true))
        {
            DOTween.Kill(t.transform);
            t.transform.DOScale(0f, 0.5f);
        }
    }
}
