namespace OreGuard.Engine;

/// <summary>The ears: positional sounds are heard from the enabled listener's transform.</summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> enabledListeners = new();

    /// <summary>Holds every source that does not ignore the pause.</summary>
    public static bool pause { get; set; }

    /// <summary>Scales every source that does not ignore the listener volume.</summary>
    public static float volume { get; set; } = 1f;

    /// <summary>The listener heard from (the last one enabled), or null.</summary>
    public static AudioListener? current => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    protected internal override void OnEnable() { if (!enabledListeners.Contains(this)) enabledListeners.Add(this); }
    protected internal override void OnDisable() => enabledListeners.Remove(this);

    internal static void Reset()
    {
        enabledListeners.Clear();
        pause = false;
        volume = 1f;
    }
}
