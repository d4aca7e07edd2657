using System.Collections;

namespace OreGuard.Engine;

/// <summary>Loads scenes from data/scenes/NAME.json on top of the persistent main scene.</summary>
public static class SceneManager
{
    static readonly List<Scene> scenes = new();
    static Scene? active;
    static Scene? creating;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal static Scene? creationScene => creating ?? activeScene;

    public static Scene activeScene
    {
        get
        {
            if (active is null)
            {
                active = new Scene("main") { isLoaded = true, persistent = true };
                scenes.Add(active);
            }
            return active;
        }
    }

    public static IReadOnlyList<Scene> loadedScenes => scenes;

    public static Scene? GetSceneByName(string name) => scenes.Find(s => s.name == name);

    /// <summary>Makes an empty scene (the main scene at start-up, tests' scenes).</summary>
    public static Scene CreateScene(string name, bool persistent = false)
    {
        var s = new Scene(name) { isLoaded = true, persistent = persistent };
        scenes.Add(s);
        return s;
    }

    public static void SetActiveScene(Scene s) => active = s;

    /// <summary>Builds objects into <paramref name="s"/> without waking them; call <see cref="Wake"/> after.</summary>
    internal static void BeginBuild(Scene s) => creating = s;
    internal static void EndBuild() => creating = null;

    /// <summary>Marks the scene loaded and runs Awake/OnEnable on all its objects (Start follows next frame).</summary>
    internal static void Wake(Scene s)
    {
        s.isLoaded = true;
        foreach (var r in s.roots.ToArray()) r.RefreshActive();
    }

    /// <summary>A stepwise routine that loads data/scenes/NAME.json; yield it or call Complete.</summary>
    public static SceneOperation LoadScene(string name, bool additive = true)
    {
        SceneOperation? op = null;
        op = new SceneOperation(Steps());
        return op;

        IEnumerator Steps()
        {
            if (!additive)
                foreach (var s in scenes.ToArray())
                    if (!s.persistent) UnloadNow(s);
            yield return null;
            var scene = BuildFromFile(name, persistent: false, makeActive: false);
            yield return null;
            Wake(scene);
            op!.scene = scene;
        }
    }

    /// <summary>Builds the persistent main scene from data/scenes/NAME.json at once and makes it the
    /// active scene (the scene that new objects go to).</summary>
    public static Scene LoadMainScene(string name)
    {
        if (active is not null && active.roots.Count == 0) { scenes.Remove(active); active = null; }
        var scene = BuildFromFile(name, persistent: true, makeActive: true);
        Wake(scene);
        return scene;
    }

    /// <summary>Adds a scene built from data/scenes/NAME.json, not yet awake.</summary>
    static Scene BuildFromFile(string name, bool persistent, bool makeActive)
    {
        var file = DataPaths.ScenePath(name);
        if (!File.Exists(file)) throw new FileNotFoundException($"Scene '{name}' not found", file);
        var scene = new Scene(name) { persistent = persistent };
        scenes.Add(scene);
        if (makeActive) active = scene;
        try { BeginBuild(scene); SceneFileLoader.Build(scene, file); }
        finally { EndBuild(); }
        return scene;
    }

    /// <summary>Unloads by name: every object of the scene is destroyed. A stepwise routine.</summary>
    public static SceneOperation UnloadScene(string name)
    {
        return new SceneOperation(Steps());
        IEnumerator Steps()
        {
            var s = GetSceneByName(name);
            if (s is null) { Log.Warning($"UnloadScene: scene '{name}' is not loaded."); yield break; }
            UnloadNow(s);
            yield return null;
        }
    }

    static void UnloadNow(Scene s)
    {
        foreach (var r in s.roots.ToArray()) EngineObject.DestroyImmediate(r);
        s.roots.Clear();
        s.isLoaded = false;
        scenes.Remove(s);
        if (active == s) active = null;
    }

    internal static void Reset()
    {
        foreach (var s in scenes.ToArray()) UnloadNow(s);
        scenes.Clear();
        active = null;
        creating = null;
    }
}
