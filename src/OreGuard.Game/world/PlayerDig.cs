using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The avatar's dig child: digs the block at hand, one hit per dig event of the animation.</summary>
public class PlayerDig : Component, IFixedUpdate
{
    public bool canDig;
    /// <summary>The ring display over the avatar.</summary>
    public GameObject? digCanvas;
    public float highLightLightCD;
    public float digPower = 1f;

    public float DigPower { get => digPower * (1f + AvatarLinks.RelicValue(15) / 100f); set => digPower = value; }

    public void MyFixedUpdate() { }

    public void PlayDigFx() { }

    public void StopDig()
    {
        canDig = false;
        highLightLightCD = 0f;
        gameObject.SetActive(false);
    }

    public void RestartDig()
    {
        var atk = Player.instance?.playerAttack;
        if (atk && atk!.CheckIsAttacking()) return;
        gameObject.SetActive(true);
    }

    public bool CheckCanDig() => canDig;
}
