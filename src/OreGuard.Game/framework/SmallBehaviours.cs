using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Switches its object off <see cref="delay"/> seconds of game time after each activation.</summary>
public sealed class DelayedDisable : Component
{
    public float delay = 0.5f;

    protected override void OnEnable() => StartCoroutine(timer());

    IEnumerator timer()
    {
        yield return new WaitForSeconds(delay);
        gameObject.SetActive(false);
    }
}

/// <summary>Switches its object on when asked (button and animation events).</summary>
public sealed class ActiveSelf : Component
{
    public void Active() => gameObject.SetActive(true);
}

/// <summary>Blinks a list of objects off and on once, when it first runs.</summary>
public sealed class ReactiveWhenStart : Component
{
    public List<GameObject> gos = new();

    protected override void Start() => StartCoroutine(Reactive());

    IEnumerator Reactive()
    {
        foreach (var g in gos) if (g) g.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        foreach (var g in gos) if (g) g.SetActive(true);
    }
}

public enum SingleActiverType { None = 0, Nav = 1 }

/// <summary>Keeps at most one object of a kind active: the one enabled last wins.</summary>
public sealed class SingleActiver : Component
{
    public static readonly Dictionary<SingleActiverType, SingleActiver> singleDic = new();
    public SingleActiverType type;

    protected override void OnEnable()
    {
        if (!singleDic.TryGetValue(type, out var current)) { singleDic[type] = this; return; }
        if (current && current != this) current.gameObject.SetActive(false);
        singleDic[type] = this;
    }
}

/// <summary>Flips the colliders of its object between trigger and solid.</summary>
public sealed class TriggerizeCollider : Component
{
    public Collider[] colliders = Array.Empty<Collider>();

    public void GetColliders() => colliders = gameObject.GetComponents<Collider>();

    public void Triggerize() { foreach (var c in colliders) if (c) c.isTrigger = true; }

    public void Colliderize() { foreach (var c in colliders) if (c) c.isTrigger = false; }
}
