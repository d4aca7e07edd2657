namespace OreGuard.Game;

/// <summary>A boss sub-wave the endless waves added: the wave it joined, its enemy kind and its grave, by index.</summary>
public sealed class EndlessBossStorage : ISaveable
{
    public int wave;
    public int type;
    public int grave;
}
