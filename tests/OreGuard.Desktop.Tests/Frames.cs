using OreGuard.Engine;

namespace OreGuard.Desktop.Tests;

/// <summary>Driving the game frame by frame at a fixed step, headless or through the window.</summary>
static class Frames
{
    /// <summary>Steps until <paramref name="until"/> holds or the game time runs out; whether it held.</summary>
    public static bool RunUntil(Func<bool> until, float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds; t += dt)
        {
            if (until()) return true;
            Runtime.Step(dt);
        }
        return until();
    }

    public static void Run(float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds; t += dt) Runtime.Step(dt);
    }

    /// <summary>Whole window frames (input, step, drawing) until <paramref name="until"/> holds.</summary>
    public static bool FramesUntil(GameWindow window, Func<bool> until, float seconds, float dt = 1f / 30f)
    {
        for (float t = 0; t < seconds; t += dt)
        {
            if (until()) return true;
            window.Frame(dt);
        }
        return until();
    }

    public static void Frame(GameWindow window, float seconds, float dt = 1f / 30f)
    {
        for (float t = 0; t < seconds; t += dt) window.Frame(dt);
    }

    /// <summary>Saves the window's picture (at the screen's size unless given) as NAME.png under the
    /// folder OREGUARD_TEST_SHOTS names, when it names one.</summary>
    public static void Shot(GameWindow window, string name, int width = 0, int height = 0)
    {
        var dir = Environment.GetEnvironmentVariable("OREGUARD_TEST_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        window.SavePng(Path.Combine(dir, name + ".png"), width > 0 ? width : Screen.width, height > 0 ? height : Screen.height);
    }
}
