namespace OreGuard.Engine;

/// <summary>
/// How to make one named clip. A sound effect: a tone of <see cref="waveform"/> sweeping from
/// <see cref="frequency"/> to <see cref="frequencyEnd"/> over <see cref="duration"/> seconds, shaped by an
/// attack/decay/sustain/release envelope, with optional vibrato and a second layer. A tune (when
/// <see cref="notes"/> is set): notes at <see cref="tempo"/> beats per minute, each shaped by the envelope.
/// </summary>
public sealed class SoundRecipe
{
    public string name = "";
    public Waveform waveform = Waveform.Sine;
    public float frequency = 440f;
    public float frequencyEnd;
    public float duration = 0.2f;
    public float attack = 0.01f;
    public float decay = 0.05f;
    /// <summary>Level held after the decay, 0 to 1.</summary>
    public float sustain = 0.7f;
    public float release = 0.05f;
    public float volume = 0.8f;
    /// <summary>Vibrato wobbles per second, and its depth as a fraction of the pitch (0.02 = 2 %).</summary>
    public float vibratoRate;
    public float vibratoDepth;
    public SoundLayer? layer;
    public float tempo = 120f;
    public List<string>? notes;
    public List<MusicVoice>? voices;

    public bool isMusic => notes is { Count: > 0 };
}
