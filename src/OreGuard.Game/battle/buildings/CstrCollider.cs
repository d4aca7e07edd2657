using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The volume of a buried construction: it collects the block centres inside it, and when the last of
/// them has gone the construction is unburied and built, with its first-unlock popup.
/// </summary>
public sealed class CstrCollider : Component
{
    public const string BlockCenterTag = "BlockCenter";

    /// <summary>The block-centre objects still covering the construction, in order of arrival.</summary>
    public List<GameObject> collidingBlocks = new();
    public Construction? cstr;

    // This volume has unburied its construction (it has none of its blocks left).
    bool unburied;

    protected override void Start()
    {
        cstr = GetComponentInParent<Construction>();
        CollectCovering();
        // A construction restored standing, with nothing over it, was unburied before.
        if (collidingBlocks.Count == 0 && cstr.IsAlive() && cstr!.built && cstr.canInteract) unburied = true;
    }

    // Blocks and constructions never move, so the physics never reports their overlaps as contacts:
    // the covering blocks are taken once from an overlap query of the volume.
    void CollectCovering()
    {
        var own = GetComponent<Collider>();
        if (!own.IsAlive() || !own.enabled) return;
        var b = own.bounds;
        foreach (var c in Physics.OverlapSphere(b.center, b.extents.Length(), LayerMask.GetMask("Blocks")))
            if (c && c.gameObject.activeInHierarchy && b.Intersects(c.bounds)) Enter(c);
    }

    protected override void OnTriggerEnter(Collider other) => Enter(other);

    void Enter(Collider other)
    {
        if (!other || !other.CompareTag(BlockCenterTag)) return;
        var parent = other.transform.parent;
        if (parent is null || parent.gameObject.GetComponent<Block>() is not { } block) return;
        cstr ??= GetComponentInParent<Construction>();
        if (cstr.IsAlive() && cstr.builtDefault)
        {
            other.GetComponentInParent<Block>()?.ForceBreak();
            return;
        }
        var go = other.gameObject;
        if (collidingBlocks.Contains(go)) return;
        collidingBlocks.Add(go);
        block.SetRefreshLerpMat();
        var listener = go.GetComponent<BlockDestroyListener>() ?? go.AddComponent<BlockDestroyListener>();
        // Every construction the block covers hears of its destruction, also when another
        // construction's volume added the listener first.
        listener.OnDestroyed -= OnBlockDestroyed;
        listener.OnDestroyed += OnBlockDestroyed;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other || !other.CompareTag(BlockCenterTag)) return;
        var go = other.gameObject;
        if (!collidingBlocks.Remove(go)) return;
        if (go.GetComponent<BlockDestroyListener>() is { } l) l.OnDestroyed -= OnBlockDestroyed;
        CheckAllBlocksDestroyed();
    }

    public void OnBlockDestroyed(GameObject destroyed)
    {
        if (!this) return;
        collidingBlocks.Remove(destroyed);
        CheckAllBlocksDestroyed();
    }

    protected override void OnDestroy()
    {
        foreach (var go in collidingBlocks)
            if (go && go.GetComponent<BlockDestroyListener>() is { } l) l.OnDestroyed -= OnBlockDestroyed;
        collidingBlocks.Clear();
    }

    public void CheckAllBlocksDestroyed()
    {
        if (!this) return;
        for (int i = collidingBlocks.Count - 1; i >= 0; i--)
            if (!collidingBlocks[i]) collidingBlocks.RemoveAt(i);
        if (collidingBlocks.Count > 0) return;
        cstr = GetComponentInParent<Construction>();
        // Unburied once: blocks that enemies break around a standing building later do not build it
        // again (which would heal it in the middle of a battle).
        if (!cstr.IsAlive() || unburied) return;
        unburied = true;
        cstr.SetCanInteract();
        CstrUnlockManager.instance?.UnlockConstruction(cstr.panelType);
    }

    /// <summary>A grave that starts its wave while still buried breaks every block over it.</summary>
    public void DestroyAllBlocks()
    {
        for (int i = collidingBlocks.Count - 1; i >= 0; i--)
        {
            var go = collidingBlocks[i];
            if (go && go.GetComponent<BlockDestroyListener>() is { } l) l.OnDestroyed -= OnBlockDestroyed;
            if (go) go.GetComponentInParent<Block>()?.ForceBreak();
        }
        collidingBlocks.Clear();
    }
}
