namespace OreGuard.Engine;

/// <summary>Frame clock. <see cref="deltaTime"/> is scaled by <see cref="timeScale"/>; the unscaled
/// values follow real time. Inside a physics step <see cref="deltaTime"/> is the step length.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    static float scale = 1f;
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    static float fixedStep = DefaultFixedDeltaTime;
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set => fixedStep = value > 1e-5f ? value : 1e-5f;
    }

    /// <summary>Longest scaled time one frame may advance (a stall does not spiral).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0;
        frameCount = 0;
        scale = 1f;
        fixedStep = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        inFixedTimeStep = false;
    }
}
