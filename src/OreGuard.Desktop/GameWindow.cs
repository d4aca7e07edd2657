using OreGuard.Engine;
using OreGuard.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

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

    /// <summary>Fills the canvas draw list each frame: the interface's canvases.</summary>
    public Action<List<UIDrawCommand>>? buildCanvas = UIRenderer.Build;
    readonly List<UIDrawCommand> commands = new();

    IAudioBackend? audioBackend;
    bool open, focused = true, minimized;
    ScreenOrientation orientation;
    bool sizeRequested;
    int appliedFps = -1;

    public static (int w, int h) SizeFor(ScreenOrientation o) =>
        o == ScreenOrientation.Portrait ? (ShortSide, LongSide) : (LongSide, ShortSide);

    /// <summary>Opens the window (hidden for tests) and loads the renderer and the font.</summary>
    public void Open(bool hidden = false, int? width = null, int? height = null, bool audio = true)
    {
        // Without a display the native window library crashes the process instead of failing; say so first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("The window could not be opened: no display (DISPLAY is not set).");
        var (w, h) = SizeFor(Screen.orientation);
        w = width ?? w; h = height ?? h;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 320);
        open = true;
        scene = new SceneRenderer();
        font = new GameFont();
        canvas = new CanvasRenderer(font);
        UIText.measurer = font;
        if (audio)
        {
            audioBackend = RaylibAudio.Open();
            AudioSystem.backend = audioBackend;
        }
        Screen.ResolutionRequested += OnResolutionRequested;
        orientation = Screen.orientation;
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        Log.Info($"Window {Screen.width}x{Screen.height} open.");
    }

    void OnResolutionRequested(int w, int h)
    {
        if (!open || w <= 0 || h <= 0) return;
        Raylib.SetWindowSize(w, h);
        sizeRequested = true;
    }

    /// <summary>Runs until the window closes or the game asks to quit.</summary>
    public void Run()
    {
        while (open)
        {
            if (Raylib.WindowShouldClose() || Application.quitRequested) break;
            Frame(Raylib.GetFrameTime());
        }
        Application.SendQuit();
    }

    /// <summary>One window frame: events, input, one engine step, drawing.</summary>
    public void Frame(float dt)
    {
        ApplyFrameRate();
        WatchWindowState();
        if (Screen.orientation != orientation)
        {
            // Turning the game (a setting) turns the window: landscape 1280x720, portrait 720x1280,
            // unless the game asked for a size of its own along with the turn.
            orientation = Screen.orientation;
            var (w, h) = SizeFor(orientation);
            if (!sizeRequested) Raylib.SetWindowSize(w, h);
        }
        sizeRequested = false;
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        InputBridge.Poll();
        Runtime.Step(dt);
        Raylib.BeginDrawing();
        DrawAll(Screen.width, Screen.height);
        Raylib.EndDrawing();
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
