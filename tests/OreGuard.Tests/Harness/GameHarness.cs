using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests;

/// <summary>
/// A headless game for tests: a fresh engine world, a temporary save folder, seeded randomness and
/// exceptions that surface. Boots the main scene from data (optionally a quick-start level) and
/// steps frames with a fixed time step.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Dt = 1f / 60f;
    public string SaveDir { get; }
    readonly bool ownsSaveDir;

    /// <param name="saveDir">A save folder to use (and keep) instead of a fresh temporary one, so that a
    /// second harness can start on what the first one saved; the caller deletes it.</param>
    public GameHarness(bool boot = true, int? quickStartLevel = null, string? dataRoot = null, int seed = 1, string? saveDir = null)
    {
        Runtime.Reset();
        Log.Clear();
        Log.ToConsole = false;
        Runtime.CatchExceptions = false;
        GameRandom.Seed(seed);
        ownsSaveDir = saveDir is null;
        SaveDir = saveDir ?? NewSaveDir();
        Directory.CreateDirectory(SaveDir);
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", SaveDir);
        Environment.SetEnvironmentVariable("OREGUARD_QUICKSTART", null);
        if (dataRoot is not null) DataPaths.Root = dataRoot;
        else DataPaths.Root = RepoData;
        GameBoot.RegisterTypes();
        ComponentRegistry.RegisterAssembly(typeof(GameHarness).Assembly);
        if (boot) GameBoot.Boot(quickStartLevel);
    }

    /// <summary>A new, empty temporary save folder.</summary>
    public static string NewSaveDir()
    {
        var dir = TestTemp.NewDir("test");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Copies a folder with everything under it into <paramref name="to"/>, replacing files already there.</summary>
    public static void CopyDirectory(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    /// <summary>The repository's data folder.</summary>
    public static string RepoData
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "data", "scenes"))) return Path.Combine(d.FullName, "data");
            throw new DirectoryNotFoundException("data/ not found");
        }
    }

    /// <summary>The tests' own data folder (TestData next to the test assembly).</summary>
    public static string TestData => Path.Combine(AppContext.BaseDirectory, "TestData");

    public void Step(int frames = 1, float dt = Dt) => Runtime.Run(frames, dt);

    /// <summary>The clips started since the world was reset, oldest first (the silent audio backend keeps them).</summary>
    public static IReadOnlyList<string> Sounds => ((HeadlessAudioBackend)AudioSystem.backend).playedClips;

    public void RunFor(float seconds, float dt = Dt) => Runtime.RunFor(seconds, dt);

    /// <summary>Steps until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float dt = Dt)
    {
        for (float t = 0; t < maxSeconds; t += dt)
        {
            if (condition()) return true;
            Runtime.Step(dt);
        }
        return condition();
    }

    /// <summary>Does what the level page does when a level starts: the menu closes and the avatar
    /// leaves its display stand (for tests that start a level without pressing through the menu).</summary>
    public static void LeaveMenu()
    {
        if (MainMenu.instance is not { } menu || !menu) return;
        menu.gameObject.SetActive(false);
        menu.PlayerStateInGame();
    }

    public void SetAxes(float horizontal, float vertical)
    {
        Input.SetAxis("Horizontal", horizontal);
        Input.SetAxis("Vertical", vertical);
    }

    public void ReleaseAxes()
    {
        Input.SetAxis("Horizontal", null);
        Input.SetAxis("Vertical", null);
    }

    /// <summary>Moves the pointer and sets the left button; the next frame turns it into UI events.</summary>
    public void Pointer(Vector2 screenPos, bool down) => Input.SetMouse(screenPos, down);

    /// <summary>A full click: press for one frame, release for one frame.</summary>
    public void Click(Vector2 screenPos)
    {
        Pointer(screenPos, true); Step();
        Pointer(screenPos, false); Step();
    }

    public void Dispose()
    {
        Runtime.Reset();
        Input.Reset();
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", null);
        if (ownsSaveDir)
            try { Directory.Delete(SaveDir, true); } catch (IOException) { }
    }
}
