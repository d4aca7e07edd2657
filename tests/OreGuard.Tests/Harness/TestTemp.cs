using System.Diagnostics;
using System.Globalization;

namespace OreGuard.Tests;

/// <summary>
/// Temporary folders for tests. They all live under one folder of this test run, deleted when the test
/// process ends, whether its tests passed or failed. The test platform may end the test process before
/// its exit handlers are done (a large folder is then left half deleted), so on Unix a small watcher,
/// detached from the test process, deletes the folder once that process is gone, however it ended; a
/// run folder left all the same is swept away by a later run.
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
        WatchFromOutside(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(dir);
        return dir;
    }

    /// <summary>Starts a shell that waits in the background until this process has ended and then deletes
    /// the folder. The inner background job outlives its shell, so it is no child of this process when
    /// the test platform ends the process with its children. Process id and folder travel as arguments.</summary>
    static void WatchFromOutside(string dir)
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/sh")) return;
        const string Script = "(while kill -0 \"$1\" 2>/dev/null; do sleep 0.2; done; rm -rf -- \"$2\") </dev/null >/dev/null 2>&1 &";
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var a in new[] { "-c", Script, "sh", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), dir })
            psi.ArgumentList.Add(a);
        try
        {
            using var shell = Process.Start(psi);
            shell?.WaitForExit(2000);
        }
        catch (System.ComponentModel.Win32Exception) { }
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
