using System.Diagnostics;
using System.Globalization;

namespace OreGuard.Tests;

/// <summary>
/// Temporary folders for tests. They all live under one folder of this test run, deleted when the test
/// process ends, whether its tests passed or failed; a run folder left by a process that was killed is
/// swept away by the next run.
/// </summary>
public static class TestTemp
{
    const string RunPrefix = "oreguard-run-";
    // A run folder is only swept when its process is gone and it has not been touched for this long, so
    // a run of another process that this one cannot see is never pulled from under it.
    static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(30);

    static readonly Lazy<string> root = new(MakeRoot, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>This run's folder under the system's temporary directory.</summary>
    public static string Root => root.Value;

    /// <summary>A new, empty folder, deleted at the end of the run at the latest.</summary>
    public static string NewDir(string name)
    {
        var dir = Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string MakeRoot()
    {
        var tmp = Path.GetTempPath();
        SweepAbandoned(tmp);
        var dir = Path.Combine(tmp, RunPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(dir);
        return dir;
    }

    static void SweepAbandoned(string tmp)
    {
        foreach (var dir in Directory.GetDirectories(tmp, RunPrefix + "*"))
        {
            var name = Path.GetFileName(dir)[RunPrefix.Length..];
            int dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (IsRunning(pid) || DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) < StaleAfter) continue;
            Delete(dir);
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
