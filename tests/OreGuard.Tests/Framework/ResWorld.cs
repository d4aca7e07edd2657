/*
 * Builds the small world that the relic and resource tests share, and takes it down again. The
 * constructor creates the managers on a harness without boot, connects one fake bar in place of
 * the real ones, and only then calls Init on the relics and the resources. Tests reach the parts
 * through the public fields and must dispose the world, because some of its state is static.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

/// <summary>The managers of resources and relics on a bare world, with the repository's tables.</summary>
public sealed class ResWorld : IDisposable
{
    public readonly GameHarness h;
    public readonly SaveManager save;
    public readonly LevelManager level;
    public readonly MetaBonusManager relics;
    public readonly ResManager res;
    public readonly FakeResBar bar;

    public ResWorld(int highestLevel = 5, string? saveDir = null)
    {
        h = new GameHarness(boot: false, saveDir: saveDir);
        GameController.gameState = GameState.Main;
        save = new GameObject("save").AddComponent<SaveManager>();
        new GameObject("hints").AddComponent<HintManager>();
        level = new GameObject("level").AddComponent<LevelManager>();
        // Set before relics.Init, which needs it for the number of slots and for the curses in the
        // shop pools.
        level.highestLevel = highestLevel;
        relics = new GameObject("relics").AddComponent<MetaBonusManager>();
        res = new GameObject("res").AddComponent<ResManager>();
        bar = new GameObject("bar").AddComponent<FakeResBar>();
        res.resTopBar_Portrait = bar;
        ResManager.topBarInstance = bar;
        ResManager.starTopBar = bar;
        relics.Init();
        res.Init();
    }

    public string PathOf(string file) => Path.Combine(h.SaveDir, file);

    public void Dispose()
    {
        // These fields are static and outlive the world; left set, they would hand its bar to the
        // next test.
        ResManager.topBarInstance = null;
        ResManager.starTopBar = null;
        GameController.gameState = GameState.Main;
        h.Dispose();
    }
}
