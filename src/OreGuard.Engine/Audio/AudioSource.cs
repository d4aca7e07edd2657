using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// Plays a clip on its object. The play position runs on real time × <see cref="pitch"/> (the game's
/// time scale does not touch sound), so <see cref="isPlaying"/> ends when the clip has played out.
/// A source stops when its object is switched off; with <see cref="playOnAwake"/> it starts when enabled.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 plain (2D) to 1 fully positional.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>"Music" or "Sound" (see <see cref="AudioMixer"/>).</summary>
    public string outputGroup = AudioMixer.Sound;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set.</summary>
    public bool ignoreListenerPause;
    /// <summary>Not scaled by <see cref="AudioListener.volume"/>.</summary>
    public bool ignoreListenerVolume;

    internal sealed class Voice
    {
        public AudioClip? clip;
        public int id;
        public float time;
        public bool playing;
        public bool paused;
        public bool held;
        public float volumeScale = 1f;
        public float sentVolume = -1f, sentPan = float.NaN, sentPitch = float.NaN;
    }

    Voice main = new();
    List<Voice> oneShots = new();
    internal int systemSlot = -1;

    /// <summary>Playing the main clip (false once paused, stopped or played out).</summary>
    public bool isPlaying => main.playing && !main.paused;

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => main.time;
        set
        {
            float len = clip?.length ?? 0f;
            main.time = len > 0f ? Mathf.Clamp(value, 0f, len) : 0f;
        }
    }

    protected internal override void Awake()
    {
        main = new Voice();
        oneShots = new List<Voice>();
        systemSlot = -1;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Remove(this);
    }

    protected internal override void OnDestroy() => ReleaseVoices();

    /// <summary>Gives every backend voice of this source back.</summary>
    internal void ReleaseVoices()
    {
        Release(main);
        foreach (var v in oneShots) Release(v);
        oneShots.Clear();
    }

    /// <summary>Starts the clip from its beginning (a playing source restarts).</summary>
    public void Play()
    {
        if (clip is null) return;
        if (!isActiveAndEnabled) { Log.Warning($"AudioSource on '{name}' is switched off and cannot play."); return; }
        var b = AudioSystem.backend;
        if (main.clip != clip || main.id == 0)
        {
            Release(main);
            main.clip = clip;
            main.id = b.CreateVoice(clip);
        }
        main.time = 0f;
        main.playing = true;
        main.paused = false;
        Begin(main);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever the source plays, once.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        if (!isActiveAndEnabled) { Log.Warning($"AudioSource on '{name}' is switched off and cannot play."); return; }
        var v = new Voice { clip = oneShot, id = AudioSystem.backend.CreateVoice(oneShot), playing = true, volumeScale = volumeScale };
        oneShots.Add(v);
        Begin(v);
    }

    public void Pause()
    {
        if (main.playing && !main.paused)
        {
            main.paused = true;
            if (!main.held && main.id != 0) AudioSystem.backend.Pause(main.id);
        }
        foreach (var v in oneShots)
            if (!v.paused) { v.paused = true; if (!v.held) AudioSystem.backend.Pause(v.id); }
    }

    /// <summary>Resumes a paused source; a stopped one stays silent.</summary>
    public void UnPause()
    {
        if (main.playing && main.paused)
        {
            main.paused = false;
            if (!main.held && main.id != 0) AudioSystem.backend.Resume(main.id);
        }
        foreach (var v in oneShots)
            if (v.paused) { v.paused = false; if (!v.held) AudioSystem.backend.Resume(v.id); }
    }

    public void Stop()
    {
        if (main.playing && main.id != 0) AudioSystem.backend.Stop(main.id);
        main.playing = false;
        main.paused = false;
        main.held = false;
        main.time = 0f;
        foreach (var v in oneShots) Release(v);
        oneShots.Clear();
    }

    void Begin(Voice v)
    {
        v.held = false;
        v.sentVolume = -1f; v.sentPan = float.NaN; v.sentPitch = float.NaN;
        if (v.id == 0) return;
        Push(v);
        AudioSystem.backend.Play(v.id);
        if (Held) { v.held = true; AudioSystem.backend.Pause(v.id); }
    }

    static void Release(Voice v)
    {
        if (v.id != 0)
        {
            var b = AudioSystem.backend;
            if (v.playing) b.Stop(v.id);
            b.DestroyVoice(v.id);
        }
        v.id = 0;
        v.clip = null;
        v.playing = false;
    }

    /// <summary>Forgets backend voices (the backend was replaced); the next Play makes new ones.</summary>
    internal void DropVoices()
    {
        main.id = 0;
        main.clip = null;
        main.playing = false;
        oneShots.Clear();
    }

    bool Held => AudioListener.pause && !ignoreListenerPause;

    internal void Tick(float realDt)
    {
        bool held = Held;
        if (main.playing) Advance(main, realDt, held, loop);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            Advance(v, realDt, held, false);
            if (!v.playing) { Release(v); oneShots.RemoveAt(i); }
        }
    }

    void Advance(Voice v, float dt, bool held, bool looping)
    {
        var b = AudioSystem.backend;
        if (held != v.held && !v.paused && v.id != 0)
        {
            if (held) b.Pause(v.id); else b.Resume(v.id);
        }
        v.held = held;
        if (v.paused || held) return;
        float len = v.clip?.length ?? 0f;
        v.time += dt * MathF.Max(0f, pitch);
        if (v.time >= len)
        {
            if (looping && len > 0f)
            {
                v.time = Mathf.Repeat(v.time, len);
                if (v.id != 0) b.Play(v.id);
            }
            else
            {
                v.playing = false;
                v.time = 0f;
                if (v.id != 0) b.Stop(v.id);
                return;
            }
        }
        Push(v);
    }

    /// <summary>Sends volume, pan and pitch to the backend when they changed.</summary>
    void Push(Voice v)
    {
        if (v.id == 0) return;
        var b = AudioSystem.backend;
        float gain = Mathf.Clamp01(volume) * v.volumeScale * AudioMixer.Gain(outputGroup) * (ignoreListenerVolume ? 1f : AudioListener.volume);
        float pan = 0f;
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend > 0f && AudioListener.current is { } listener)
        {
            var offset = transform.position - listener.transform.position;
            float dist = offset.Length();
            gain *= 1f + (Attenuation(dist) - 1f) * blend;
            if (dist > 1e-4f) pan = Mathf.Clamp(Vector3.Dot(offset / dist, listener.transform.right), -1f, 1f) * blend;
        }
        float p = MathF.Max(0f, pitch);
        if (gain != v.sentVolume) { b.SetVolume(v.id, gain); v.sentVolume = gain; }
        if (pan != v.sentPan) { b.SetPan(v.id, pan); v.sentPan = pan; }
        if (p != v.sentPitch) { b.SetPitch(v.id, p); v.sentPitch = p; }
    }

    /// <summary>How loud the source is at <paramref name="distance"/>: 1 within <see cref="minDistance"/>.</summary>
    public float Attenuation(float distance)
    {
        float min = MathF.Max(1e-3f, minDistance), max = MathF.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear)
            return distance >= max ? 0f : 1f - (distance - min) / (max - min);
        return min / MathF.Min(distance, max);
    }
}
