/*
 * Runs a dwell timer at constructions. Entering a centre trigger stores the construction and calls
 * Interact, which outlines it, shows the ring and registers for updates. Each update then advances
 * highLightTime until it reaches Full, when the ring closes, the updates end and the
 * construction's own Interact runs. Leaving the trigger or StopInteract cancels the dwell and sets
 * the time back to zero.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The avatar's construction-interaction child: standing at a construction's centre for 0.64 s of game
/// time (the ring's progress runs to 0.8) runs the construction's interaction, which opens its panel.
/// </summary>
public class PlayerInteraction : Component, IUpdate
{
    /// <summary>
    /// Both the end value and the divisor of the step: time grows by dt / 0.8 up to 0.8, hence 0.8
    /// * 0.8 = 0.64 s. After 0.32 s it is 0.4 and the ring is half full.
    /// </summary>
    public const float Full = 0.8f;

    public bool canInteract;
    /// <summary>The dwell ring display; its first child is scaled in.</summary>
    public GameObject? interactionCanvas;
    /// <summary>The ring; its fill amount shows the dwell.</summary>
    public Image? highLightFrame;
    public float highLightTime;
    public Construction? interactionConstruction;

    LevelActionHooks? levelHooks;

    protected override void Start()
    {
        if (levelHooks is null && LevelManager.instance is { } lm)
            levelHooks = new LevelActionHooks(lm, StopInteract, RestartInteract);
    }


    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("BuildingCenter")) return;
        var c = other.GetComponentInParent<Construction>();
        if (!c.IsAlive()) return;
        interactionConstruction = c;
        // A refused construction is dropped again, so that no later step acts on it.
        if (!c.canInteract || LevelActionHooks.LevelIsOver()) { interactionConstruction = null; return; }
        Interact(c.gameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("BuildingCenter") || !other.GetComponentInParent<Construction>()) return;
        if (!interactionConstruction) return;
        interactionConstruction!.SetOutline(false);
        interactionConstruction = null;
        Hide();
        UpdateManager.instance?.RemoveUpdate(this);
    }

    /// <summary>Starts the dwell at the construction on <paramref name="target"/>.</summary>
    public void Interact(GameObject target)
    {
        var c = target.GetComponentInParent<Construction>();
        // If the target has no construction above it, the one stored earlier stays in use.
        if (c) interactionConstruction = c;
        Player.instance?.SetAnimTrigger("Interact");
        ShowCanvas();
        if (interactionConstruction.IsAlive()) interactionConstruction.SetOutline(true);
        canInteract = true;
        UpdateManager.instance?.AddUpdate(this);
    }

    public void MyUpdate() => UpdateInteractionFrame();

    void UpdateInteractionFrame()
    {
        if (highLightFrame.IsAlive()) highLightFrame.fillAmount = highLightTime / Full;
        // A hidden ring pauses the dwell, whereas a missing canvas doesn't hold it up.
        if (interactionCanvas is not null && !interactionCanvas.activeSelf) return;
        if (highLightTime < Full)
        {
            highLightTime += Time.deltaTime / Full;
            return;
        }
        // Time, ring and registration are all reset before the interaction runs, so one dwell
        // fires once; another needs a new call to Interact.
        highLightTime = 0f;
        if (AudioManager.instance) AudioManager.PlayUnpauseAudio("建筑交互");
        interactionCanvas?.SetActive(false);
        UpdateManager.instance?.RemoveUpdate(this);
        // Checked again because the level may have ended, or the construction gone, during the
        // dwell.
        if (LevelActionHooks.LevelIsOver() || !interactionConstruction) return;
        interactionConstruction!.Interact();
    }

    public void StopInteract()
    {
        if (interactionConstruction)
        {
            UpdateManager.instance?.RemoveUpdate(this);
            interactionConstruction!.SetOutline(false);
            interactionConstruction = null;
            Hide();
        }
        // Switches the child off even when no construction was at hand; RestartInteract turns it
        // on again unless the level is over.
        gameObject.SetActive(false);
    }

    public void RestartInteract()
    {
        if (LevelActionHooks.LevelIsOver()) return;
        gameObject.SetActive(true);
    }

    public bool CheckCanInteract() => canInteract;

    void ShowCanvas() => LevelActionHooks.PopIn(interactionCanvas, 0.8f, 0.5f);

    void Hide()
    {
        interactionCanvas?.SetActive(false);
        canInteract = false;
        highLightTime = 0f;
    }
}
