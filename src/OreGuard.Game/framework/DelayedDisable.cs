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
