using System.Runtime.InteropServices;
using OreGuard.Engine;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>
/// Plays the engine's clips through raylib's audio device. Each clip's samples are uploaded once;
/// every voice is an alias of that sound with its own volume, pan and pitch. The engine times the
/// clips itself (and restarts loops), so a voice only starts, pauses, resumes and stops.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance as IEqualityComparer<AudioClip>);
    readonly Dictionary<int, Sound> voices = new();
    int next;

    public bool available { get; }

    RaylibAudio(bool ok) { available = ok; }

    /// <summary>Opens the device; without one the game runs silent (said once in the log).</summary>
    public static IAudioBackend Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Audio: " + e.Message);
        }
        Log.Warning("Audio: no sound device opened; the game runs silent.");
        return new HeadlessAudioBackend();
    }

    Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.samples;
        var buf = (float*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(float));
        try
        {
            samples.AsSpan().CopyTo(new Span<float>(buf, samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)Math.Max(1, clip.sampleRate),
                SampleSize = 32,
                Channels = 1,
                Data = buf,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(buf); }
        clips[clip] = s;
        return s;
    }

    public int CreateVoice(AudioClip clip)
    {
        if (clip.sampleCount == 0) return 0;
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        int id = ++next;
        voices[id] = alias;
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!voices.Remove(voice, out var s)) return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void Play(int voice) { if (voices.TryGetValue(voice, out var s)) Raylib.PlaySound(s); }
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var s)) Raylib.PauseSound(s); }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var s)) Raylib.ResumeSound(s); }
    public void Stop(int voice) { if (voices.TryGetValue(voice, out var s)) Raylib.StopSound(s); }
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var s)) Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f)); }
    /// <summary>Engine pan runs from -1 (left) to 1 (right); raylib's from 0 to 1 with 0.5 in the centre.</summary>
    public void SetPan(int voice, float pan) { if (voices.TryGetValue(voice, out var s)) Raylib.SetSoundPan(s, 0.5f + 0.5f * Math.Clamp(pan, -1f, 1f)); }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var s)) Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch)); }

    public void Dispose()
    {
        foreach (var s in voices.Values) Raylib.UnloadSoundAlias(s);
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        if (available) Raylib.CloseAudioDevice();
    }
}
