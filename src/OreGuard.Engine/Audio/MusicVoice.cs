namespace OreGuard.Engine;

/// <summary>One more part of a tune, played along with the recipe's own notes.</summary>
public sealed class MusicVoice
{
    public Waveform waveform = Waveform.Triangle;
    public float volume = 1f;
    public List<string> notes = new();
}
