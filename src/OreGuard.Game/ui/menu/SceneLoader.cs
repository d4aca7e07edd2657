using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The black screen shown while a level is entered.</summary>
public class SceneLoader : Component
{
    public static SceneLoader? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fades the black screen in.</summary>
    public void TurnToBlackDrama() { }

    /// <summary>Lifts the black screen.</summary>
    public virtual void ExitBlackDrama() { }
}
