namespace OreGuard.Engine;

/// <summary>
/// Base of everything that lives in the engine's world (objects and components).
/// A destroyed object stays a valid .NET reference but tests false: <c>if (obj)</c> is the
/// idiom for "exists and not destroyed", and registries use <see cref="IsDestroyed"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    /// <summary>For an object, whether it is active in the scene hierarchy; for a component, whether its
    /// object is. Kept beside <see cref="destroyed"/>: a per-frame walk reads both from one place.</summary>
    internal bool inActiveHierarchy;
    /// <summary>Rarely changed state bits (see the <c>...Bit</c> constants), one byte for all of them: every
    /// component carries them, and a walk over many components reads fewer lines the smaller each is.</summary>
    internal byte state;
    /// <summary>A number the physics world tells this object by (0 until it needs one; never shared).</summary>
    internal int physicsKey;

    internal const byte DestroyQueuedBit = 1;
    // Used by components only.
    internal const byte DisabledBit = 2, AwokenBit = 4, StartedBit = 8, StartQueuedBit = 16, CallbacksOnBit = 32;
    /// <summary>Set when a component joins the FixedUpdate list, so that the many that never do leave it
    /// without a look into that list (a set bit only means it may be there).</summary>
    internal const byte FixedListedBit = 64;

    internal bool GetState(byte bit) => (state & bit) != 0;
    internal void SetState(byte bit, bool on) => state = on ? (byte)(state | bit) : (byte)(state & ~bit);

    internal bool destroyQueued { get => GetState(DestroyQueuedBit); set => SetState(DestroyQueuedBit, value); }

    /// <summary>Kept by objects and clips; a component answers with its object's (so it holds no copy).</summary>
    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed => destroyed;

    public static bool Exists(EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.destroyed || o.destroyQueued) return;
        o.destroyQueued = true;
        Runtime.QueueDestroy(o);
    }

    /// <summary>Destroys now.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        o.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Copies a template (or any object) under <paramref name="parent"/>; see <see cref="GameObject.Instantiate"/>.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) => GameObject.Instantiate(template, parent);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = GameObject.Instantiate(template.gameObject, parent);
        return (T)GameObject.FindCounterpart(template);
    }

    public override string ToString() => $"{GetType().Name}({name})";
}
