using OreGuard.Engine;
using OreGuard.Engine.UI;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>
/// The game's window: opens it at the orientation's size, runs the engine one frame per window frame
/// and draws the world, the world overlays and the canvas. It turns window events into application
/// events: closing sends quit, losing and regaining focus send focus, minimising and restoring send pause.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "矿石守卫";
    public const int LongSide = 1280, ShortSide = 720;

    public SceneRenderer scene { get; private set; } = null!;
    public GameFont font { get; private set; } = null!;
    public CanvasRenderer canvas { get; private set; } = null!;
    readonly CameraTextures cameraTextures = new();

    /// <summary>Fills the canvas draw list each frame: the interface's canvases.</summary>
    public Action<List<UIDrawCommand>>? buildCanvas = UIRenderer.Build;
    readonly List<UIDrawCommand> commands = new();

    IAudioBackend? audioBackend;
    bool open, focused = true, minimized;
    ScreenOrientation orientation;
    (int w, int h)? pendingSize;
    bool stayHidden, shown, loggedSize;
    int appliedFps = -1;

    /// <summary>The size the last frame was drawn at (tests compare it with the window's).</summary>
    public (int w, int h) lastFrameSize { get; private set; }

    public static (int w, int h) SizeFor(ScreenOrientation o) =>
        o == ScreenOrientation.Portrait ? (ShortSide, LongSide) : (LongSide, ShortSide);

    /// <summary>Refuses to go on when there is no display to open a window on: the native window
    /// library crashes the process instead of failing when DISPLAY is unset or names a display that
    /// does not answer.</summary>
    public static void CheckDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
            throw new InvalidOperationException("The window could not be opened: no display (DISPLAY is not set).");
        }
        if (X11.DisplayAnswers() == false)
            throw new InvalidOperationException($"The window could not be opened: the display {display} does not answer (DISPLAY={display}).");
    }

    /// <summary>Opens the window (hidden for tests) and loads the renderer and the font. A window of
    /// the game's own size is fitted to the screen it opens on; it shows once its first frame is drawn
    /// in the game's orientation.</summary>
    public void Open(bool hidden = false, int? width = null, int? height = null, bool audio = true)
    {
        CheckDisplay();
        bool ownSize = width is null && height is null;
        var (w, h) = SizeFor(Screen.orientation);
        w = width ?? w; h = height ?? h;
        NativeLogs.Apply();
        stayHidden = hidden;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?).");
        X11.ResetLostWindow();
        X11.InstallErrorHandler();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 320);
        open = true;
        shown = false;
        scene = new SceneRenderer();
        font = new GameFont();
        canvas = new CanvasRenderer(font) { cameraTextures = cameraTextures.Find };
        UIText.measurer = font;
        if (audio)
        {
            audioBackend = RaylibAudio.Open();
            AudioSystem.backend = audioBackend;
        }
        Screen.ResolutionRequested += OnResolutionRequested;
        orientation = Screen.orientation;
        if (ownSize) Resize((w, h));
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        loggedSize = false;
    }

    void OnResolutionRequested(int w, int h)
    {
        if (!open || w <= 0 || h <= 0) return;
        // Applied before the frame is drawn (see ApplyLayout).
        pendingSize = (w, h);
    }

    /// <summary>The size a window of <paramref name="want"/> takes in the area: the same, or scaled
    /// down keeping its aspect ratio until it fits.</summary>
    public static (int w, int h) Fit((int w, int h) want, (int w, int h) area)
    {
        if (want.w <= 0 || want.h <= 0 || area.w <= 0 || area.h <= 0) return want;
        if (want.w <= area.w && want.h <= area.h) return want;
        double s = Math.Min(area.w / (double)want.w, area.h / (double)want.h);
        return (Math.Clamp((int)Math.Round(want.w * s), 1, area.w), Math.Clamp((int)Math.Round(want.h * s), 1, area.h));
    }

    /// <summary>Room for windows on the monitor the window is on: the desktop's work area where the
    /// window manager publishes one (less room for the title bar), else the whole monitor.</summary>
    public static (int x, int y, int w, int h) WorkArea()
    {
        int m = Raylib.GetCurrentMonitor();
        var mp = Raylib.GetMonitorPosition(m);
        var monitor = ((int)mp.X, (int)mp.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (monitor.Item3 <= 0 || monitor.Item4 <= 0) monitor = (0, 0, 1 << 14, 1 << 14);
        if (X11.WorkArea() is not { } wa) return monitor;
        int x0 = Math.Max(monitor.Item1, wa.x), y0 = Math.Max(monitor.Item2, wa.y);
        int x1 = Math.Min(monitor.Item1 + monitor.Item3, wa.x + wa.w), y1 = Math.Min(monitor.Item2 + monitor.Item4, wa.y + wa.h);
        if (x1 - x0 < 64 || y1 - y0 < 64) return monitor;
        return (x0, y0 + TitleBar, x1 - x0, y1 - y0 - TitleBar);
    }

    /// <summary>Height left for a window manager's title bar when the window must shrink to fit.</summary>
    const int TitleBar = 32;

    /// <summary>Sizes the window to <paramref name="want"/> fitted to the work area, centres it there and
    /// waits (briefly) until the window has taken the size, so the next frame is drawn at it.</summary>
    void Resize((int w, int h) want)
    {
        var area = WorkArea();
        var (w, h) = Fit(want, (area.w, area.h));
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
        {
            Raylib.SetWindowSize(w, h);
            var until = DateTime.UtcNow.AddMilliseconds(300);
            while (DateTime.UtcNow < until)
            {
                Raylib.PollInputEvents();
                if (Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h && Raylib.GetScreenWidth() == w) break;
                Thread.Sleep(2);
            }
        }
        Raylib.SetWindowPosition(area.x + (area.w - w) / 2, area.y + (area.h - h) / 2);
    }

    /// <summary>Turns and sizes the window for what the game asked since the last look: a size of its own
    /// or a new orientation (landscape 1280x720, portrait 720x1280), fitted to the screen.</summary>
    void ApplyLayout()
    {
        (int w, int h)? want = pendingSize;
        if (want is null && Screen.orientation != orientation) want = SizeFor(Screen.orientation);
        orientation = Screen.orientation;
        pendingSize = null;
        if (want is { } s) Resize(s);
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
    }

    /// <summary>Runs until the window closes, the game asks to quit or the window is lost (destroyed
    /// from outside): each ends as a quit, which saves, and gives 0. A frame that fails is logged and
    /// the next one runs; only frames failing without end (a fault the loop cannot get past) stop the
    /// game, with the fault's message, and give <see cref="StoppedOnFault"/>.</summary>
    public int Run()
    {
        int failing = 0;
        while (open)
        {
            if (Raylib.WindowShouldClose() || Application.quitRequested) break;
            if (X11.windowLost)
            {
                Log.Info("The window was closed from outside; quitting.");
                break;
            }
            try
            {
                Frame(Raylib.GetFrameTime());
                if (failing > 0) Log.Info($"Frames run again after {failing} that failed.");
                failing = 0;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The first failure of a run of them is logged whole; the rest would only repeat it.
                if (failing++ == 0) Log.Error($"A frame failed: {e}");
                if (failing >= MaxFailingFrames)
                {
                    Log.Error($"The game stops: {failing} frames in a row failed ({e.GetType().Name}: {e.Message}).");
                    return StoppedOnFault;
                }
            }
        }
        Application.SendQuit();
        return 0;
    }

    /// <summary>Frames in a row that may fail before the loop gives up (two seconds at 60 frames a second).</summary>
    public const int MaxFailingFrames = 120;

    /// <summary>The program's exit code when the loop gave up on a fault.</summary>
    public const int StoppedOnFault = 3;

    /// <summary>One window frame: events, input, one engine step, drawing. What the step changes in the
    /// window's size or orientation is applied before the frame is drawn.</summary>
    public void Frame(float dt)
    {
        ApplyFrameRate();
        WatchWindowState();
        ApplyLayout();
        InputBridge.Poll();
        Runtime.Step(dt);
        ApplyLayout();
        if (X11.windowLost) return;
        cameraTextures.Render(scene);
        Raylib.BeginDrawing();
        try { DrawAll(Screen.width, Screen.height); }
        finally { Raylib.EndDrawing(); }
        lastFrameSize = (Screen.width, Screen.height);
        if (!shown)
        {
            shown = true;
            if (!stayHidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        if (!loggedSize)
        {
            loggedSize = true;
            Log.Info($"Window {Screen.width}x{Screen.height} open.");
        }
    }

    void ApplyFrameRate()
    {
        int fps = Application.targetFrameRate;
        if (fps == appliedFps) return;
        appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    void WatchWindowState()
    {
        bool f = Raylib.IsWindowFocused();
        if (f != focused) { focused = f; Application.SendFocus(f); }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimized) { minimized = m; Application.SendPause(m); }
    }

    /// <summary>Draws the world, the overlays and the canvas into the current target. Characters met
    /// for the first time join the font before anything is drawn, so no text shows a fallback glyph.</summary>
    public void DrawAll(int width, int height)
    {
        commands.Clear();
        buildCanvas?.Invoke(commands);
        foreach (var c in commands) if (c.kind == UIDrawKind.Text && c.text is { } t) font.Require(t);
        var labels = WorldLabel.all;
        for (int i = 0; i < labels.Count; i++) font.Require(labels[i].text);
        font.Flush();

        font.drawing = true;
        try
        {
            scene.Draw(width, height);
            Rlgl.DisableBackfaceCulling();
            canvas.DrawWorldOverlays(Camera.main);
            canvas.Draw(commands);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        finally { font.drawing = false; }
    }

    /// <summary>Draws one frame off-screen and writes it as a PNG file.</summary>
    public void SavePng(string path, int width, int height)
    {
        var img = RenderToImage(width, height);
        // The picture as the player sees it: translucent panels over the scene, not over nothing.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    Raylib_cs.Image RenderToImage(int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        int sw = Screen.width, sh = Screen.height;
        Screen.width = width; Screen.height = height;
        try
        {
            cameraTextures.Render(scene);
            Raylib.BeginTextureMode(rt);
            DrawAll(width, height);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.ImageFlipVertical(ref img);
            return img;
        }
        finally
        {
            Screen.width = sw; Screen.height = sh;
            Raylib.UnloadRenderTexture(rt);
        }
    }

    /// <summary>Draws one frame into an off-screen texture and reads it back (tests, screenshots).
    /// The engine sees the texture's size as the screen's while it draws.</summary>
    public Raylib_cs.Color[,] RenderToPixels(int width, int height)
    {
        var img = RenderToImage(width, height);
        var pixels = new Raylib_cs.Color[height, width];
        unsafe
        {
            var colors = Raylib.LoadImageColors(img);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    pixels[y, x] = colors[y * width + x];
            Raylib.UnloadImageColors(colors);
        }
        Raylib.UnloadImage(img);
        return pixels;
    }

    public void Dispose()
    {
        if (!open) return;
        Screen.ResolutionRequested -= OnResolutionRequested;
        if (ReferenceEquals(UIText.measurer, font)) UIText.measurer = new EstimateTextMeasurer();
        font.Dispose();
        cameraTextures.Dispose();
        canvas?.Dispose();
        scene.Dispose();
        if (audioBackend is not null)
        {
            AudioSystem.backend = null!;
            (audioBackend as IDisposable)?.Dispose();
            audioBackend = null;
        }
        Raylib.CloseWindow();
        open = false;
    }
}
