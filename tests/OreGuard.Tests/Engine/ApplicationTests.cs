/*
 * Checks which folder persistentDataPath chooses from the environment. The variables belong to the
 * whole process, so their values are saved when the class is constructed and put back in Dispose
 * after each test.
 */
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

public class ApplicationTests : IDisposable
{
    readonly string tmp = TestTemp.NewDir("app");
    readonly string? savedData = Environment.GetEnvironmentVariable("OREGUARD_DATA_DIR");
    readonly string? savedXdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string? savedXdgConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public void Dispose()
    {
        // A saved null removes the variable again, so one that was unset before the test is unset
        // afterwards.
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", savedData);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdgData);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", savedXdgConfig);
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(tmp, true); } catch (IOException) { }
    }

    [Fact]
    public void SavesLiveInTheOverrideFolderWhenOneIsSet()
    {
        var dir = Path.Combine(tmp, "saves");
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", dir);
        Assert.Equal(dir, Application.persistentDataPath);
        // Nothing in the test creates the folder, so reading the property must have done so.
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void OnLinuxSavesLiveInTheUsersDataFolderNotItsConfigFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The override has to be cleared first, or it would decide the path instead of the XDG
        // variables.
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(tmp, "share"));
        // Points elsewhere than the data folder, so a path built from the wrong variable would
        // show.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(tmp, "config"));
        Assert.Equal(Path.Combine(tmp, "share", "OreGuard"), Application.persistentDataPath);
    }
}
