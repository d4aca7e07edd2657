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
