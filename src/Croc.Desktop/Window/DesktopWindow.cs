using Croc.Platform;
using Raylib_cs;

namespace Croc.Desktop.Window;

/// <summary>
/// The game's window: 1280x720 by default, resizable down to a minimum, borderless full screen on F11 or
/// Alt+Enter, vsync on with an optional frame cap, size and mode remembered in the settings store. Escape
/// is the game's (pause, back), never the window's.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    public const string Title = "Marsh Jaws";

    public const string NoDisplayMessage =
        "Marsh Jaws cannot open its window: there is no display (DISPLAY is not set). Run it on a desktop, under xvfb-run, or with --headless.";

    private readonly DesktopSettings _settings;
    private readonly World _world;
    private readonly GpuCache _gpu;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly MinimapRenderer _minimap;
    private bool _fullscreen;
    private bool _focused = true;
    private int _windowedWidth;
    private int _windowedHeight;
    private int _seenWidth, _seenHeight, _seenFps;
    private bool _seenFullscreen, _seenVSync;

    /// <summary>True where a window can be opened: not on Linux without an X display (the library would crash).</summary>
    public static bool HasDisplay() => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public DesktopWindow(World world, DesktopSettings settings, LaunchOptions options, bool vsync = true)
    {
        if (!HasDisplay()) throw new InvalidOperationException(NoDisplayMessage);
        _world = world;
        _settings = settings;
        RaylibLog.Attach(world.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        _windowedWidth = options.Width ?? settings.WindowWidth;
        _windowedHeight = options.Height ?? settings.WindowHeight;
        _fullscreen = options.Fullscreen || (!options.Windowed && settings.Fullscreen);

        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync && settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_windowedWidth, _windowedHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context; see the log).");
        Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.FpsCap > 0) Raylib.SetTargetFPS(settings.FpsCap);
        if (_fullscreen) Raylib.ToggleBorderlessWindowed();
        _seenWidth = settings.WindowWidth;
        _seenHeight = settings.WindowHeight;
        _seenFullscreen = settings.Fullscreen;
        _seenVSync = settings.VSync;
        _seenFps = settings.FpsCap;

        _gpu = new GpuCache();
        try
        {
            _scene = new SceneRenderer(_gpu);
        }
        catch (InvalidOperationException)
        {
            Raylib.CloseWindow();
            throw;
        }
        _ui = new UiRenderer(_gpu, world.Log);
        _minimap = new MinimapRenderer(_gpu);
        world.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(string scene) => _scene.SceneLoaded();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>True on the first frame after the window lost the keyboard focus (or was minimised).</summary>
    public bool FocusLost()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        bool lost = _focused && !focused;
        _focused = focused;
        return lost;
    }

    /// <summary>Whether the window had the focus at the last <see cref="FocusLost"/>.</summary>
    public bool Focused => _focused;

    public bool Fullscreen => _fullscreen;

    public RenderStats Stats => _scene.Stats;

    /// <summary>Lets high quality draw its shadow map (benchmarks switch it off to measure what it costs).</summary>
    internal bool AllowShadows
    {
        get => _scene.AllowShadows;
        set => _scene.AllowShadows = value;
    }

    public string FontName => _ui.FontName;

    /// <summary>Window keys: F11 or Alt+Enter toggle full screen. Returns true when the screenshot key (F2) went down.</summary>
    public bool HandleWindowKeys(KeyPresses presses)
    {
        if (presses.Pressed(KeyboardKey.F11) || (presses.Pressed(KeyboardKey.Enter) && DeviceInput.IsAltDown())) ToggleFullscreen();
        if (!_fullscreen && Raylib.IsWindowResized())
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
        }
        return presses.Pressed(KeyboardKey.F2);
    }

    public void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
        }
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        _settings.Fullscreen = _fullscreen;
    }

    /// <summary>
    /// Applies what the settings screen changed in the store since the last look: window mode, size, vsync and
    /// frame cap, at once. A value the window itself stored (F11, a resize) is no change to apply.
    /// </summary>
    public void ApplySettings()
    {
        bool full = _settings.Fullscreen;
        if (full != _seenFullscreen)
        {
            _seenFullscreen = full;
            if (full != _fullscreen) ToggleFullscreen();
        }
        int w = _settings.WindowWidth, h = _settings.WindowHeight;
        if (w != _seenWidth || h != _seenHeight)
        {
            _seenWidth = w;
            _seenHeight = h;
            _windowedWidth = w;
            _windowedHeight = h;
            if (!_fullscreen) Raylib.SetWindowSize(w, h);
        }
        bool vsync = _settings.VSync;
        if (vsync != _seenVSync)
        {
            _seenVSync = vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int fps = _settings.FpsCap;
        if (fps != _seenFps)
        {
            _seenFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    /// <summary>Keeps the world's idea of the screen size current.</summary>
    public void UpdateScreenSize()
    {
        var size = new System.Numerics.Vector2(Width, Height);
        _world.Rendering.ScreenSize = size;
        _world.Ui.ScreenSize = size;
    }

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void DrawScene() => _scene.Draw(_world, Width, Height);

    /// <summary>The canvases, immediate-mode panels and world texts, then the minimap over them.</summary>
    public void DrawUi()
    {
        _ui.Draw(_world);
        DrawHover();
        _minimap.Draw(_world, Width, Height);
    }

    // The button under a free mouse pointer lights up a little (pressed and disabled looks are the UI's own tints).
    private void DrawHover()
    {
        if (_world.Pointer.MouseCaptured) return;
        if (_world.Ui.SelectableAt(_world.Pointer.Position) is not Croc.Platform.UI.Button { Interactable: true, IsPressed: false } b) return;
        Croc.Platform.UI.RectF r = _world.Ui.VisibleRectOf(b); // inside the scroll view it lies in
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), new Raylib_cs.Color(255, 255, 255, 38));
    }

    public void EndFrame()
    {
        Raylib.EndDrawing();
        _gpu.EndFrame();
    }

    /// <summary>
    /// Reads back the frame drawn so far and writes it as a PNG (whole or not at all). Call before
    /// <see cref="EndFrame"/>. A path that cannot be written (a folder that is a file, a read-only folder, a NUL
    /// in the name) is one line in the log and false; the game goes on.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            string full = PngCodec.Save(new Croc.Platform.Rendering.Texture("screenshot", img.Width, img.Height, Pixels(img)), path);
            _world.Log.Info($"Screenshot saved to {LogText.Clean(full, 300)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Log.Warning($"Screenshot not saved to '{LogText.Clean(path)}': {LogFileSink.FirstLine(e.Message)}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    // The screen's pixels (read back as 8-bit RGBA, top row first).
    private static unsafe byte[] Pixels(Image img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Data == null || img.Width <= 0 || img.Height <= 0)
            throw new NotSupportedException($"the screen read back as {img.Format}, {img.Width}x{img.Height}");
        return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
    }

    public void Dispose()
    {
        _settings.WindowWidth = _windowedWidth;
        _settings.WindowHeight = _windowedHeight;
        _world.SceneLoaded -= OnSceneLoaded;
        _ui.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        Raylib.CloseWindow();
    }
}
