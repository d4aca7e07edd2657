using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests.Battle;

/// <summary>
/// A player driven by a script through the game's own roads: it walks by the movement axes, digs by
/// pushing into blocks, buys chunks by standing at their edge, exchanges by standing at the home base,
/// opens a building's panel by standing at it and presses the panel's cells and buttons, and fights by
/// walking up to enemies. Cells are (row x, column z), 2 units wide.
/// </summary>
internal sealed class ScriptedPlayer
{
    const float Cell = 2f;
    readonly GameHarness h;
    public readonly List<string> trace = new();

    public ScriptedPlayer(GameHarness h) => this.h = h;

    static Map Map => Game.Map.instance!;
    static Player Avatar => Player.instance!;

    public static Vector3 Centre(int x, int z) => new(Cell * x + Cell / 2f, 0f, Cell * z + Cell / 2f);

    public (int x, int z) At
    {
        get
        {
            var p = Avatar.transform.position;
            return ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
        }
    }

    void Log(string s) => trace.Add($"{Time.time:F1}s {s}");

    // ---- the map as the player sees it ----

    static bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Map.grids.Count && z < Map.grids[0].Count;

    static Block? BlockAt(int x, int z)
    {
        var g = Map.grids[x][z];
        return g.blocked ? g.atGrid as Block ?? FindBlock(x, z) : null;
    }

    static Block? FindBlock(int x, int z)
    {
        foreach (var b in Map.blocks)
            if (b && !b!.isBroken && (int)b.location.X == x && (int)b.location.Z == z) return b;
        return null;
    }

    static bool Open(int x, int z) => !Map.grids[x][z].blocked;

    static bool ChunkOpen(int x, int z)
    {
        int i = Game.Map.DetermineChunk(new Vector3(x, 0, z));
        return i >= 0 && i < Map.chunks.Count && Map.chunks[i].available;
    }

    /// <summary>The cells a building stands on: none of them can be walked through.</summary>
    static HashSet<(int, int)> Footprints()
    {
        var set = new HashSet<(int, int)>();
        foreach (var c in Map.constructions)
        {
            int size = c.panelType == PanelType.Cstr_Home ? 2 : 1;
            // Passing beside a portal whose pair stands moves the avatar to the pair: the bot keeps a cell away.
            int margin = c.panelType == PanelType.Cstr_Portal && c.built && !c.destructed ? 1 : 0;
            for (int dx = -margin; dx < size + margin; dx++)
                for (int dz = -margin; dz < size + margin; dz++) set.Add(((int)c.location.X + dx, (int)c.location.Z + dz));
        }
        return set;
    }

    // While fighting, the player digs after enemies into chunks not bought yet.
    bool digLocked;

    float StepCost(int x, int z, HashSet<(int, int)> feet)
    {
        if (!Inside(x, z) || feet.Contains((x, z))) return float.PositiveInfinity;
        // Enemies dig their way through chunks not bought yet; what they opened can be walked.
        if (!ChunkOpen(x, z) && (Open(x, z) || !digLocked)) return Open(x, z) ? 1.5f : float.PositiveInfinity;
        if (Open(x, z)) return 1f;
        var b = BlockAt(x, z);
        if (b is null) return 1f;
        if (b.blockType is BlockType.BLACK or BlockType.STEEL) return float.PositiveInfinity;
        return 1f + b.blockHp;
    }

    /// <summary>The cheapest walk, digging where needed, from the avatar's cell to the goal cell.</summary>
    List<(int, int)> PathTo(int gx, int gz)
    {
        var feet = Footprints();
        var start = At;
        var dist = new Dictionary<(int, int), float> { [start] = 0f };
        var from = new Dictionary<(int, int), (int, int)>();
        var open = new PriorityQueue<(int, int), float>();
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out var c, out var d))
        {
            if (c == (gx, gz)) break;
            if (d > dist[c]) continue;
            foreach (var (sx, sz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (c.Item1 + sx, c.Item2 + sz);
                float step = n == (gx, gz) ? (Inside(gx, gz) && (ChunkOpen(gx, gz) || Open(gx, gz)) ? 1f : float.PositiveInfinity) : StepCost(n.Item1, n.Item2, feet);
                if (float.IsInfinity(step)) continue;
                float nd = d + step;
                if (dist.TryGetValue(n, out var old) && old <= nd) continue;
                dist[n] = nd;
                from[n] = c;
                open.Enqueue(n, nd);
            }
        }
        if (!dist.ContainsKey((gx, gz)) && !digLocked)
        {
            // Out of a chunk not bought yet (after a chase): dig back if there is no open way.
            digLocked = true;
            try { return PathTo(gx, gz); } finally { digLocked = false; }
        }
        if (!dist.ContainsKey((gx, gz))) throw new InvalidOperationException($"No way from {start} to ({gx}, {gz}).\n" + string.Join("\n", trace.TakeLast(12)));
        var path = new List<(int, int)>();
        for (var c = (gx, gz); c != start; c = from[c]) path.Add(c);
        path.Reverse();
        return path;
    }

    // ---- moving ----

    /// <summary>Passing a building opens its panel, which pauses the level: the player closes it.</summary>
    void ClosePanels()
    {
        if (Time.timeScale != 0f) return;
        var ui = UIController.instance!;
        ui.CloseAllUpgradeUI();
        ui.OnClosePromotePanel();
        LevelManager.instance!.Continue();
    }

    void Steer(Vector3 to)
    {
        var d = to - Avatar.transform.position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) { h.SetAxes(0f, 0f); return; }
        d = Vector3.Normalize(d);
        h.SetAxes(d.X, d.Z);
    }

    public void Stop()
    {
        h.SetAxes(0f, 0f);
        h.Step();
    }

    /// <summary>Walks into the neighbouring cell, digging its block first when it has one.</summary>
    void StepInto(int x, int z, float maxSeconds = 40f)
    {
        var target = Centre(x, z);
        for (float t = 0; t < maxSeconds; t += GameHarness.Dt)
        {
            if (Map.gameOver) return;
            ClosePanels();
            var p = Avatar.transform.position;
            var off = target - p;
            off.Y = 0f;
            if (off.Length() < 0.35f) return;
            if (!Open(x, z))
            {
                // Push straight at the block from the middle of this cell, so that the dig catches it.
                var here = At;
                var mid = Centre(here.x, here.z);
                var side = new Vector3(x - here.x, 0f, z - here.z);
                var lateral = mid - p;
                lateral.Y = 0f;
                lateral -= side * Vector3.Dot(lateral, side);
                var push = side + lateral * 2f;
                push = Vector3.Normalize(push);
                h.SetAxes(push.X, push.Z);
            }
            else Steer(target);
            h.Step();
        }
        var near = Physics.OverlapSphere(Avatar.transform.position + Vector3.UnitY, 1.5f).Where(c => !c.isTrigger).Select(c => c.gameObject.name + "@" + c.transform.position);
        throw new InvalidOperationException($"Stuck at {Avatar.transform.position} stepping from {At} into ({x}, {z}); open {Open(x, z)}; solid near: {string.Join(", ", near)}.\n" + string.Join("\n", trace.TakeLast(12)));
    }

    /// <summary>Walks (and digs) to the cell.</summary>
    public void GoTo(int x, int z)
    {
        Log($"go to ({x}, {z}) from {At}");
        foreach (var (cx, cz) in PathTo(x, z))
        {
            if (Map.gameOver) return;
            StepInto(cx, cz);
        }
        Stop();
    }

    /// <summary>Walks next to a cell and digs its block without stepping in (a building's cover).</summary>
    public void DigOut(int x, int z, float maxSeconds = 30f)
    {
        if (Open(x, z)) return;
        Log($"dig out ({x}, {z})");
        var best = Neighbours(x, z).Where(n => Inside(n.x, n.z) && !Footprints().Contains(n) && ChunkOpen(n.x, n.z))
            .OrderBy(n => SafeCost(n)).First();
        GoTo(best.x, best.z);
        var side = new Vector3(x - best.x, 0f, z - best.z);
        for (float t = 0; t < maxSeconds && !Open(x, z); t += GameHarness.Dt)
        {
            ClosePanels();
            h.SetAxes(side.X, side.Z);
            h.Step();
        }
        Stop();
        if (!Open(x, z)) throw new InvalidOperationException($"Could not dig ({x}, {z}).");
    }

    float SafeCost((int x, int z) n)
    {
        try { return PathTo(n.x, n.z).Count; } catch (InvalidOperationException) { return float.PositiveInfinity; }
    }

    static IEnumerable<(int x, int z)> Neighbours(int x, int z) => new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) };

    /// <summary>Digs every block of the cells, nearest first, picking up what they drop.</summary>
    public void Mine(IEnumerable<(int x, int z)> cells, Func<bool>? stopWhen = null)
    {
        foreach (var (x, z) in cells)
        {
            if (Map.gameOver || (stopWhen?.Invoke() ?? false)) return;
            if (!Inside(x, z) || !ChunkOpen(x, z) || Open(x, z) || BlockAt(x, z) is null) continue;
            var b = BlockAt(x, z)!;
            if (b.blockType is BlockType.BLACK or BlockType.STEEL) continue;
            var feet = Footprints();
            if (feet.Contains((x, z)))
            {
                // A building ringed by kept-clear cells (a portal) cannot be dug out from beside it.
                if (!Neighbours(x, z).Any(n => Inside(n.x, n.z) && !feet.Contains(n) && ChunkOpen(n.x, n.z))) continue;
                DigOut(x, z);
            }
            else GoTo(x, z);
            h.RunFor(0.6f);    // the ore bursts out and flies to the avatar standing by
        }
        h.RunFor(1f);          // the last ore flies home
    }

    /// <summary>Buys the locked chunk across the edge next to the cell, standing there until it is bought.</summary>
    public void BuyChunkFrom(int x, int z, int dx, int dz)
    {
        GoTo(x, z);
        Log($"buy the chunk beyond ({x}, {z})");
        for (float t = 0; t < 4f && !ChunkOpen(x + dx, z + dz); t += GameHarness.Dt)
        {
            ClosePanels();
            h.SetAxes(dx, dz);
            h.Step();
        }
        Stop();
        if (!ChunkOpen(x + dx, z + dz))
            throw new InvalidOperationException($"The chunk beyond ({x}, {z}) was not bought; coins {ResManager.instance!.coinAmount}.");
    }

    // ---- buildings ----

    /// <summary>Comes to a building (on the given cell next to it) from outside its centre, so that the
    /// dwell starts, and stands there until it has run.</summary>
    public void Visit(Construction c, int x, int z, float seconds = 1.2f)
    {
        Log($"visit {c.name}");
        float size = c.panelType == PanelType.Cstr_Home ? 2f : 1f;
        var centre = c.transform.position + new Vector3(size, 0f, size);
        var here = Centre(x, z);
        var away = here - centre;
        away.Y = 0f;
        int dx = MathF.Abs(away.X) >= MathF.Abs(away.Z) ? Math.Sign(away.X) : 0;
        int dz = dx == 0 ? Math.Sign(away.Z) : 0;
        int reach = c.panelType == PanelType.Cstr_Home ? 3 : 2;
        var inside = Centre(At.x, At.z) - centre;
        if (MathF.Max(MathF.Abs(inside.X), MathF.Abs(inside.Z)) < 2f * reach)
        {
            var (ox, oz) = (x + dx * reach, z + dz * reach);
            if (Inside(ox, oz) && ChunkOpen(ox, oz) && !Footprints().Contains((ox, oz))) GoTo(ox, oz);
        }
        GoTo(x, z);
        Steer(centre);
        h.Step();
        Stop();
        // Leaving another building's reach on the way in can end this one's dwell: go out and in again.
        var pi = Avatar.GetComponentInChildren<PlayerInteraction>(true);
        for (int again = 0; again < 2 && pi is not null && pi.interactionConstruction != c && c.canInteract; again++)
        {
            Log($"again to {c.name}");
            var (ox, oz) = (x + dx * (reach + 1), z + dz * (reach + 1));
            if (!Inside(ox, oz) || Footprints().Contains((ox, oz)) || !Open(ox, oz)) (ox, oz) = (x + dx * reach, z + dz * reach);
            try { GoTo(ox, oz); } catch (InvalidOperationException) { break; }
            GoTo(x, z);
            Steer(centre);
            h.Step();
            Stop();
        }
        h.RunFor(seconds);
    }

    /// <summary>The home base's direct exchange: ore and red gems turn into coins and war coins.</summary>
    public void Exchange(int x, int z)
    {
        var home = Home.instance!;
        var res = ResManager.instance!;
        float before = res.coinAmount + res.warCoinAmount;
        // Step away and back so that the dwell starts anew.
        Visit(home, x, z);
        Log($"exchanged: coins {res.coinAmount}, war coins {res.warCoinAmount} (was {before} together)");
    }

    /// <summary>Opens a building's upgrade panel and presses each affordable row of the kinds given, once.</summary>
    public int Upgrade(Construction c, int x, int z, params UpgradeType[] rows) => Upgrade(c, x, z, 1, float.PositiveInfinity, rows);

    /// <summary>Opens a building's upgrade panel and presses the affordable rows of the kinds given, in
    /// turn, for up to <paramref name="passes"/> passes over the list, spending at most
    /// <paramref name="budget"/> of the rows' currency.</summary>
    public int Upgrade(Construction c, int x, int z, int passes, float budget, params UpgradeType[] rows)
    {
        Visit(c, x, z);
        int bought = 0;
        var ui = UIController.instance!;
        for (int pass = 0; pass < passes; pass++)
        {
            int before = bought;
            BuyRows(ui, rows, ref bought, ref budget);
            if (bought == before) break;
        }
        ui.CloseAllUpgradeUI();
        LevelManager.instance!.Continue();
        h.Step();
        Log($"upgraded {c.name}: {bought} rows" + (bought == 0 && Verbose ? $" (destructed {c.destructed}, built {c.built}, cells: {string.Join(", ", ui.GetComponentsInChildren<UpgradeCell>(false).Select(u => $"{u.briefTxt?.text} {u.cellType} {u.costValue}"))})" : ""));
        return bought;
    }

    void BuyRows(UIController ui, UpgradeType[] rows, ref int bought, ref float budget)
    {
        foreach (var row in rows)
        {
            var cell = ui.GetComponentsInChildren<UpgradeCell>(false)
                .FirstOrDefault(u => u.callback is not null && u.briefTxt && Database.instance!.upgradeInfos.TryGetValue(row, out var info) && u.briefTxt!.text == info.brief);
            if (cell is null) continue;
            var res = ResManager.instance!;
            float have = cell.resType == ResType.WARCOIN ? res.warCoinAmount : res.coinAmount;
            if (cell.cellType is not (CellType.Standard or CellType.Free)) continue;
            if (cell.cellType == CellType.Standard && (have < cell.costValue || budget < cell.costValue)) continue;
            if (cell.cellType == CellType.Standard) budget -= cell.costValue;
            cell.OnClick();
            bought++;
            h.Step();
        }
    }

    /// <summary>Opens a building's panel and, when it offers a promotion it can pay for, takes it: the
    /// choice of the given kind when the panel offers several.</summary>
    public bool Promote(Construction c, int x, int z, UpgradeType choice)
    {
        Visit(c, x, z);
        var ui = UIController.instance!;
        var res = ResManager.instance!;
        bool done = false;
        if (ui.panel_Turret_Promote is { } list && list.activeInHierarchy)
        {
            var cell = list.GetComponentsInChildren<PromoteCell>(false).FirstOrDefault(p => p.upgradeType == choice)
                       ?? list.GetComponentsInChildren<PromoteCell>(false).FirstOrDefault();
            cell?.OnClickBtn();
            h.Step();
        }
        if (ui.panel_Promote is { } page && page.activeInHierarchy && page.GetComponentInChildren<CstrPromoteUI>(false) is { } promote
            && promote.callback is not null && res.GetResAmount(promote.resType) >= promote.costValue)
        {
            promote.OnClickPromoteBtn();
            done = true;
            h.Step();
        }
        ClosePanels();
        h.Step();
        Log(done ? $"promoted {c.name}" : $"no promotion of {c.name}");
        return done;
    }

    /// <summary>Rebuilds a destroyed building at its wreck: the full rebuild when it can be paid from
    /// <paramref name="budget"/>, else the free plain one.</summary>
    public void Rebuild(Construction c, int x, int z, float budget)
    {
        Visit(c, x, z);
        var ui = UIController.instance!;
        var panel = ui.panel_Recover is { } p && p.activeInHierarchy ? p.GetComponent<RecoverUI>() : null;
        if (panel is not null)
        {
            var res = ResManager.instance!;
            bool paid = panel.callback2 is not null && panel.recoverCost <= budget && res.GetResAmount(panel.resType) >= panel.recoverCost;
            if (paid) panel.OnClickRecoverByCoin(); else panel.OnClickRecoverFree();
            h.Step();
            Log($"rebuilt {c.name} ({(paid ? $"full, {panel.recoverCost}" : "plain")})");
        }
        ClosePanels();
        h.Step();
    }

    /// <summary>Calls the next wave at the grave through its panel's start button.</summary>
    public void CallWave(EnemySpawner grave, int x, int z)
    {
        Visit(grave, x, z);
        var panel = UIController.instance!.panel_Grave!.GetComponent<GraveStartWaveUI>()!;
        if (!panel.gameObject.activeSelf) throw new InvalidOperationException("The grave panel did not open.");
        panel.OnClick();
        h.Step();
        Log("called the wave");
    }

    /// <summary>Calls the next wave early at the grave nearest over open ground (the tunnels the last
    /// wave dug), when one can be reached without digging and the walk leaves time on the countdown;
    /// returns whether it did.</summary>
    public bool CallWaveEarly(float minCountdown)
    {
        var em = EnemyManager.instance!;
        if (em.battleState || em.isAfterBattle || em.waveCounter < minCountdown) return false;
        (EnemySpawner grave, (int, int) side, int steps)? best = null;
        var feet = Footprints();
        foreach (var g in EnemyManager.MapGraves())
        {
            if (!g || g.destructed || !g.canInteract) continue;
            int gx = (int)g.location.X, gz = (int)g.location.Z;
            foreach (var n in Neighbours(gx, gz))
            {
                if (!Inside(n.x, n.z) || !Open(n.x, n.z) || feet.Contains(n)) continue;
                var way = OpenWay(n);
                if ((way.Count == 0 ? At : way[^1]) != n) continue;
                if (best is null || way.Count < best.Value.steps) best = (g, n, way.Count);
            }
        }
        // About two cells a second there and the same back: leave the countdown that much at least.
        if (best is not { } b || b.steps > em.waveCounter)
        {
            if (Verbose) Log($"no early call: {(best is null ? "no grave in reach over open ground" : $"{best.Value.steps} cells to go")}, {em.waveCounter:F0} s left");
            return false;
        }
        Log($"to the grave {b.grave.name}, {b.steps} cells, {em.waveCounter:F0} s before the wave");
        try { CallWave(b.grave, b.side.Item1, b.side.Item2); }
        catch (InvalidOperationException e) { Log(e.Message.Split('\n')[0]); return false; }
        return em.battleState;
    }

    /// <summary>Collects a waiting wave chest.</summary>
    public void TakeChest()
    {
        var chest = UIController.instance!.panel_Reward!.GetComponent<GainAwardChestUI>()!;
        if (!chest.gameObject.activeSelf) return;
        chest.OnClickOpenChest();
        h.Step();
        chest.OnClickGainAward();
        h.Step();
        Log("took the chest");
    }

    /// <summary>Waits until the condition holds, closing any panel that pauses the level meanwhile.</summary>
    public bool Wait(Func<bool> condition, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds; t += GameHarness.Dt)
        {
            if (condition()) return true;
            ClosePanels();
            h.Step();
        }
        return condition();
    }

    // ---- fighting ----

    /// <summary>Fights near a building until the battle is over: walks up to the nearest enemy close to it.</summary>
    public void Defend(Vector3 around, float maxSeconds)
    {
        var em = EnemyManager.instance!;
        Log("defend");
        for (float t = 0; t < maxSeconds; t += GameHarness.Dt)
        {
            if (Map.gameOver) break;
            if (!em.battleState && !em.isAfterBattle && em.enemies.Count == 0) break;
            if (em.isAfterBattle) { TakeChest(); break; }
            ClosePanels();
            Enemy? near = null;
            float best = 9f;
            foreach (var e in em.enemies)
            {
                if (!e || e.death) continue;
                float d = Vector3.Distance(e.transform.position, around);
                if (d < best) { best = d; near = e; }
            }
            // On a leash around the building, so that the way back stays on open ground.
            var me = Avatar.transform.position;
            if (Vector3.Distance(me, around) > 4.5f) Steer(around);
            else if (near is not null && Vector3.Distance(near.transform.position, me) > 0.9f
                     && Vector3.Distance(near.transform.position, around) < 5f) Steer(near.transform.position);
            else h.SetAxes(0f, 0f);
            h.Step();
        }
        Stop();
    }

    /// <summary>Fights the battle out over the open ground: chases the enemy nearest to the buildings
    /// it guards (within <paramref name="reach"/> units of one of them), walking the open cells, and
    /// goes back to its post when none is near.</summary>
    public void Fight((int x, int z) post, IReadOnlyList<Vector3> guard, float reach, float maxSeconds)
    {
        var em = EnemyManager.instance!;
        Log("fight");
        var postAt = Centre(post.x, post.z);
        List<(int, int)>? way = null;
        float replan = 0f;
        Enemy? chased = null;
        for (float t = 0; t < maxSeconds; t += GameHarness.Dt)
        {
            if (Map.gameOver) break;
            if (!em.battleState && !em.isAfterBattle && em.enemies.Count == 0) break;
            if (em.isAfterBattle) { TakeChest(); break; }
            ClosePanels();
            var me = Avatar.transform.position;
            replan -= GameHarness.Dt;
            if (replan <= 0f || (chased is not null && (!chased || chased.death)))
            {
                replan = 0.3f;
                chased = null;
                float best = float.PositiveInfinity;
                foreach (var e in em.enemies)
                {
                    if (!e || e.death) continue;
                    var ep = e.transform.position;
                    float toGuard = float.PositiveInfinity;
                    foreach (var g in guard) toGuard = MathF.Min(toGuard, Vector3.Distance(ep, g));
                    if (toGuard > reach) continue;
                    // The nearest to a guarded building first, then the nearest to the avatar.
                    float score = toGuard + 0.5f * Vector3.Distance(ep, me);
                    if (score < best) { best = score; chased = e; }
                }
                var goal = chased is not null ? CellOf(chased.transform.position) : post;
                way = OpenWay(goal);
                // An enemy that shoots from the end of the tunnel it dug: dig on towards it.
                var end = way.Count > 0 ? way[^1] : At;
                if (chased is not null && Math.Abs(end.Item1 - goal.x) + Math.Abs(end.Item2 - goal.z) > 1
                    && Vector3.Distance(chased.transform.position, me) > 2.5f && Inside(goal.x, goal.z))
                {
                    List<(int, int)>? dig = null;
                    digLocked = true;
                    try { dig = PathTo(goal.x, goal.z); } catch (InvalidOperationException e) { if (Verbose) Log(e.Message.Split('\n')[0]); }
                    finally { digLocked = false; }
                    if (dig is { Count: > 0 })
                    {
                        int i = 0;
                        while (i < dig.Count - 1 && Open(dig[i].Item1, dig[i].Item2)) i++;
                        if (!Open(dig[i].Item1, dig[i].Item2))
                        {
                            // Walk to the block's open side, then dig into it.
                            try
                            {
                                for (int k = 0; k < i; k++) StepInto(dig[k].Item1, dig[k].Item2, 6f);
                                StepInto(dig[i].Item1, dig[i].Item2, 6f);
                            }
                            catch (InvalidOperationException e) { if (Verbose) Log(e.Message.Split('\n')[0]); }
                            replan = 0f;
                            continue;
                        }
                    }
                }
            }
            bool close = chased is not null && Vector3.Distance(chased.transform.position, me) < 3.5f;
            if (chased is not null && Vector3.Distance(chased.transform.position, me) < 1.0f) h.SetAxes(0f, 0f);
            else if (way is { Count: > 0 })
            {
                var (nx, nz) = way[0];
                var c = Centre(nx, nz);
                var off = c - me; off.Y = 0f;
                if (off.Length() < 0.4f) { way.RemoveAt(0); if (way.Count == 0) h.SetAxes(0f, 0f); }
                if (way.Count > 0) Steer(way.Count == 1 && close ? chased!.transform.position : Centre(way[0].Item1, way[0].Item2));
            }
            else if (close) Steer(chased!.transform.position);
            else if (Vector3.Distance(me, postAt) > 0.5f) Steer(postAt);
            else h.SetAxes(0f, 0f);
            h.Step();
            if (Verbose && (int)(Time.time * 60) % 600 == 0)
                Log((chased is null ? "" : string.Join("", Neighbours(CellOf(chased.transform.position).x, CellOf(chased.transform.position).z).Append(CellOf(chased.transform.position)).Select(n => $"{n}:{(Open(n.x, n.z) ? "o" : "b")}{(ChunkOpen(n.x, n.z) ? "" : "L")} "))) + $"at {At} home {Home.instance!.hp:F0} chasing {chased?.name} {(chased is null ? "" : CellOf(chased.transform.position).ToString())} way {way?.Count}; enemies "
                    + string.Join(" ", em.enemies.Select(e => $"{e.name}{CellOf(e.transform.position)}->{e.target?.name}")));
        }
        Stop();
    }

    /// <summary>OREGUARD_BOT_VERBOSE=1: the trace also tells what the player sees every ten seconds of a fight.</summary>
    public static readonly bool Verbose = Environment.GetEnvironmentVariable("OREGUARD_BOT_VERBOSE") == "1";

    static (int x, int z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

    /// <summary>A walk over open ground only (no digging) to the goal cell, or to the open cell nearest
    /// it that can be reached; empty when the avatar is there.</summary>
    List<(int, int)> OpenWay((int x, int z) goal)
    {
        var feet = Footprints();
        var start = At;
        var from = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int, int)>();
        queue.Enqueue(start);
        var bestCell = start;
        // Nearest to the goal's centre: an enemy inside a building's cells is reached from the open
        // cell closest to it.
        var aim = Centre(goal.x, goal.z);
        float Dist((int, int) c) => Vector3.DistanceSquared(Centre(c.Item1, c.Item2), aim);
        float bestD = Dist(start);
        while (queue.Count > 0 && from.Count < 4000)
        {
            var c = queue.Dequeue();
            float d = Dist(c);
            if (d < bestD) { bestD = d; bestCell = c; }
            if (c == goal) break;
            foreach (var (sx, sz) in Steps)
            {
                var n = (c.Item1 + sx, c.Item2 + sz);
                if (from.ContainsKey(n) || !Inside(n.Item1, n.Item2) || !Open(n.Item1, n.Item2) || feet.Contains(n)) continue;
                from[n] = c;
                queue.Enqueue(n);
            }
        }
        var path = new List<(int, int)>();
        for (var c = bestCell; c != start; c = from[c]) path.Add(c);
        path.Reverse();
        return path;
    }

    static readonly (int, int)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1) };
}
