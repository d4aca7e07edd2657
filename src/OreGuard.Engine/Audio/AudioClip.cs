namespace OreGuard.Engine;

/// <summary>Sound data: mono float samples from -1 to 1 at a sample rate. Clips are shared, never
/// copied with the objects that use them.</summary>
public sealed class AudioClip : EngineObject
{
    public override string name { get; set; } = "";
    public float[] samples { get; }
    public int sampleRate { get; }

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        this.name = name ?? "";
        this.samples = samples ?? Array.Empty<float>();
        this.sampleRate = sampleRate;
    }

    public int sampleCount => samples.Length;
    /// <summary>Clips are mono.</summary>
#pragma warning disable CA1822 // the clip's channel count, read like its other properties
    public int channels => 1;
#pragma warning restore CA1822

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float length => (float)samples.Length / sampleRate;

    internal override void DestroyNow() => destroyed = true;

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
