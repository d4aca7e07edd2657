using OreGuard.Engine;

// One hidden window serves the whole assembly, and the engine is one static world: no parallel runs.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace OreGuard.Desktop.Tests;

/// <summary>The hidden window shared by the window tests (opened on first use, closed at the end).</summary>
public sealed class WindowFixture : IDisposable
{
    public static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public const string NoDisplay = "No display: DISPLAY is unset (run under xvfb-run to test the window).";

    GameWindow? opened;

    public GameWindow window
    {
        get
        {
            if (opened is null)
            {
                Runtime.Reset();
                opened = new GameWindow();
                opened.Open(hidden: true, width: 320, height: 240, audio: false);
            }
            return opened;
        }
    }

    /// <summary>A fresh world drawn at the given size, with the interface's own canvas builder.</summary>
    public GameWindow Fresh(int width, int height)
    {
        var w = window;
        Runtime.Reset();
        w.buildCanvas = OreGuard.Engine.UI.UIRenderer.Build;
        Screen.width = width; Screen.height = height;
        return w;
    }

    /// <summary>A main camera at the origin, looking along +Z, clearing to <paramref name="background"/>.</summary>
    public static Camera AddMainCamera(Color background)
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = background;
        return cam;
    }

    public void Dispose() => opened?.Dispose();
}
