/*
 * Kills by switching the object off, after rewinding an optional animation state to its start.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

public sealed class DeactiveSelf : AbstractKill
{
    public string restartAnimName = "";
    public Animator? anim;

    protected override void Start() => anim ??= GetComponentInChildren<Animator>(true);

    public override void Kill()
    {
        if (!string.IsNullOrEmpty(restartAnimName) && anim)
        {
            anim!.Play(restartAnimName, 0, 0f);
            // The zero-length update applies the rewound pose while the object is still active.
            anim.Update(0f);
        }
        gameObject.SetActive(false);
    }
}
