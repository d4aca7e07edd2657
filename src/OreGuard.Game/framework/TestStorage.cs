namespace OreGuard.Game;

/// <summary>A record nobody writes or reads.</summary>
[SaveFileCap(64 * 1024)]
public sealed class TestStorage : ISaveable
{
    public int test = 1;
}
