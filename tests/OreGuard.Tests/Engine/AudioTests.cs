/*
 * Checks the audio engine from sound synthesis through clip library and mixer to playing sources.
 * Synthesis tests build clips from recipes and inspect samples directly. Playback tests put an
 * AudioSource on a new GameObject, advance frames through the harness or Runtime, and read what
 * reached the recording backend. That backend sits in the static AudioSystem.backend for the
 * length of a test, so it must be installed before a source plays and replaced afterwards.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Writes down what the engine asks of the device.</summary>
sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> calls = new();
    public readonly Dictionary<int, float> volume = new();
    public readonly Dictionary<int, float> pan = new();
    /// <summary>
    /// Incremented before it is returned, so voices are numbered from 1 in order of creation. Tests
    /// rely on this when they look for "stop 1" or volume[2].
    /// </summary>
    int next;

    public bool available => true;
    public int CreateVoice(AudioClip clip) { calls.Add($"create {clip.name}"); return ++next; }
    public void DestroyVoice(int voice) => calls.Add($"destroy {voice}");
    public void Play(int voice) => calls.Add($"play {voice}");
    public void Pause(int voice) => calls.Add($"pause {voice}");
    public void Resume(int voice) => calls.Add($"resume {voice}");
    public void Stop(int voice) => calls.Add($"stop {voice}");
    public void SetVolume(int voice, float v) => volume[voice] = v;
    public void SetPan(int voice, float p) => pan[voice] = p;
    /// <summary>
    /// Pitch is not recorded; the tests see its effect through how soon a clip plays out.
    /// </summary>
    public void SetPitch(int voice, float pitch) { }
}

public class AudioTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness is already set up when
    /// the recorder becomes the backend.
    /// </summary>
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);
    readonly RecordingBackend device = new();

    public AudioTests() => AudioSystem.backend = device;

    /// <summary>
    /// The backend is static and would outlive the test, so a headless one takes its place before
    /// the harness is torn down.
    /// </summary>
    public void Dispose()
    {
        AudioSystem.backend = new HeadlessAudioBackend();
        h.Dispose();
    }

    /// <summary>
    /// A full-volume square wave with a flat envelope: no attack, decay or release alters the
    /// level, so volumes seen at the device come from the source and mixer alone.
    /// </summary>
    static AudioClip Tone(float seconds, string name = "tone") =>
        SoundSynth.Build(new SoundRecipe { name = name, waveform = Waveform.Square, frequency = 100, duration = seconds, attack = 0, decay = 0, sustain = 1, release = 0, volume = 1 }, 8000);

    static AudioSource Source(AudioClip clip, string name = "src")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// The sample count is duration times rate, as in 0.12 s × 8000 = 960, and the clip's length
    /// must lead back to the same duration.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 22050, 11025)]
    [InlineData(0.12f, 8000, 960)]
    [InlineData(2f, 11025, 22050)]
    public void AnEffectLastsItsDuration(float duration, int rate, int samples)
    {
        var clip = SoundSynth.Build(new SoundRecipe { name = "x", duration = duration }, rate);
        Assert.Equal(samples, clip.sampleCount);
        Assert.Equal(duration, clip.length, 3);
    }

    [Fact]
    public void ATuneLastsItsLongestPartAtTheTempo()
    {
        // 120 bpm: half a second a beat; the melody has 4 beats, the bass 6.
        var clip = SoundSynth.Build(new SoundRecipe
        {
            name = "tune", tempo = 120, notes = new() { "C4", "E4:2", "-" },
            voices = new() { new MusicVoice { notes = new() { "C3:6" } } },
        }, 8000);
        // The longest part sets the length: 6 beats × 0.5 s = 3 s. The window read next, samples
        // 12500 to 13499 at 8000 Hz, covers about 1.56 to 1.69 s, inside the melody's rest from
        // 1.5 to 2 s.
        Assert.Equal(3f, clip.length, 3);
        // The rest is silent in the melody but the bass carries on.
        Assert.True(clip.samples.Skip(12500).Take(1000).Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public void TheEnvelopeRisesHoldsAndFadesOut()
    {
        // A square wave at volume 1 has a constant magnitude, so the absolute value of a sample is
        // the envelope itself.
        var r = new SoundRecipe { name = "env", waveform = Waveform.Square, frequency = 50, duration = 1f, attack = 0.1f, decay = 0.1f, sustain = 0.5f, release = 0.2f, volume = 1f };
        var clip = SoundSynth.Build(r, 10000);
        // Turns a time into a sample index at 10000 Hz. At(0.0999f) reads the end of the attack,
        // and At(0.9f) lies halfway through the release that starts at 0.8 s, hence half of the
        // 0.5 sustain.
        float At(float t) => MathF.Abs(clip.samples[(int)(t * 10000)]);
        Assert.Equal(0f, At(0f), 3);
        Assert.Equal(0.5f, At(0.05f), 2);   // half-way up
        Assert.Equal(1f, At(0.0999f), 2);  // the peak
        Assert.Equal(0.75f, At(0.15f), 2);  // half-way down to the sustain
        Assert.Equal(0.5f, At(0.5f), 2);    // held
        Assert.Equal(0.25f, At(0.9f), 2);   // half the release
        Assert.True(At(0.9999f) < 0.01f);
    }

    [Fact]
    public void AnEnvelopeLongerThanTheSoundShrinksToFit()
    {
        // Attack and release together ask for 0.2 s of a 0.1 s sound. Both shrink by half, to 0.05
        // s each, so the peak falls at the middle, around sample 500 of 1000, and still reaches
        // full level.
        var r = new SoundRecipe { name = "short", waveform = Waveform.Square, frequency = 50, duration = 0.1f, attack = 0.1f, decay = 0f, sustain = 1f, release = 0.1f, volume = 1f };
        var clip = SoundSynth.Build(r, 10000);
        Assert.Equal(1f, clip.samples.Max(MathF.Abs), 2);
        Assert.Equal(1f, MathF.Abs(clip.samples[499]), 2);
    }

    [Fact]
    public void SweepsRiseInPitchAndNoiseIsTheSameEveryTime()
    {
        var sweep = SoundSynth.Build(new SoundRecipe { name = "up", frequency = 200, frequencyEnd = 800, duration = 1f, attack = 0, release = 0, sustain = 1 }, 20000);
        // Counts upward zero crossings, one per cycle, over 2000 samples. At 20000 Hz that is 0.1
        // s, so the count is about a tenth of the mean frequency there. The window from sample
        // 17000 starts at 0.85 s, near the top of the sweep.
        int Crossings(int from) => Enumerable.Range(from, 2000).Count(i => sweep.samples[i] <= 0 && sweep.samples[i + 1] > 0);
        Assert.True(Crossings(17000) > 3 * Crossings(0));

        // Two separate builds must agree sample for sample, so noise may not depend on the clock
        // or on what was built before it.
        var noise = new SoundRecipe { name = "n", waveform = Waveform.Noise, frequency = 20000, duration = 0.2f };
        Assert.Equal(SoundSynth.Build(noise, 20000).samples, SoundSynth.Build(noise, 20000).samples);
    }

    /// <summary>
    /// A note is a letter, an optional sharp or flat and an octave, then an optional length in
    /// beats after a colon, which defaults to 1. A#4 and Bb4 give the same pitch, and a rest is 0
    /// Hz but keeps its length.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f, 1f)]
    [InlineData("C4", 261.626f, 1f)]
    [InlineData("A#4:0.5", 466.164f, 0.5f)]
    [InlineData("Bb4", 466.164f, 1f)]
    [InlineData("A2:3", 110f, 3f)]
    [InlineData("-:2", 0f, 2f)]
    public void NotesNamePitchesAndLengths(string note, float hz, float beats)
    {
        var (f, b) = SoundSynth.ParseNote(note);
        Assert.Equal(hz, f, 2);
        Assert.Equal(beats, b);
    }

    /// <summary>
    /// The faults in turn: a letter that is no note, a missing octave, a length of zero and a
    /// length that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C4:0")]
    [InlineData("C4:x")]
    public void BadNotesAreDataErrors(string note) => Assert.Throws<DataException>(() => SoundSynth.ParseNote(note));

    [Fact]
    public void TheLibraryBuildsTheTableAndSkipsABadRecipe()
    {
        // The library is static, so it is emptied before the test and again in the finally block,
        // even when an assertion fails.
        AudioClipLibrary.Clear();
        try
        {
            // The result counts the clips that were built. A bad recipe is logged and left out
            // without stopping the others, and asking for it later gives null, just as for an
            // unknown name.
            Assert.Equal(3, AudioClipLibrary.LoadTable("sounds_sample"));
            Assert.Equal(0.12f, AudioClipLibrary.Get("获得物品")!.length, 3);
            Assert.Equal(5f, AudioClipLibrary.Get("menu_theme")!.length, 3); // the bass: 10 beats at 120 bpm
            Assert.Null(AudioClipLibrary.Get("broken"));
            Assert.Null(AudioClipLibrary.Get("missing"));
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));

            var first = AudioClipLibrary.Get("爆炸");
            // A table already loaded is not built again: the call returns false and the same clip
            // instance stays in place, so references held by sources remain valid.
            Assert.False(AudioClipLibrary.EnsureLoaded("sounds_sample"));
            Assert.Same(first, AudioClipLibrary.Get("爆炸"));
        }
        finally { AudioClipLibrary.Clear(); }
    }

    /// <summary>
    /// The gain is 10^(dB/20), so -20 dB gives 0.1. At -80 dB the formula would give 0.0001, which
    /// four decimals would still show; the expected 0 means that -80 and below are cut to full
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void DecibelsBecomeGains(float db, float gain) => Assert.Equal(gain, AudioMixer.DecibelsToLinear(db), 4);

    /// <summary>
    /// Gains multiply: the first source gets 0.8 × 0.5 (Master at -6.0206 dB) = 0.4 without having
    /// been given a group. An unknown group name is answered with false, not an exception.
    /// </summary>
    [Fact]
    public void TheMixerGroupsScaleTheirSources()
    {
        Assert.True(AudioMixer.SetFloat("Master", -6.0206f));
        Assert.True(AudioMixer.SetFloat("Music", -80f));
        Assert.False(AudioMixer.SetFloat("Voices", 0f));
        Assert.True(AudioMixer.GetFloat("Master", out var master));
        Assert.Equal(-6.0206f, master);

        var sfx = Source(Tone(2f));
        sfx.volume = 0.8f;
        var music = Source(Tone(2f));
        music.outputGroup = AudioMixer.Music;
        sfx.Play();
        music.Play();
        h.Step();
        Assert.Equal(0.4f, device.volume[1], 3);
        Assert.Equal(0f, device.volume[2]);
        Assert.True(music.isPlaying); // silenced, not stopped
    }

    [Theory]
    // pitch, time scale, real seconds until the 1 s clip has played out
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 2f, 2f)]
    public void PlaybackEndsByRealTimeTimesPitch(float pitch, float timeScale, float seconds)
    {
        // Real time and pitch alone decide the end; timeScale must not matter. At pitch 2 the 1 s
        // clip needs 0.5 s, or 8 frames of 1/16 s: after 7 it still plays, and after 9 it has
        // stopped. The step is exact in binary, so no rounding builds up.
        var s = Source(Tone(1f));
        s.pitch = pitch;
        Time.timeScale = timeScale;
        s.Play();
        const float dt = 1f / 16f;
        int frames = (int)(seconds / dt);
        Runtime.Run(frames - 1, dt);
        Assert.True(s.isPlaying);
        Runtime.Run(2, dt);
        Assert.False(s.isPlaying);
        Assert.Contains("stop 1", device.calls);
    }

    [Fact]
    public void ALoopingSourceStartsEachPassAgain()
    {
        var s = Source(Tone(0.5f));
        s.loop = true;
        s.Play();
        // Twenty frames make 2.5 s, which is exactly five passes of 0.5 s. The first play plus
        // five restarts gives six "play 1" calls, with the position back at 0.
        Runtime.Run(20, 0.125f); // 2.5 s
        Assert.True(s.isPlaying);
        Assert.Equal(6, device.calls.Count(c => c == "play 1"));
        Assert.Equal(0f, s.time, 3);
    }

    /// <summary>
    /// Both clips are at 0.5 s when the pause begins. The ordinary source holds there and still
    /// counts as playing, while the other uses up its last 0.5 s. Afterwards three frames bring the
    /// held one to 0.875 s and a fourth ends it. The device must get one pause and one resume, not
    /// one per frame.
    /// </summary>
    [Fact]
    public void TheListenerPauseHoldsAllButSourcesThatIgnoreIt()
    {
        var ordinary = Source(Tone(1f), "ordinary");
        var ui = Source(Tone(1f), "ui");
        ui.ignoreListenerPause = true;
        ordinary.Play();
        ui.Play();
        Runtime.Run(4, 0.125f);
        AudioListener.pause = true;
        Runtime.Run(8, 0.125f);
        Assert.True(ordinary.isPlaying);
        Assert.Equal(0.5f, ordinary.time, 3);
        Assert.False(ui.isPlaying); // played out during the pause
        AudioListener.pause = false;
        Runtime.Run(3, 0.125f);
        Assert.Equal(1, device.calls.Count(c => c == "pause 1"));
        Assert.Equal(1, device.calls.Count(c => c == "resume 1"));
        Assert.True(ordinary.isPlaying);
        Runtime.Run(1, 0.125f);
        Assert.False(ordinary.isPlaying);
    }

    /// <summary>
    /// Three sources in different states get the same UnPause call. The 0.25 s clip has run out
    /// after four frames and Stop has rewound the third to 0, so neither may start again; the
    /// paused one keeps its place at 0.5 s.
    /// </summary>
    [Fact]
    public void UnPauseResumesOnlyAPausedSource()
    {
        var paused = Source(Tone(1f), "paused");
        var finished = Source(Tone(0.25f), "finished");
        var stopped = Source(Tone(1f), "stopped");
        paused.Play(); finished.Play(); stopped.Play();
        Runtime.Run(4, 0.125f);
        paused.Pause();
        stopped.Stop();
        Assert.False(paused.isPlaying);
        Runtime.Run(4, 0.125f);
        Assert.Equal(0.5f, paused.time, 3);
        paused.UnPause(); finished.UnPause(); stopped.UnPause();
        Assert.True(paused.isPlaying);
        Assert.False(finished.isPlaying);
        Assert.False(stopped.isPlaying);
        Assert.Equal(0f, stopped.time);
    }

    /// <summary>
    /// Linear rolloff falls from full at minDistance to zero at maxDistance: at 5 units it leaves 1
    /// - 4.5/9.5, about 0.53, and at 20 units nothing. The source lies exactly on the listener's
    /// left or right, so the pan reaches its full ±1.
    /// </summary>
    [Fact]
    public void PositionalSoundsFadeWithDistanceAndPanToTheirSide()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.transform.position = Vector3.Zero;
        var s = Source(Tone(2f));
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 0.5f;
        s.maxDistance = 10f;
        s.transform.position = new Vector3(5, 0, 0);
        s.Play();
        h.Step();
        Assert.Equal(1f - 4.5f / 9.5f, device.volume[1], 3);
        Assert.Equal(1f, device.pan[1], 3);
        s.transform.position = new Vector3(-20, 0, 0);
        h.Step();
        Assert.Equal(0f, device.volume[1]);
        Assert.Equal(-1f, device.pan[1], 3);
    }

    /// <summary>
    /// The one-shot gets a voice of its own, number 2, which is destroyed once its 0.25 s are over,
    /// here within three frames. Switching the object off stops the main voice at once, with no
    /// further frame run.
    /// </summary>
    [Fact]
    public void SwitchingTheObjectOffStopsTheSoundAndOneShotsEndOnTheirOwn()
    {
        var s = Source(Tone(2f));
        s.Play();
        s.PlayOneShot(Tone(0.25f, "blip"));
        Runtime.Run(3, 0.125f);
        Assert.Contains("destroy 2", device.calls);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Contains("stop 1", device.calls);
    }
}
