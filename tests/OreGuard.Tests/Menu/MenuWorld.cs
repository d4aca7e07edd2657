using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;

namespace OreGuard.Tests.Menu;

/// <summary>The whole game booted headless in the main menu (no quick start), with helpers to find
/// and press the menu's controls the way a pointer does.</summary>
public sealed class MenuWorld : IDisposable
{
    public readonly GameHarness h;

    readonly bool ownsDir;
    public readonly string dir;

    /// <param name="highest">Highest unlocked level and level in progress written to "level.dat" before the start.</param>
    public MenuWorld(int? highest = null, int atLevel = -1, string? saveDir = null, int width = 1280, int height = 720, string? dataRoot = null)
    {
        ownsDir = saveDir is null;
        dir = saveDir ?? GameHarness.NewSaveDir();
        if (highest is int hl)
        {
            Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", dir);
            SaveManager.SaveData(LevelManager.SaveFile, new LevelStorage { highestLevel = hl, atLevel = atLevel });
        }
        h = new GameHarness(saveDir: dir, dataRoot: dataRoot);
        Screen.width = width;
        Screen.height = height;
        h.Step();
        // Let the start-up fade lift so that the pointer reaches the menu.
        h.RunFor(0.8f);
    }

    public MainMenu menu => MainMenu.instance!;
    public GamePageUI page => GamePageUI.instance!;
    public BagPageUI bag => BagPageUI.instance!;
    public ShopPageUI shop => ShopPageUI.instance!;
    public LevelManager levels => LevelManager.instance!;
    public MetaBonusManager relics => MetaBonusManager.instance!;
    public ResManager res => ResManager.instance!;

    public static GameObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = slash < 0 ? path : path[..slash];
        foreach (var go in SceneManager.GetSceneByName(GameBoot.MainSceneName)!.GetRootGameObjects())
            if (go.name == root)
                return slash < 0 ? go : go.transform.Find(path[(slash + 1)..])?.gameObject ?? throw new KeyNotFoundException(path);
        throw new KeyNotFoundException(path);
    }

    public static Vector2 CentreOf(GameObject go)
    {
        var r = RectTransform.Of(go).GetScreenRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    /// <summary>Presses and releases at the middle of a control as drawn; true when that control was hit.</summary>
    public bool Click(GameObject go)
    {
        var at = CentreOf(go);
        var hit = EventSystem.Raycast(at);
        h.Click(at);
        return hit is not null && (hit == go || hit.transform.IsChildOf(go.transform));
    }

    public void Click(string path)
    {
        var go = Find(path);
        if (!Click(go)) throw new InvalidOperationException($"{path} is not under the pointer at its own middle (covered or hidden).");
    }

    public static string TextOf(string path) => Find(path).GetComponent<Text>()!.text;

    public void Dispose()
    {
        h.Dispose();
        if (ownsDir) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static bool Shown(GameObject? go) => go is not null && go && go.activeInHierarchy;

    /// <summary>Presses the middle of a control, holds it for <paramref name="seconds"/> and lets go.</summary>
    public void Hold(GameObject go, float seconds, Action? whileHeld = null)
    {
        var at = CentreOf(go);
        h.Pointer(at, true);
        h.RunFor(seconds);
        whileHeld?.Invoke();
        h.Pointer(at, false);
        h.Step();
    }

    /// <summary>Adds relics to the bag (and equips the first <paramref name="equipped"/>), as bought ones.</summary>
    public List<BonusUnit> GiveRelics(int equipped, params (BonusType type, int level)[] relics)
    {
        var list = new List<BonusUnit>();
        foreach (var (type, level) in relics)
        {
            var u = new BonusUnit(type, level);
            this.relics.bag.Add(u);
            if (list.Count < equipped) this.relics.Equip(u);
            list.Add(u);
        }
        return list;
    }
}
