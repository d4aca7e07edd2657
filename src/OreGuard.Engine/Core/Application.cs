namespace OreGuard.Engine;

/// <summary>The application's environment: data folder, quit/pause/focus events, memory, quality, frame rate.</summary>
public static class Application
{
    /// <summary>The folder for save files: $OREGUARD_DATA_DIR when set, else the user's data folder.</summary>
    public static string persistentDataPath
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("OREGUARD_DATA_DIR");
            // %APPDATA% on Windows; elsewhere the user's data folder (~/.local/share on Linux), not .NET's
            // "application data", which is the configuration folder (~/.config) there.
            var folder = OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData;
            string dir = !string.IsNullOrWhiteSpace(env)
                ? env
                : Path.Combine(Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create), "OreGuard");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static int targetFrameRate { get; set; } = 60;
    public static int qualityLevel { get; set; } = 2;
    /// <summary>Total system memory in megabytes.</summary>
    public static long systemMemorySize => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    public static bool isFocused { get; private set; } = true;
    public static bool isPaused { get; private set; }
    public static bool quitRequested { get; private set; }
    public static bool isQuitting { get; private set; }

    /// <summary>Asks the backend to close; the quit event reaches components before it closes.</summary>
    public static void Quit() => quitRequested = true;

    public static void SendPause(bool paused)
    {
        isPaused = paused;
        Runtime.Broadcast(c => c.OnApplicationPause(paused));
    }

    public static void SendFocus(bool focused)
    {
        isFocused = focused;
        Runtime.Broadcast(c => c.OnApplicationFocus(focused));
    }

    public static void SendQuit()
    {
        if (isQuitting) return;
        isQuitting = true;
        Runtime.Broadcast(c => c.OnApplicationQuit());
    }

    internal static void Reset()
    {
        isFocused = true; isPaused = false; quitRequested = false; isQuitting = false;
        targetFrameRate = 60; qualityLevel = 2;
    }
}
