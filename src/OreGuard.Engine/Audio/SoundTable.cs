namespace OreGuard.Engine;

/// <summary>The sound table: the sample rate and the recipes.</summary>
public sealed class SoundTable
{
    public int sampleRate = 22050;
    public List<SoundRecipe> sounds = new();
}
