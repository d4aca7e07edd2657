namespace OreGuard.Game;

/// <summary>A record nobody writes or reads.</summary>
public sealed class TestStorage : ISaveable
{
    public int test = 1;
}
