using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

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
