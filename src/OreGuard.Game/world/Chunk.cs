using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A square of sideLen × sideLen cells, available (open from the start or bought) or locked. Only
/// the cells of available chunks join the connectivity scan and lose their dark cover. Placed at
/// its first cell; its object carries the box trigger that the avatar's unlock component detects.
/// </summary>
public class Chunk : StaticObject
{
    public const float CoveredScale = 0.75f;

    public bool available;
    public int cost;
    public Collider? boxCollider;

    Map map => Map.instance!;

    public override void ReadyToRun()
    {
        base.ReadyToRun();
        if (!gameObject.activeInHierarchy) return;
        SetCells(preparing: true);
    }

    public override void Init()
    {
        base.Init();
        if (!gameObject.activeInHierarchy) return;
        SetCells(preparing: false);
    }

    void SetCells(bool preparing)
    {
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        for (int x = Math.Max(x0, 0); x < x0 + m.sideLen && x < c.rows; x++)
            for (int z = Math.Max(z0, 0); z < z0 + m.sideLen && z < c.cols; z++)
            {
                int i = x * c.cols + z;
                // A locked chunk's blocks are set here; an open chunk's are left as they are.
                if (preparing || !available) m.ForgetOutcome(i);
                c.SetFlag(i, MapCells.Unlocked, available);
                m.SetDarkAt(x, z, !available);
                if (c.IsBlocked(i) && (preparing || !available)) SetModelScale(c.occupant[i], preparing ? 1f : CoveredScale);
            }
    }

    static void SetModelScale(StaticObject? block, float s)
    {
        if (!block.IsAlive()) return;
        var model = block is Block b && b.blockModel is { } m ? m : block.transform.childCount > 0 ? block.transform.GetChild(0) : null;
        if (model is null) return;
        var scale = new Vector3(s);
        // Only real changes: a scale write counts as a move of the model's collider.
        if (model.localScale != scale) model.localScale = scale;
    }

    /// <summary>Opens the chunk (the caller has paid).</summary>
    public void Unlock()
    {
        Restore();
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        for (int x = Math.Max(x0, 0); x < x0 + m.sideLen && x < c.rows; x++)
            for (int z = Math.Max(z0, 0); z < z0 + m.sideLen && z < c.cols; z++)
                c.flags[x * c.cols + z] |= MapCells.Unlocked;
        m.Scan();
        if (Player.instance.IsAlive() && Player.instance.playerUnlockChunk) Player.instance.playerUnlockChunk!.ClearUnlockChunkCell();
        AudioManager.instance?.PlayAudio("解锁新区域");
    }

    /// <summary>The chunk is open: no trigger, no hint (also what a saved record of a bought chunk brings back).</summary>
    internal void Restore()
    {
        available = true;
        boxCollider = GetComponent<Collider>();
        if (boxCollider.IsAlive()) boxCollider.enabled = false;
        var hint = GetComponentInChildren<ChunkUnlockHint>(true);
        if (hint.IsAlive()) hint.gameObject.SetActive(false);
    }

    public void Scan()
    {
        if (!available || !gameObject.activeInHierarchy) return;
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        var flags = c.flags;
        int rows = c.rows, cols = c.cols;
        for (int x = Math.Max(x0, 0); x < x0 + m.sideLen && x < rows; x++)
            for (int z = Math.Max(z0, 0); z < z0 + m.sideLen && z < cols; z++)
            {
                int i = x * cols + z;
                if ((flags[i] & (MapCells.Unlocked | MapCells.Blocked)) != MapCells.Unlocked) continue;
                if (x + 1 < rows) c.Join(i, i + cols);
                if (z + 1 < cols) c.Join(i, i + 1);
            }
    }

    /// <summary>Covers the cells that are not reachable and the blocks that border no reachable cell; a
    /// block that now borders one becomes diggable. Run through <see cref="Map.CalDark"/>, which keeps what
    /// it found of each cell for its neighbours.</summary>
    public void CalDark()
    {
        if (!available || !gameObject.activeInHierarchy) return;
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        int rows = c.rows, cols = c.cols;
        int x1 = Math.Min(x0 + m.sideLen, rows), z1 = Math.Min(z0 + m.sideLen, cols);
        for (int x = Math.Max(x0, 0); x < x1; x++)
            for (int z = Math.Max(z0, 0); z < z1; z++)
            {
                int i = x * cols + z;
                if (!c.IsBlocked(i))
                {
                    m.SetDarkAt(x, z, c.group[c.Find(i)] != 0);
                    continue;
                }
                // The neighbours in the order +x, -x, +z, -z: the first open and reachable one decides.
                bool open = (x + 1 < rows && OpenAndReachable(c, i + cols))
                    || (x > 0 && OpenAndReachable(c, i - cols))
                    || (z + 1 < cols && OpenAndReachable(c, i + 1))
                    || (z > 0 && OpenAndReachable(c, i - 1));
                m.SetDarkAt(x, z, !open);
                var occupant = c.occupant[i];
                if (m.OutcomeUnchanged(i, open, occupant)) continue;
                var block = occupant as Block;
                if (open) { if (block.IsAlive()) block.SetInteractable(true); }
                else SetModelScale(occupant, CoveredScale);
                if (block.IsAlive()) block.interactable = open;
            }
    }

    static bool OpenAndReachable(MapCells c, int i) => !c.IsBlocked(i) && c.group[c.Find(i)] == 0;

    /// <summary>Colours the floor tiles as a checkerboard; the argument has no effect.</summary>
    public void SetFloorMat(int index)
    {
        var floors = new List<MeshRenderer>();
        CollectFloors(gameObject, floors, isRoot: true);
        var m = map;
        int n = m.sideLen;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int k = j + i * n;
                if (k >= floors.Count) return;
                floors[k].SetMaterial((i % 2) == (j % 2) ? m.floorMat1 : m.floorMat2);
            }
    }

    static void CollectFloors(GameObject go, List<MeshRenderer> into, bool isRoot)
    {
        if (!isRoot && go.name.Contains("Floor", StringComparison.Ordinal))
        {
            var r = go.GetComponentInChildren<MeshRenderer>(true);
            if (r is not null) into.Add(r);
        }
        foreach (var ch in go.transform.Children) CollectFloors(ch.gameObject, into, false);
    }
}
