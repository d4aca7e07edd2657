namespace OreGuard.Engine;

/// <summary>A second tone mixed into a sound, with the sound's duration and envelope.</summary>
public sealed class SoundLayer
{
    public Waveform waveform = Waveform.Sine;
    public float frequency = 440f;
    /// <summary>Pitch at the end of the sound; 0 keeps <see cref="frequency"/>.</summary>
    public float frequencyEnd;
    public float volume = 1f;
}
