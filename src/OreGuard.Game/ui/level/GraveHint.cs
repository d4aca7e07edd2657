using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The marker over a grave: a row of forecast cells, one per enemy kind the grave will release, with
/// the summed counts, drawn on the forecast's canvas over the grave's screen point.
/// </summary>
public class GraveHint : Component, IUpdate
{
    public GameObject? graveHintCellAsset;
    public GameObject? horizontalAsset;
    public GameObject? cellParent;
    public Transform? graveHintPrt;
    public Pool? graveCellPool;
    public Pool? horizentalPool;
    public EnemySpawner? enemySpawner;
    public Dictionary<EnemyType, EnemyHintType> enemyTypeDic = new();

    public void Spawn(EnemySpawner spawner)
    {
        ClearHintsInfo();
        UpdateManager.instance?.AddUpdate(this);
        enemySpawner = spawner;
        graveHintPrt ??= transform;
        if (PublicPoolManager.instance is { } ppm)
        {
            if (graveHintCellAsset is not null) graveCellPool = ppm.GetPool(graveHintCellAsset);
            if (horizontalAsset is not null) horizentalPool = ppm.GetPool(horizontalAsset);
        }
        cellParent = horizentalPool?.CreateFromPool();
        if (cellParent is not null)
        {
            if (EnemyOracleWorldCanvas.instance is { } canvas) cellParent.transform.SetParent(canvas.transform, false);
            cellParent.SetActive(false);
        }
    }

    public void AddGraveEnemyHint(EnemySubWave wave)
    {
        if (enemyTypeDic.TryGetValue(wave.type, out var entry)) entry.num += wave.num;
        else
        {
            entry = new EnemyHintType { num = wave.num, cell = graveCellPool?.CreateFromPool() };
            enemyTypeDic[wave.type] = entry;
            if (entry.cell is not null && cellParent is not null)
            {
                entry.cell.transform.SetParent(cellParent.transform, false);
                entry.cell.transform.localScale = Vector3.One;
            }
        }
        entry.cell?.GetComponent<EnemyHint>()?.SetInfo(wave.type, entry.num);
    }

    /// <summary>The grave's wave starts: the row and its cells go back to their pools.</summary>
    public void ClearCell()
    {
        if (cellParent is not null) horizentalPool?.ReturnPool(cellParent);
        cellParent = null;
        foreach (var entry in enemyTypeDic.Values)
            if (entry.cell is not null) graveCellPool?.ReturnPool(entry.cell);
    }

    public void ClearHintsInfo()
    {
        enemyTypeDic.Clear();
        UpdateManager.instance?.RemoveUpdate(this);
    }

    /// <summary>Enemies counted on the marker.</summary>
    public int Coming()
    {
        int n = 0;
        foreach (var entry in enemyTypeDic.Values) n += entry.num;
        return n;
    }

    public void MyUpdate()
    {
        if (cellParent is null || !graveHintPrt.IsAlive()) return;
        // A grave with nothing queued shows nothing, not an empty frame.
        bool show = Coming() > 0 && enemySpawner.IsAlive() && enemySpawner.waves.Count > 0;
        if (cellParent.activeSelf != show) cellParent.SetActive(show);
        if (show) MyMath.PutToScreen(cellParent, graveHintPrt.position);
    }

    protected override void OnDisable()
    {
        UpdateManager.instance?.RemoveUpdate(this);
        if (cellParent.IsAlive()) cellParent.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (enemySpawner is not null && cellParent is not null) UpdateManager.instance?.AddUpdate(this);
    }
}
