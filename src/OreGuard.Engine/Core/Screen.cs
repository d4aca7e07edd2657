namespace OreGuard.Engine;

/// <summary>The window's size in pixels and its orientation (set by the backend or by the game).</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.Landscape;

    /// <summary>Refresh rate of the display the window is on, frames per second (the backend sets it).</summary>
    public static int refreshRate { get; set; } = 60;
    /// <summary>The game asks for the whole screen (the backend applies it).</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Raised when the game asks for another window size (orientation changes).</summary>
    public static event Action<int, int>? ResolutionRequested;

    public static void SetResolution(int w, int h)
    {
        width = w; height = h;
        ResolutionRequested?.Invoke(w, h);
    }
}
