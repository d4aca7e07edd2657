using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;

namespace OreGuard.Tests.Economy;

/// <summary>
/// An open 24 × 24 map split by two walls into three strips along z: the home base and the miner house
/// in the last strip, a stone mine in the first. Without walls the mine is reached directly; with walls
/// only through portal pairs (A in strip 1 with A' in strip 2, B in strip 2 with B' in strip 3).
/// </summary>
public sealed class MinerKit
{
    public const int Home = 0, House = 1, Mine = 2, A = 3, A2 = 4, B = 5, B2 = 6;

    public readonly GameHarness h;
    public readonly Map map;

    MinerKit(GameHarness h, Map map)
    {
        this.h = h;
        this.map = map;
    }

    public static MinerKit Open(bool walls = false, bool portals = false, int routes = 0, bool directlyHome = false, GameHarness? harness = null, bool continued = false)
    {
        var h = harness ?? WorldKit.Boot();
        var rows = new string[24];
        for (int x = 0; x < 24; x++)
        {
            var r = new char[24];
            for (int z = 0; z < 24; z++)
            {
                bool edge = x == 0 || z == 0 || x == 23 || z == 23;
                bool wall = walls && (z == 7 || z == 15);
                r[z] = edge || wall ? '#' : '.';
            }
            rows[x] = new string(r);
        }
        var map = WorldKit.Build(rows, 24, new[] { true }, new Vector3(12, 0, 20), lf =>
        {
            void Put(string kind, string tpl, int x, int z, int pair = -1) =>
                lf.constructions.Add(new CstrPlacement { kind = kind, template = tpl, location = new Vector3(x, 0, z), pair = pair });
            Put("Cstr_Home", "Home", 5, 19);
            Put("Cstr_MineralHome", "MinerHouse", 10, 21);
            Put("Cstr_StoneMine", "StoneMine", 5, 3);
            if (portals)
            {
                Put("Cstr_Portal", "Portal", 12, 4, A2);
                Put("Cstr_Portal", "Portal", 12, 10, A);
                Put("Cstr_Portal", "Portal", 18, 12, B2);
                Put("Cstr_Portal", "Portal", 18, 19, B);
            }
            var mine = lf.constructions[Mine];
            mine.directlyHome = directlyHome;
            if (routes >= 1) mine.routes.Add(new List<int> { A, A2, B, B2 });
        });
        if (continued) map.Continue(); else map.Init();
        h.Step(3);
        // Nothing lies over them: they stand from the start.
        if (!continued) foreach (var c in map.constructions) if (!c.built) c.SetCanInteract();
        h.Step(2);
        return new MinerKit(h, map);
    }

    public T C<T>(int i) where T : Construction => (T)map.constructions[i];

    public Game.Mine TheMine => C<Game.Mine>(Mine);
    public MineralHouse TheHouse => C<MineralHouse>(House);

    /// <summary>Buys one Mine_Mineral row: one miner more.</summary>
    public Mineral Hire()
    {
        int before = TheMine.minerals.Count;
        Buy(TheMine, UpgradeType.Mine_Mineral);
        Assert.Equal(before + 1, TheMine.minerals.Count);
        return TheMine.minerals[^1];
    }

    public static void Buy(Construction c, UpgradeType key)
    {
        var m = c.CreateDefaultMessages().OfType<InteractionMessage>().Single(x => x.upgradeType == key);
        m.callback!();
        ClosePanels();
    }

    /// <summary>A purchase shows the panel again, which pauses the level: close it and play on.</summary>
    public static void ClosePanels()
    {
        if (Time.timeScale != 0f) return;
        var ui = UIController.instance;
        if (ui is not null)
        {
            ui.CloseAllUpgradeUI();
            ui.OnClosePromotePanel();
        }
        LevelManager.instance?.Continue();
        Time.timeScale = 1f;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });
}
