using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The avatar's attack child. For now it only receives the strike, swing-end and effect events that
/// the avatar relays, and tells the other children that no swing is running; fighting comes with the battle.
/// </summary>
public class PlayerAttack : Component
{
    public Animator? anim;
    public bool isAttacking;
    public bool endlag;

    /// <summary>Damage handed over by the last strike event (read by tests).</summary>
    public int lastStrikeDamage;

    public void OnAttackFrame(int damage)
    {
        lastStrikeDamage = damage;
        endlag = true;
        isAttacking = false;
    }

    public void FinishAttack() => endlag = false;

    public void PlayAttackFx() { }

    public bool CheckIsAttacking() => isAttacking || endlag;
}
