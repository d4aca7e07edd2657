using System.Diagnostics;
using System.Globalization;
using OreGuard.Tests.Battle;

namespace OreGuard.Bench;

/// <summary>
/// "levels [on|off|both] [first] [last]": the scripted player plays each level from a fresh start and
/// one table row is printed per level: conclusion, game seconds, stars, waves won, wall time. Each level
/// runs in a child process of its own (the game is one world per process), several at once.
/// </summary>
public static class LevelTable
{
    public static void Run(string[] args)
    {
        string mode = args.Length > 1 ? args[1] : "on";
        int first = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        int last = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 10;
        var runs = new List<(int level, bool upgrades)>();
        for (int n = first; n <= last; n++)
        {
            if (mode is "on" or "both") runs.Add((n, true));
            if (mode is "off" or "both") runs.Add((n, false));
        }
        var self = Environment.ProcessPath!;
        var dll = typeof(LevelTable).Assembly.Location;
        var rows = new string?[runs.Count];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var (n, up) = runs[i];
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!self.EndsWith("OreGuard.Bench", StringComparison.Ordinal) && !self.EndsWith("OreGuard.Bench.exe", StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("level");
            psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(up ? "on" : "off");
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            rows[i] = output.Split('\n').LastOrDefault(l => l.StartsWith("| ", StringComparison.Ordinal)) ?? $"| {n} | {(up ? "on" : "off")} | run failed |";
            if (args.Contains("-v")) Console.Error.WriteLine(output);
        });
        Console.WriteLine("| level | upgrades | conclusion | game s | stars | waves | score | wall s |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
        Console.WriteLine($"all levels: {sw.Elapsed.TotalSeconds:F0} s of wall time");
    }

    /// <summary>"level N on|off": one level in this process, printed as one table row.</summary>
    public static void RunOne(string[] args)
    {
        int n = int.Parse(args[1], CultureInfo.InvariantCulture);
        bool up = args.Length < 3 || args[2] != "off";
        var sw = Stopwatch.StartNew();
        var o = LaterLevelPlay.Play(n, up);
        sw.Stop();
        string conclusion = o.conclusion switch { 1 => "won", 2 => "lost", _ => $"stopped ({o.conclusion})" };
        Console.WriteLine(o.trace);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {n} | {(up ? "on" : "off")} | {conclusion} | {o.seconds:F0} | {o.stars} | {o.waves} | {o.score} | {sw.Elapsed.TotalSeconds:F0} |"));
    }
}
