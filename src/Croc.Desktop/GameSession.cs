using System.Numerics;
using Croc.Content;
using Croc.Desktop.Window;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Services;
using Croc.Platform.Storage;

namespace Croc.Desktop;

/// <summary>
/// One run of the game: the data folder, the world and its host, then the frame loop, with a window or
/// headless, until the player closes the window, the game or a script quits, or a frame or time limit.
/// <para>
/// Each frame: due script lines, window keys and devices, the world's frame, sound, drawing (with any
/// screenshots asked for this frame), then reports.
/// </para>
/// </summary>
internal sealed class GameSession : IDisposable
{
    // Exit codes (the README's table).
    public const int ExitOk = 0;
    public const int ExitBadOption = CommandLine.ExitBadOption;
    public const int ExitBadInput = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitNoGraphics = 4;
    public const int ExitBadData = 5;
    public const int ExitNoDataFolder = 6;
    public const int ExitAlreadyRunning = 7;
    public const int ExitCrash = 8;

    /// <summary>Set to 1, the session throws after its first frame: how the tests see the crash log written.</summary>
    public const string CrashTestVariable = "MARSHJAWS_CRASH_TEST";

    private readonly CrashLog _crash = new();

    /// <summary>A headless run with nothing to end it stops after this much simulated time.</summary>
    public const float HeadlessDefaultSeconds = 10f;

    /// <summary>A headless run ended only by its script's <c>quit</c> stops at this simulated time at the latest.</summary>
    public const float HeadlessScriptSeconds = 600f;

    // Touch ids of the script's `click` and `tap` (its own fingers are 1 to 9; the mouse is 0).
    private const int ClickFinger = 10, TapFinger = 11;

    // Frame times are floats; a time this close counts as reached.
    private const double TimeTolerance = 1e-4;

    private readonly LaunchOptions _options;
    private readonly InputScript? _script;
    private readonly ScreenTour? _tour;
    private readonly InstanceLock _lock;
    private readonly LogFileSink _logSink;
    private readonly List<string> _screenshots = new();
    private readonly List<string> _reports = new();
    private int _scriptIndex;
    private bool _quitAfterFrame;
    private bool _scriptFedPointer;
    private AutoplayRun? _autoplay;

    private GameSession(LaunchOptions options, InputScript? script, string dataFolder, InstanceLock folderLock)
    {
        _options = options;
        _script = script;
        if (options.Tour != null) _tour = new ScreenTour(options.Tour, TourPlan.Build());
        _lock = folderLock;
        DataFolderPath = dataFolder;
        _logSink = new LogFileSink(Path.Combine(DataFolderPath, DataFolder.LogFileName), console: true);
        GameStatics.Reset(); // the game's statics start from their application-start values, once per run
        // A seeded run repeats: its loads and physics go the same way however fast the machine and its workers are.
        World = new World(new WorldOptions { Seed = options.Seed, Systems = EngineSystems.Full }) { Repeatable = options.Seed != null };
        World.Log.Listener = (level, message) =>
        {
            _logSink.Write(level, message);
            _crash.Add(level, message);
        };
        if (CrashLog.Untold(DataFolderPath) is { } crashed) World.Log.Warning($"The last run stopped on an unexpected error; what happened is in {crashed}.");
        World.Settings = SettingsStore.Open(Path.Combine(DataFolderPath, DataFolder.StoreFileName), World.Log);
        World.DataFolderPath = DataFolderPath;
        World.Analytics.AddSink(new JsonLinesAnalyticsSink(Path.Combine(DataFolderPath, JsonLinesAnalyticsSink.FileName), World.Log));
        Settings = new DesktopSettings(World.Settings);
        Host = new Host(World, options.FixedDt ?? 1f / 60f);
        // The player's mouse: a left press that no widget or pressable object takes bites; the right button casts.
        Pointer = World.Pointer;
        Pointer.PrimaryKey = KeyCode.A;
        Pointer.SecondaryButton = TouchInput.Fire2;
    }

    public World World { get; }

    public Host Host { get; }

    public DesktopSettings Settings { get; }

    public PointerRouter Pointer { get; }

    public string DataFolderPath { get; }

    public static int Run(LaunchOptions options)
    {
        if (!options.Headless && !DesktopWindow.HasDisplay())
        {
            CommandLine.Tell(DesktopWindow.NoDisplayMessage);
            return ExitNoDisplay;
        }
        InputScript? script = null;
        if (options.Script != null)
        {
            try
            {
                script = InputScript.Load(options.Script);
            }
            catch (ScriptException e)
            {
                CommandLine.Tell($"Marsh Jaws: the input script stops the run: {LogText.Clean(e.Message, 300)}");
                return ExitBadInput;
            }
        }
        string? tourData = null;
        if (options.Tour != null)
        {
            try
            {
                Directory.CreateDirectory(options.Tour);
                // The tour plays a first start: on a data folder of its own unless one is named.
                if (options.DataDir == null) tourData = Directory.CreateTempSubdirectory("marsh-jaws-tour-").FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                CommandLine.Tell($"Marsh Jaws: --tour: the folder cannot be made: {LogText.Clean(e.Message, 300)}");
                return ExitBadOption;
            }
            options = options with { DataDir = options.DataDir ?? tourData, FixedDt = options.FixedDt ?? ScreenTour.FrameSeconds, Windowed = !options.Fullscreen };
        }
        try
        {
            return RunIn(options, script);
        }
        finally
        {
            if (tourData != null) RemoveQuietly(tourData);
        }
    }

    private static void RemoveQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }

    private static int RunIn(LaunchOptions options, InputScript? script)
    {
        string folder;
        InstanceLock folderLock;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
            folderLock = InstanceLock.Acquire(folder);
        }
        catch (InstanceLockedException e)
        {
            CommandLine.Tell(e.Message);
            return ExitAlreadyRunning;
        }
        catch (DataFolderException e)
        {
            CommandLine.Tell($"Marsh Jaws cannot start: {LogText.Clean(e.Message, 300)}");
            return ExitNoDataFolder;
        }
        using var session = new GameSession(options, script, folder, folderLock);
        if (!session.RegisterContent()) return ExitBadData;
        try
        {
            return session.Loop();
        }
        catch (Exception e)
        {
            // Anything that escapes the frame loop: one line for the player, the details in a file.
            string? path = session._crash.Write(session.DataFolderPath, e, DateTimeOffset.Now);
            CommandLine.Tell(path != null
                ? $"Marsh Jaws stopped on an unexpected error; what happened is in {path}"
                : $"Marsh Jaws stopped on an unexpected error: {LogText.Clean(e.Message, 300)}");
            return ExitCrash;
        }
    }

    /// <summary>
    /// Reads the game's own data files (each checked whole before any scene is built) and registers its
    /// scenes. A damaged file is one line at the player naming the file and the place in it; the stack trace
    /// goes to the log file only.
    /// </summary>
    private bool RegisterContent()
    {
        try
        {
            GameContent.Register(World);
            World.Input.Bindings.Load(World.Settings, World.Log);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            string message = LogText.Clean(LogFileSink.FirstLine(e.Message), 400);
            _logSink.Detail($"a data file stops the start: {e}");
            CommandLine.Tell($"Marsh Jaws: a data file stops the start: {message}");
            return false;
        }
    }

    private int Loop()
    {
        // Before the window opens and the start is logged: a stop asked for from then on is an ordinary quit.
        using var stop = new StopSignals();
        string scene = _options.Scene ?? GameContent.FirstScene;
        if (!World.Scenes.Contains(scene))
        {
            CommandLine.Tell($"Marsh Jaws: --scene: there is no scene named '{LogText.Clean(scene, 60)}'.");
            return ExitBadOption;
        }
        World.Rendering.ScreenSize = World.Ui.ScreenSize = new Vector2(_options.Width ?? 1280, _options.Height ?? 720);

        DesktopWindow? window = null;
        AudioOutput? audio = null;
        DeviceInput? devices = null;
        try
        {
            if (!_options.Headless)
            {
                try
                {
                    window = new DesktopWindow(World, Settings, _options);
                }
                catch (InvalidOperationException e)
                {
                    World.Log.Error(e.Message);
                    CommandLine.Tell($"Marsh Jaws cannot draw: {e.Message}");
                    return ExitNoGraphics;
                }
                World.App.UrlOpener = new SystemUrlOpener();
                DesktopWindow shown = window;
                World.Reports.Set("window", w =>
                {
                    w.WriteStartObject();
                    w.WriteNumber("width", shown.Width);
                    w.WriteNumber("height", shown.Height);
                    w.WriteBoolean("fullscreen", shown.Fullscreen);
                    w.WriteBoolean("sound", audio?.Playing ?? false);
                    w.WriteEndObject();
                });
                window.UpdateScreenSize();
                devices = new DeviceInput(World, Settings, scripted: _script != null || _tour != null || _options.Autoplay != null);
                if (!_options.Mute) audio = new AudioOutput(World, Settings.MasterVolume);
                World.Audio.MusicVolume = Settings.MusicVolume;
                World.Audio.EffectsVolume = Settings.EffectsVolume;
            }
            if (_options.Mute) World.Audio.GlobalVolume = 0f;
            World.Log.Info($"Marsh Jaws starts in '{scene}' ({(window == null ? "headless" : $"{window.Width}x{window.Height}, font {window.FontName}")}; data folder {LogText.Clean(DataFolderPath, 300)}).");
            AutoplayRun.SetDate(World, _options.Date);
            _autoplay = AutoplayRun.Create(World, Pointer, _options, out string? planError);
            if (planError != null)
            {
                CommandLine.Tell($"Marsh Jaws: {planError}");
                return ExitBadOption;
            }
            _tour?.Begin(World);
            World.LoadScene(scene);

            int maxFrames = _options.Frames ?? int.MaxValue;
            double maxSeconds = _options.Seconds ?? double.PositiveInfinity;
            if (window == null && _options.Frames == null && _options.Seconds == null && _autoplay == null)
            {
                // A script's quit ends the run, but one too late to come still leaves the run a limit.
                double quit = ScriptQuitTime();
                maxSeconds = double.IsNaN(quit) ? HeadlessDefaultSeconds : Math.Min(quit + 1.0, HeadlessScriptSeconds);
            }

            int frames = 0;
            using StateTrace? trace = StateTrace.FromEnvironment();
            while (frames < maxFrames && !(window?.CloseRequested ?? false))
            {
                RunDueScriptLines(World.Clock.UnscaledTimeAsDouble);
                if (_tour != null)
                {
                    _tour.Tick(World, Pointer, _screenshots, World.Clock.UnscaledTimeAsDouble);
                    _scriptFedPointer = _tour.FedPointer;
                    if (_tour.Done) _quitAfterFrame = true;
                }
                if (window != null)
                {
                    devices!.Presses.Read();
                    if (window.HandleWindowKeys(devices.Presses)) _screenshots.Add(Path.Combine(DataFolderPath, "screenshots", $"marsh-jaws-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture)}.png"));
                    window.UpdateScreenSize();
                    if (window.FocusLost())
                    {
                        World.Settings.Flush(); // the player may not come back
                        devices!.ReleaseAll(); // keys held when the focus went would never be seen going up
                    }
                    World.App.Focused = window.Focused;
                    window.ApplySettings();
                    audio?.SetVolume(Settings.MasterVolume);
                    World.Audio.MusicVolume = Settings.MusicVolume;
                    World.Audio.EffectsVolume = Settings.EffectsVolume;
                    devices!.Poll(Host.FrameTime, _scriptFedPointer);
                }
                float dt = _options.FixedDt ?? (window != null ? Math.Max(Raylib_cs.Raylib.GetFrameTime(), 1e-4f) : Host.FrameTime);
                _autoplay?.BeforeFrame(dt);
                Host.RunFrame(dt);
                trace?.Frame(World);
                audio?.Pump();
                frames++;
                if (frames == 1 && Environment.GetEnvironmentVariable(CrashTestVariable) == "1") throw new InvalidOperationException("Crash test: the session was asked to stop on an error.");
                bool last = _quitAfterFrame || (_autoplay?.Finished ?? false) || Host.QuitRequested || World.App.QuitRequested || frames >= maxFrames || World.Clock.UnscaledTimeAsDouble >= maxSeconds - TimeTolerance;
                if (stop.Requested && !last)
                {
                    World.Log.Info($"Marsh Jaws was asked to stop ({stop.SignalName}): saving and quitting.");
                    last = true;
                }
                if (last && _options.Screenshot != null) _screenshots.Add(_options.Screenshot);

                if (window != null)
                {
                    window.BeginFrame();
                    window.DrawScene();
                    window.DrawUi();
                    foreach (string shot in _screenshots) window.SaveScreenshot(shot);
                    window.EndFrame();
                }
                else if (_screenshots.Count > 0)
                {
                    World.Log.Warning("Screenshots need a window; none taken in a headless run.");
                }
                _screenshots.Clear();
                foreach (string report in _reports) WriteReport(report);
                _reports.Clear();
                if (last) break;
            }
            if (_options.Report != null) WriteReport(_options.Report);
            if (_tour != null) FinishTour(window);
            World.Log.Info($"Marsh Jaws ends after {World.Clock.FrameCount} frames in '{World.ActiveSceneName}'.");
            return ExitOk;
        }
        finally
        {
            audio?.Dispose();
            devices?.Dispose();
            window?.Dispose(); // which stores the window's size
            World.Settings.Flush(); // quitting: whatever is left goes to disk
        }
    }

    private void FinishTour(DesktopWindow? window)
    {
        ScreenTour tour = _tour!;
        try
        {
            tour.WriteIndex(window?.Width ?? (int)World.Ui.ScreenSize.X, window?.Height ?? (int)World.Ui.ScreenSize.Y);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"The screen tour's index could not be written: {LogFileSink.FirstLine(e.Message)}");
        }
        World.Log.Info($"Screen tour: {tour.Reached} screens saved to {LogText.Clean(_options.Tour!, 300)} ({ScreenTour.IndexFileName} lists them), {tour.Missed} not reached.");
    }

    /// <summary>Time of the script's first quit, or NaN without one.</summary>
    private double ScriptQuitTime()
    {
        if (_script == null) return double.NaN;
        foreach (ScriptLine l in _script.Lines)
            if (l.Op == ScriptOp.Quit) return l.At;
        return double.NaN;
    }

    private void WriteReport(string path)
    {
        try
        {
            StateReport.WriteFile(World, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Log.Error($"The report could not be written to '{LogText.Clean(path)}': {LogFileSink.FirstLine(e.Message)}");
        }
    }

    private void RunDueScriptLines(double elapsed)
    {
        _scriptFedPointer = false;
        if (_script == null) return;
        IReadOnlyList<ScriptLine> lines = _script.Lines;
        while (_scriptIndex < lines.Count && lines[_scriptIndex].At <= elapsed + TimeTolerance)
        {
            ScriptLine line = lines[_scriptIndex++];
            _scriptFedPointer |= line.Op is ScriptOp.Click or ScriptOp.Tap or ScriptOp.TouchDown or ScriptOp.TouchMove or ScriptOp.TouchUp
                or ScriptOp.MouseMove or ScriptOp.MouseDown or ScriptOp.MouseUp;
            try
            {
                Apply(line);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                World.Log.Error($"Script line {line.Number}: {e.Message}");
            }
        }
    }

    private void Apply(in ScriptLine l)
    {
        TouchInput input = World.Input;
        switch (l.Op)
        {
            case ScriptOp.KeyDown:
                input.SetDeviceKey(l.Key, true);
                EditKey(l.Key);
                break;
            case ScriptOp.KeyUp: input.SetDeviceKey(l.Key, false); break;
            case ScriptOp.KeyTap:
                input.TapDeviceKey(l.Key);
                EditKey(l.Key);
                break;
            case ScriptOp.Axis: input.SetAxis(l.Text, l.X); break;
            case ScriptOp.ButtonDown: input.SetButton(l.Text, true); break;
            case ScriptOp.ButtonUp: input.SetButton(l.Text, false); break;
            case ScriptOp.Click: Click(l); break;
            case ScriptOp.Tap: Tap(l); break;
            case ScriptOp.TouchDown: Pointer.TouchDown(l.Id, new Vector2(l.X, l.Y)); break;
            case ScriptOp.TouchMove: Pointer.TouchMove(l.Id, new Vector2(l.X, l.Y)); break;
            case ScriptOp.TouchUp: Pointer.TouchUp(l.Id); break;
            case ScriptOp.MouseMove: Pointer.MouseMove(new Vector2(l.X, l.Y)); break;
            case ScriptOp.MouseDown: Pointer.MouseDown(l.Id); break;
            case ScriptOp.MouseUp: Pointer.MouseUp(l.Id); break;
            case ScriptOp.Type:
                foreach (char c in l.Text) input.TypeCharacter(c);
                World.Ui.TypeText(l.Text);
                break;
            case ScriptOp.Scene: World.LoadScene(l.Text); break;
            case ScriptOp.TimeScale: World.Clock.TimeScale = l.X; break;
            case ScriptOp.Screenshot: _screenshots.Add(l.Text); break;
            case ScriptOp.Report: _reports.Add(l.Text); break;
            case ScriptOp.Quit: _quitAfterFrame = true; break;
        }
    }

    // A scripted press of Enter, Backspace or Escape also reaches a text field with the typing focus, as the
    // keyboard's does (DeviceInput hands those keys to the interface the same way).
    private void EditKey(KeyCode key)
    {
        if (key == KeyCode.Return) World.Ui.PressKey(Croc.Platform.UI.UiKey.Enter);
        else if (key == KeyCode.Backspace) World.Ui.PressKey(Croc.Platform.UI.UiKey.Backspace);
        else if (key == KeyCode.Escape) World.Ui.PressKey(Croc.Platform.UI.UiKey.Escape);
    }

    /// <summary>A tap at the centre of a UI widget found by its object path, through the pointer router's rule.</summary>
    private void Click(in ScriptLine l)
    {
        GameObject? go = World.Find(l.Text);
        var rt = go?.GetComponent<Croc.Platform.UI.RectTransform>();
        if (go == null || rt == null)
        {
            World.Log.Error($"Script line {l.Number}: no shown widget at '{l.Text}'.");
            return;
        }
        if (rt.ScreenRect.Width <= 0f) World.Ui.Layout();
        if (Pointer.Tap(ClickFinger, rt.ScreenRect.Center) != PointerTarget.Ui)
            World.Log.Warning($"Script line {l.Number}: something else lies over '{l.Text}'; the tap went there.");
    }

    /// <summary>A touch on the screen position of the first active object of that name, through the main camera.</summary>
    private void Tap(in ScriptLine l)
    {
        GameObject? go = World.Find(l.Text);
        Croc.Platform.Rendering.Camera? cam = World.Rendering.MainCamera;
        if (go == null || cam == null)
        {
            World.Log.Error($"Script line {l.Number}: cannot tap '{l.Text}' ({(go == null ? "no active object of that name" : "no camera")}).");
            return;
        }
        Vector3 p = cam.WorldToScreenPoint(go.Transform.Position);
        if (p.Z <= 0f)
        {
            World.Log.Warning($"Script line {l.Number}: '{l.Text}' is behind the camera; tapped anyway.");
        }
        Pointer.Tap(TapFinger, new Vector2(p.X, p.Y));
    }

    public void Dispose()
    {
        _logSink.Dispose();
        _lock.Dispose();
    }
}
