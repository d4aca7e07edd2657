namespace OreGuard.Desktop.Tests;

/// <summary>
/// A save folder of the test's own: the game writes there while it lives, and the folder it replaced
/// is back (and this one gone) when it is disposed.
/// </summary>
sealed class TempSaves : IDisposable
{
    const string Variable = "OREGUARD_DATA_DIR";
    readonly string? before = Environment.GetEnvironmentVariable(Variable);
    public readonly string dir;

    public TempSaves(string label)
    {
        dir = Path.Combine(Path.GetTempPath(), $"oreguard-{label}-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Variable, dir);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Variable, before);
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
