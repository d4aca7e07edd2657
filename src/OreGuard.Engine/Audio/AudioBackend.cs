namespace OreGuard.Engine;

/// <summary>
/// Where sound is heard. The engine keeps the clock of every voice itself (real time × pitch), so a
/// backend only makes noise: it makes a voice for a clip, starts it from the clip's beginning,
/// pauses, resumes and stops it, and sets its volume (final, 0 to 1), pan (-1 left to 1 right) and
/// pitch. A looping voice is started again by the engine at each pass.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no device opened; the game runs silent.</summary>
    bool available { get; }
    /// <summary>A new voice for the clip (above 0), or 0 when none can be made.</summary>
    int CreateVoice(AudioClip clip);
    void DestroyVoice(int voice);
    void Play(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPan(int voice, float pan);
    void SetPitch(int voice, float pitch);
}

/// <summary>No device: every call is accepted and nothing is heard. It keeps the names of the clips
/// started since the world was last reset, so tests can tell which sounds played.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    const int MaxKept = 2000;
    int next;
    readonly Dictionary<int, string> live = new();
    readonly List<string> played = new(MaxKept);

    public bool available => false;
    public int liveVoices => live.Count;

    /// <summary>The clips started, oldest first.</summary>
    public IReadOnlyList<string> playedClips => played;

    public void ClearPlayed() => played.Clear();

    public int CreateVoice(AudioClip clip) { int id = ++next; live[id] = clip.name; return id; }
    public void DestroyVoice(int voice) => live.Remove(voice);
    public void Play(int voice)
    {
        if (!live.TryGetValue(voice, out var name)) return;
        if (played.Count >= MaxKept) played.RemoveRange(0, MaxKept / 2);
        played.Add(name);
    }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPan(int voice, float pan) { }
    public void SetPitch(int voice, float pitch) { }
}

/// <summary>The three groups every source plays through, with volumes in decibels
/// (0 dB full, -80 dB or lower silent). A source's group is "Music" or "Sound"; all go through "Master".</summary>
public static class AudioMixer
{
    public const string Master = "Master";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const float SilentDb = -80f;

    static float masterDb, musicDb, soundDb;

    /// <summary>Sets a group's volume; false (and nothing changes) for a name that is not a group.</summary>
    public static bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels)) return false;
        switch (name)
        {
            case Master: masterDb = decibels; return true;
            case Music: musicDb = decibels; return true;
            case Sound: soundDb = decibels; return true;
            default: return false;
        }
    }

    public static bool GetFloat(string name, out float decibels)
    {
        switch (name)
        {
            case Master: decibels = masterDb; return true;
            case Music: decibels = musicDb; return true;
            case Sound: decibels = soundDb; return true;
            default: decibels = 0f; return false;
        }
    }

    public static float DecibelsToLinear(float decibels) => decibels <= SilentDb ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float linear) => linear <= 1e-4f ? SilentDb : 20f * MathF.Log10(linear);

    /// <summary>The gain of a source routed to <paramref name="group"/> (Master alone for any other name).</summary>
    public static float Gain(string? group)
    {
        float g = DecibelsToLinear(masterDb);
        if (group == Music) g *= DecibelsToLinear(musicDb);
        else if (group == Sound) g *= DecibelsToLinear(soundDb);
        return g;
    }

    internal static void Reset() => masterDb = musicDb = soundDb = 0f;
}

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
