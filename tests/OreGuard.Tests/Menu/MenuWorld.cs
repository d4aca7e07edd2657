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

    public MenuWorld(string? saveDir = null, Action<string>? prepare = null, int width = 1280, int height = 720)
    {
        var dir = saveDir ?? GameHarness.NewSaveDir();
        prepare?.Invoke(dir);
        h = new GameHarness(saveDir: dir);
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

    public void Dispose() => h.Dispose();
}
