namespace OreGuard.Engine;

/// <summary>Runs the sources once per frame on real time and holds the backend.</summary>
public static class AudioSystem
{
    static IAudioBackend current = new HeadlessAudioBackend();
    static readonly SlotList<AudioSource> sources = new(static s => ref s.systemSlot);

    /// <summary>Where sound goes; silent by default. The desktop sets its device here at start-up.</summary>
    public static IAudioBackend backend
    {
        get => current;
        set
        {
            var next = value ?? new HeadlessAudioBackend();
            if (ReferenceEquals(next, current)) return;
            for (int i = 0; i < sources.Count; i++) sources[i]?.DropVoices();
            current = next;
        }
    }

    internal static void Add(AudioSource s) => sources.Add(s);

    internal static void Remove(AudioSource s) => sources.Remove(s);

    /// <summary>Advances every enabled source by <paramref name="realDt"/> seconds of real time.</summary>
    public static void Tick(float realDt)
    {
        int n = sources.Count;
        for (int i = 0; i < n; i++)
        {
            var s = sources[i];
            if (s is null || s.destroyed) continue;
            try { s.Tick(realDt); }
            catch (Exception e) when (Runtime.CatchExceptions) { Log.Error($"AudioSource on '{s.name}': {e}"); }
        }
        sources.Compact();
    }

    /// <summary>Silences and forgets every source; the listener pause, volume and mixer go back to their defaults.
    /// The backend and the clip library stay.</summary>
    public static void Reset()
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s is null) continue;
            s.Stop();
            s.ReleaseVoices();
        }
        sources.Clear();
        (current as HeadlessAudioBackend)?.ClearPlayed();
        AudioListener.Reset();
        AudioMixer.Reset();
    }
}
