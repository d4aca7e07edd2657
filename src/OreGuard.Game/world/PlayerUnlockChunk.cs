using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The avatar's chunk-unlock child: standing at a locked chunk's centre for a second buys it.</summary>
public class PlayerUnlockChunk : Component, IUpdate
{
    public bool canInteract;
    public GameObject? interactionCanvas;
    public float highLightTime;

    public void MyUpdate() { }

    public void StartGame() { }

    public void StopUnlock()
    {
        interactionCanvas?.SetActive(false);
        canInteract = false;
        highLightTime = 0f;
        gameObject.SetActive(false);
    }

    public void RestartUnlock()
    {
        var atk = Player.instance?.playerAttack;
        if (atk && atk!.CheckIsAttacking()) return;
        gameObject.SetActive(true);
    }

    public bool CheckCanInteract() => canInteract;
}
