namespace OreGuard.Engine;

/// <summary>The three groups every source plays through, with volumes in decibels
/// (0 dB full, -80 dB or lower silent). A source's group is "Music" or "Sound"; all go through "Master".</summary>
public static class AudioMixer
{
    public const string Master = "Master";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const float SilentDb = -80f;

    static float masterDb, musicDb, soundDb;

    /// <summary>Sets a group's volume; false (and nothing changes) for a name that is not a group.</summary>
    public static bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels)) return false;
        switch (name)
        {
            case Master: masterDb = decibels; return true;
            case Music: musicDb = decibels; return true;
            case Sound: soundDb = decibels; return true;
            default: return false;
        }
    }

    public static bool GetFloat(string name, out float decibels)
    {
        switch (name)
        {
            case Master: decibels = masterDb; return true;
            case Music: decibels = musicDb; return true;
            case Sound: decibels = soundDb; return true;
            default: decibels = 0f; return false;
        }
    }

    public static float DecibelsToLinear(float decibels) => decibels <= SilentDb ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float linear) => linear <= 1e-4f ? SilentDb : 20f * MathF.Log10(linear);

    /// <summary>The gain of a source routed to <paramref name="group"/> (Master alone for any other name).</summary>
    public static float Gain(string? group)
    {
        float g = DecibelsToLinear(masterDb);
        if (group == Music) g *= DecibelsToLinear(musicDb);
        else if (group == Sound) g *= DecibelsToLinear(soundDb);
        return g;
    }

    internal static void Reset() => masterDb = musicDb = soundDb = 0f;
}
