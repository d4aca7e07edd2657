/*
 * Runs the desktop program under dotnet with a temporary data folder of its own and gathers what
 * it prints. The constructor starts it; callers then poll with WaitForLine, read Lines or wait for
 * the exit code, and Dispose kills a process still running and deletes the folder. Output arrives
 * on other threads, so each use of the shared buffer takes its lock.
 */
using System.Diagnostics;
using System.Text;

namespace OreGuard.Desktop.Tests;

/// <summary>The desktop program run as a player runs it: its own process, its console and exit code.</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();
    public readonly string dataDir;

    public GameProcess(IDictionary<string, string?> env, params string[] args)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "oreguard-proc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "OreGuard.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["OREGUARD_DATA_DIR"] = dataDir;
        psi.Environment.Remove("OREGUARD_QUICKSTART");
        psi.Environment.Remove("OREGUARD_NATIVE_LOG");
        // The caller's values come last and so win over the ones above; null removes a variable.
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        // A redirected pipe that nobody reads could fill up and block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int id => process.Id;

    /// <summary>Standard output and standard error, line by line as they came.</summary>
    public string[] Lines
    {
        get { lock (output) return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); }
    }

    public bool WaitForLine(Func<string, bool> match, int ms)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms)
        {
            if (Lines.Any(match)) return true;
            // Lines that came between the check above and the exit still count.
            if (process.HasExited) return Lines.Any(match);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>The exit code, or null when the process has not ended within <paramref name="ms"/>.</summary>
    public int? WaitForExit(int ms)
    {
        if (!process.WaitForExit(ms)) return null;
        // The timed wait can return before the output handlers have finished; this one waits for
        // them too, so Lines is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        // The process may end between the check and Kill, which then throws.
        if (!process.HasExited) { try { process.Kill(true); } catch (InvalidOperationException) { } }
        process.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
