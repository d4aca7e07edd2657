using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The title view shown until the main menu exists: it steps aside while a level is on screen.</summary>
public sealed class TitlePlaceholder : Component
{
    protected override void Start()
    {
        if (LevelManager.instance is { } lm)
        {
            lm.OnLevelLoaded += Hide;
            lm.OnLevelUnload += Show;
        }
        if (GameController.instance is { quickStart: true }) Hide();
    }

    protected override void OnDestroy()
    {
        if (LevelManager.instance is { } lm)
        {
            lm.OnLevelLoaded -= Hide;
            lm.OnLevelUnload -= Show;
        }
    }

    void Hide() => gameObject.SetActive(false);
    void Show() => gameObject.SetActive(true);
}
