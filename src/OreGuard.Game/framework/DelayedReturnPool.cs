using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Returns its object to its pool after <see cref="Delay"/> seconds of game time from each activation.</summary>
public sealed class DelayedReturnPool : ReturnPoolSelf
{
    public float Delay = 0.5f;

    protected override void OnEnable() => StartCoroutine(KillCount());

    IEnumerator KillCount()
    {
        yield return new WaitForSeconds(Delay);
        Kill();
    }
}
