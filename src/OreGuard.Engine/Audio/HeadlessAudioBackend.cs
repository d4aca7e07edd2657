namespace OreGuard.Engine;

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
