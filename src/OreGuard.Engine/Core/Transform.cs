using System.Numerics;

namespace OreGuard.Engine;

/// <summary>Position, rotation and scale in a parent/child hierarchy. World values are cached and
/// recomputed only after a change in this transform or one of its ancestors.</summary>
public sealed class Transform : Component
{
    /// <summary>What a position write reads and writes, kept side by side: a moving object's write
    /// then touches one or two cache lines of its transform instead of three.</summary>
    struct WriteState
    {
        public Vector3 localPos;
        public int version;
        public int firstSlot;
        public int physicsWorld;
        public bool dirty;
        public bool plainRoot;
        public bool hasStaticRenderer;
    }

    WriteState w = new() { firstSlot = -1, dirty = true, plainRoot = true };
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentT;
    /// <summary>The object this transform belongs to (its components reach their object through it).</summary>
    internal GameObject? holder;
    /// <summary>The children in sibling order. Most transforms never have one: their list is made with the
    /// first, and until then they share one empty list that nothing adds to.</summary>
    internal List<Transform> children => childList ?? NoChildren;
    List<Transform>? childList;
    static readonly List<Transform> NoChildren = new();
    List<Transform> OwnChildren() => childList ??= new();

    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRot = Quaternion.Identity;

    /// <summary>Bumped on every change of the world placement (renderers and physics cache on it).</summary>
    public int version => w.version;

    // The clock that stamps child changes; it moves only when someone marks what they have seen.
    static int changeClock = 1;

    /// <summary>Marks the child changes made so far: a child change made after this call gets a later
    /// <see cref="childChange"/> stamp than the mark returned.</summary>
    public static int MarkChildChanges() => changeClock++;

    /// <summary>The stamp of the last change of a direct child's own position, rotation, scale or parent (a
    /// child added or taken away included). While it is not later than a mark, every child this transform had
    /// at the mark is still its child with the same local placement; with <see cref="version"/> unchanged
    /// too, each is where it was then, without reading the child.</summary>
    public int childChange { get; private set; }

    void NoteChildChange() => childChange = changeClock;

    /// <summary>The physics slot of the first enabled collider on this transform's object (the rest are
    /// linked through the physics world), told of every change; valid in the world <see cref="physicsWorld"/>.</summary>
    internal ref int firstSlot => ref w.firstSlot;
    internal ref int physicsWorld => ref w.physicsWorld;

    /// <summary>The enabled static renderers on this transform's object, told of every change (linked through the renderers).</summary>
    internal MeshRenderer? firstStaticRenderer
    {
        get => staticRenderers;
        set { staticRenderers = value; w.hasStaticRenderer = value is not null; }
    }
    MeshRenderer? staticRenderers;

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    /// <summary>The children in sibling order; enumerating it allocates nothing.</summary>
    public ReadOnlyItems<Transform> Children => new(children);
    public Transform root => parentT is null ? this : parentT.root;

    // A placement that is not a finite number (NaN, an infinity) is refused: the transform keeps its
    // last good one, so that the fault never spreads to its children, the physics grid or the renderer.
    public Vector3 localPosition { get => w.localPos; set => SetLocalPosition(value, parentT); }

    // The parent is passed in, so that a root's write (the position setter knows it has none) tests nothing more.
    void SetLocalPosition(Vector3 value, Transform? parent)
    {
        if (!Finite(value, "position")) return;
        w.localPos = value;
        parent?.NoteChildChange();
        MarkDirty();
    }
    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Finite(q, "rotation", value)) { localRot = q; NotePlain(); parentT?.NoteChildChange(); MarkDirty(); }
        }
    }
    public Vector3 localScale { get => localScl; set { if (Finite(value, "scale")) { localScl = value; NotePlain(); parentT?.NoteChildChange(); MarkDirty(); } } }

    bool reportedNonFinite;

    bool Finite(Vector3 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) || Refuse(what, v.ToString());

    bool Finite(Quaternion q, string what, Quaternion given) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) || Refuse(what, given.ToString());

    bool Refuse(string what, string value)
    {
        // Once per transform: a fault repeated every frame would drown the log.
        if (!reportedNonFinite)
        {
            reportedNonFinite = true;
            Log.Error($"'{gameObject.name}' was given the {what} {value}; it keeps its last one.");
        }
        return false;
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRot);
        set => localRotation = QuaternionUtil.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            // A plain root has no parent: the flag sits beside the position, the parent does not.
            if (w.plainRoot) { SetLocalPosition(value, null); return; }
            var p = parentT;
            if (p is null) SetLocalPosition(value, null);
            else
            {
                Matrix4x4.Invert(p.localToWorldMatrix, out var inv);
                SetLocalPosition(Vector3.Transform(value, inv), p);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set => localRotation = parentT is null ? value : Quaternion.Inverse(parentT.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => QuaternionUtil.ToEuler(rotation);
        set => rotation = QuaternionUtil.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentT; p is not null; p = p.parentT) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = QuaternionUtil.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { rotation = rot; position = pos; }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * QuaternionUtil.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget)
    {
        var d = worldTarget - position;
        if (d.LengthSquared() > 1e-12f) rotation = QuaternionUtil.LookRotation(d);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var p = newParent; p is not null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        var oldScene = go.scene;

        if (parentT is not null) { parentT.children.Remove(this); parentT.NoteChildChange(); }
        else oldScene?.roots.Remove(go);
        parentT = newParent;
        NotePlain();
        if (newParent is not null) { newParent.OwnChildren().Add(this); newParent.NoteChildChange(); }
        else
        {
            // A new root belongs to the scene it was in (templates stay outside every scene).
            var home = go.isTemplate ? null : oldScene ?? SceneManager.activeScene;
            home?.roots.Add(go);
            go.ownerScene = home;
        }

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localRot = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            NotePlain();
            MarkDirty();
            position = wp;
        }
        else MarkDirty();

        go.OnHierarchyChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parentT is not null) return parentT.children.IndexOf(this);
        return gameObject.scene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentT is null)
        {
            var roots = gameObject.scene?.roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        parentT.children.Remove(this);
        parentT.children.Insert(Math.Clamp(index, 0, parentT.children.Count), this);
        Bump();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!.children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parentT) if (p == other) return true;
        return false;
    }

    void MarkDirty()
    {
        Bump();
        if (w.dirty) return;
        w.dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Bump()
    {
        w.version++;
        if (w.firstSlot >= 0) Physics.TransformChanged(this);
        if (w.hasStaticRenderer)
            for (var r = staticRenderers; r is not null; r = r.nextStaticOnTransform) r.NoteStaticChange();
    }

    /// <summary>A root that is neither turned nor scaled: its world placement is its position alone.
    /// Kept as a flag, so that a moving object's write does not compare its turn and scale each time.</summary>
    internal bool IsPlainRoot => w.plainRoot;

    void NotePlain() => w.plainRoot = parentT is null && localRot == Quaternion.Identity && localScl == Vector3.One;

    internal Vector3 rawLocalPosition => w.localPos;

    void Refresh()
    {
        if (!w.dirty) return;
        if (localRot == Quaternion.Identity && localScl == Vector3.One)
        {
            // No turn and no scale: the local matrix is a plain translation.
            if (parentT is null) { worldMatrix = Matrix4x4.CreateTranslation(w.localPos); worldRot = localRot; }
            else
            {
                var pm = parentT.localToWorldMatrix;
                worldMatrix = pm;
                worldMatrix.Translation = Vector3.Transform(w.localPos, pm);
                worldRot = Quaternion.Normalize(parentT.rotation);
            }
        }
        else
        {
            var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(w.localPos);
            if (parentT is null) { worldMatrix = local; worldRot = localRot; }
            else
            {
                worldMatrix = local * parentT.localToWorldMatrix;
                worldRot = Quaternion.Normalize(parentT.rotation * localRot);
            }
        }
        w.dirty = false;
    }

    internal void DetachForDestroy()
    {
        if (parentT is not null) { parentT.children.Remove(this); parentT.NoteChildChange(); }
        else gameObject.scene?.roots.Remove(gameObject);
        parentT = null;
        NotePlain();
    }

    internal void CopyLocalFrom(Transform t)
    {
        w.localPos = t.w.localPos; localRot = t.localRot; localScl = t.localScl; NotePlain(); parentT?.NoteChildChange(); MarkDirty();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.parentT = this;
        child.NotePlain();
        OwnChildren().Add(child);
        NoteChildChange();
        child.MarkDirty();
    }
}
