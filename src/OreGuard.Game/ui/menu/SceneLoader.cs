using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The full-screen fade between the menu and a level. Its animator has the states "FadeIn"
/// (covering the screen) and "FadeOut"; the cover's opacity follows the state being played, and while
/// the screen is covered at all it swallows the pointer. It loads no scenes.</summary>
public class SceneLoader : Component
{
    public const string FadeInState = "FadeIn";
    public const string FadeOutState = "FadeOut";

    public static SceneLoader? instance;

    /// <summary>The black cover whose opacity the fade drives.</summary>
    public CanvasGroup? cover;

    Animator? animator;

    protected override void Awake()
    {
        instance = this;
        animator = GetComponent<Animator>();
        // The game opens uncovered; the fade covers the screen only when asked.
        animator?.Play(FadeOutState, 0, 1f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TurnToBlackDrama() => animator?.Play(FadeInState, 0, 0f);

    public virtual void ExitBlackDrama() => animator?.Play(FadeOutState, 0, 0f);

    /// <summary>Covers the screen at once.</summary>
    public void SetBlackDrama() => animator?.Play(FadeInState, 0, 1f);

    /// <summary>How much of the screen is covered, 0 to 1.</summary>
    public float coverage
    {
        get
        {
            if (animator is null) return 0f;
            float t = Mathf.Clamp01(animator.currentNormalizedTime);
            var state = animator.currentStateName;
            if (state == FadeInState) return t;
            if (state == FadeOutState) return 1f - t;
            return 0f;
        }
    }

    protected sealed override void Update()
    {
        if (!cover.IsAlive()) return;
        float a = coverage;
        cover.alpha = a;
        cover.blocksRaycasts = a > 0f;
    }
}
