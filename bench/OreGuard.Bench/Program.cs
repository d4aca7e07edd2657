/*
 * Picks a run mode from the first argument: busy and buildings step a prepared scene and print
 * bytes per frame, levels and level play scripted levels, and anything else goes to
 * BenchmarkDotNet's switcher. Each mode returns before the next check, so only one runs. The two
 * quick modes build their scene first and read the allocation counter around the frame loop alone,
 * which keeps setup out of the figures.
 */
using BenchmarkDotNet.Running;
using OreGuard.Bench;
using OreGuard.Engine;

// "busy [scale] [frames]": a quick reading of the busy battle frame without the harness.
if (args.Length > 0 && args[0] == "busy")
{
    int scale = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
    int frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600;
    var busy = BusyBattle.Build(scale);
    var em = OreGuard.Game.EnemyManager.instance!;
    using var sampler = new AllocSampler();
    // Any fourth argument turns sampling on, as in "busy 1 600 x"; without it the tally stays
    // empty and no type rows print.
    sampler.on = args.Length > 3;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
    sw.Stop();
    // Taken before the LINQ counts and printing below, whose own allocations would otherwise be
    // added; it covers this thread only.
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    int engaged = em.enemies.Count(e => e.timer > -50f), shooting = busy.Heads.Count(h => h.isShooting);
    int flying = OreGuard.Game.UpdateManager.instance!.updates.Count(u => u is OreGuard.Game.Arrow);
    Console.WriteLine($"  {busy.Heads.Count} turret heads, {shooting} shooting; {engaged} enemies striking; {flying} projectiles in flight");
    int digging = busy.miners.Count(m => m.IsDig), walking = busy.miners.Count(m => !m.IsDig && !m.isArrive);
    Console.WriteLine($"  {busy.miners.Count} miners: {digging} digging, {walking} walking");
    Console.WriteLine($"scale {scale}: {em.enemies.Count} enemies, {busy.projectiles} projectiles: {sw.Elapsed.TotalMilliseconds / frames:F3} ms a frame, {bytes / (double)frames:F1} B a frame");
    foreach (var (k, v) in sampler.counts.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {v,5} {k}");
    return;
}
// "buildings [frames]": the bytes a frame of level 1 with every building standing allocates.
if (args.Length > 0 && args[0] == "buildings")
{
    int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
    StandingBuildingsBenchmark.Build();
    using var sampler = new AllocSampler { on = true };
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"level 1, {OreGuard.Game.Map.instance!.constructions.Count} buildings standing: {bytes / (double)frames:F1} B a frame");
    foreach (var (k, v) in sampler.counts.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {v,5} {k}");
    return;
}
// "levels [on|off|both] [first] [last]": the per-level play table of the scripted player.
if (args.Length > 0 && args[0] == "levels")
{
    LevelTable.Run(args);
    return;
}
// The child side of "levels": LevelTable.Run starts this program with these arguments for each run
// and keeps the last output line that starts with "| ".
if (args.Length > 0 && args[0] == "level")
{
    LevelTable.RunOne(args);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
