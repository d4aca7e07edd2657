namespace OreGuard.Engine;

/// <summary>No device: every call is accepted and nothing is heard.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    int next;
    readonly HashSet<int> live = new();

    public bool available => false;
    public int liveVoices => live.Count;

    public int CreateVoice(AudioClip clip) { int id = ++next; live.Add(id); return id; }
    public void DestroyVoice(int voice) => live.Remove(voice);
    public void Play(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPan(int voice, float pan) { }
    public void SetPitch(int voice, float pitch) { }
}
