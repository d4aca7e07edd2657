using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>A frame-rate label: the smoothed frame time, shown as whole frames per second.</summary>
public class FPSDisplay : Component
{
    public Text? fpsText;
    /// <summary>The smoothed frame time in seconds, starting at 0.</summary>
    public float deltaTime;

    const float RateAllowance = 0.001f;

    // The rate the label shows now; its text is built again only when the whole rate changes.
    int shownFps;
    Text? shownOn;

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        // A frame of no time at the very start leaves nothing to show yet.
        if (deltaTime <= 0f || fpsText is null) return;
        // The average creeps up on a steady frame time from below and never quite reaches it;
        // the small allowance keeps a steady 60 frames a second reading 60, not 61.
        int fps = (int)MathF.Ceiling(1f / deltaTime - RateAllowance);
        if (fps == shownFps && ReferenceEquals(fpsText, shownOn)) return;
        shownFps = fps;
        shownOn = fpsText;
        fpsText.text = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
    }
}
