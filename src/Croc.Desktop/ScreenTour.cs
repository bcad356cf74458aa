using System.Globalization;
using System.Numerics;
using System.Text;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;

namespace Croc.Desktop;

internal enum TourOp { Leg, Click, ClickIfShown, Key, KeyDown, KeyUp, KeyUntilHighlighted, Type, Pause, WaitFor, WaitGone, Shot, Unreachable }

/// <summary>One step of the screen tour.</summary>
internal readonly record struct TourStep(TourOp Op, string Path = "", KeyCode Key = KeyCode.None, double Seconds = 0, string Name = "", string Title = "",
    (string Key, int Value)[]? Stored = null);

/// <summary>
/// The screen tour: a walk over every screen and panel of the game, driven the way a player drives it (taps at
/// the centres of the buttons through the pointer router, keys through the input layer), that saves a PNG of
/// each screen into a folder and an index listing them.
/// <para>
/// The walk is a list of legs. A leg starts in a freshly loaded scene, after writing the stored keys it names
/// (the progress a screen late in the campaign needs, as a data folder of a player who got there holds them);
/// its steps then run in order, an input at most every <see cref="Gap"/> seconds. A shot waits for its panel
/// to show, lets it settle and saves the frame. When a step cannot be done (a button that does not show, a
/// panel that never comes) the leg stops there: each shot it had left is listed as not reached, with that
/// reason, and the tour goes on with the next leg.
/// </para>
/// </summary>
internal sealed class ScreenTour
{
    /// <summary>The frame time of a tour run unless --fixed-dt gives one: repeatable, and quick to draw.</summary>
    public const float FrameSeconds = 0.05f;

    /// <summary>Name of the index file written beside the pictures.</summary>
    public const string IndexFileName = "index.txt";

    // Seconds after an input before the next step; a shown panel settles this long before its shot; a panel
    // that has not shown after WaitLimit seconds is not coming.
    private const double Gap = 0.35, Settle = 0.7, WaitLimit = 12;

    // The tour's finger (a script's are 1 to 9, its click 10, its tap 11).
    private const int Finger = 12;

    private readonly string _folder;
    private readonly IReadOnlyList<TourStep> _steps;
    private readonly List<string> _index = new();
    private int _at;
    private double _resumeAt;
    private double _waitSince = double.NaN;
    private double _settledAt = double.NaN;
    private int _presses;
    private string _route = "";
    private string? _failure;

    public ScreenTour(string folder, IReadOnlyList<TourStep> steps)
    {
        _folder = folder;
        _steps = steps;
    }

    public bool Done { get; private set; }

    /// <summary>Screens shot so far, and screens listed as not reached.</summary>
    public int Reached { get; private set; }

    public int Missed { get; private set; }

    /// <summary>True in a frame in which the tour moved or pressed the pointer (the real mouse is ignored then).</summary>
    public bool FedPointer { get; private set; }

    /// <summary>Writes the stored keys of the first leg, before the first scene is built.</summary>
    public void Begin(World world)
    {
        if (_steps.Count > 0 && _steps[0].Op == TourOp.Leg)
        {
            Store(world, _steps[0]);
            _route = _steps[0].Title;
            _at = 1;
        }
    }

    /// <summary>Runs the steps that are due; <paramref name="shots"/> receives the paths of this frame's pictures.</summary>
    public void Tick(World world, PointerRouter pointer, List<string> shots, double now)
    {
        FedPointer = false;
        if (Done || now < _resumeAt) return;
        while (_at < _steps.Count)
        {
            TourStep s = _steps[_at];
            if (_failure != null && s.Op != TourOp.Leg)
            {
                if (s.Op == TourOp.Shot) Miss(s, _failure);
                else if (s.Op == TourOp.Unreachable) Miss(s, s.Path);
                _at++;
                continue;
            }
            switch (s.Op)
            {
                case TourOp.Leg:
                    _failure = null;
                    _route = s.Title;
                    Store(world, s);
                    world.Clock.TimeScale = 1f;
                    world.LoadScene(s.Path);
                    Next(now, Gap);
                    return;
                case TourOp.Unreachable:
                    Miss(s, s.Path);
                    _at++;
                    continue;
                case TourOp.Click:
                case TourOp.ClickIfShown:
                    if (Shown(world, s.Path) is not { } rect)
                    {
                        if (s.Op == TourOp.ClickIfShown)
                        {
                            _at++;
                            continue;
                        }
                        // A player waits for the button to come.
                        if (double.IsNaN(_waitSince)) _waitSince = now;
                        if (now - _waitSince <= WaitLimit) return;
                        _waitSince = double.NaN;
                        Fail(world, $"'{s.Path}' did not show to be pressed");
                        continue;
                    }
                    _waitSince = double.NaN;
                    if (pointer.Tap(Finger, rect.Center) != PointerTarget.Ui) world.Log.Warning($"Screen tour: something lies over '{s.Path}'; the tap went there.");
                    FedPointer = true;
                    Next(now, Gap);
                    return;
                case TourOp.Key:
                    world.Input.TapDeviceKey(s.Key);
                    UiKeyOf(world, s.Key);
                    Next(now, Gap);
                    return;
                case TourOp.KeyDown:
                    world.Input.SetDeviceKey(s.Key, true);
                    _at++;
                    continue;
                case TourOp.KeyUp:
                    world.Input.SetDeviceKey(s.Key, false);
                    _at++;
                    continue;
                case TourOp.KeyUntilHighlighted:
                    if (world.Find(s.Path)?.GetComponent<Selectable>() is { IsHighlighted: true })
                    {
                        _presses = 0;
                        _at++;
                        continue;
                    }
                    if (_presses++ >= (int)s.Seconds)
                    {
                        _presses = 0;
                        Fail(world, $"the arrow keys did not reach '{s.Path}'");
                        continue;
                    }
                    world.Input.TapDeviceKey(s.Key);
                    _resumeAt = now + 0.1;
                    return;
                case TourOp.Type:
                    foreach (char c in s.Path) world.Input.TypeCharacter(c);
                    world.Ui.TypeText(s.Path);
                    Next(now, Gap);
                    return;
                case TourOp.Pause:
                    Next(now, s.Seconds);
                    return;
                case TourOp.WaitFor:
                case TourOp.WaitGone:
                    bool shown = Shows(world, s.Path);
                    if (shown == (s.Op == TourOp.WaitFor))
                    {
                        _waitSince = double.NaN;
                        _at++;
                        continue;
                    }
                    if (double.IsNaN(_waitSince)) _waitSince = now;
                    if (now - _waitSince <= (s.Seconds > 0 ? s.Seconds : WaitLimit)) return;
                    _waitSince = double.NaN;
                    Fail(world, s.Op == TourOp.WaitFor ? $"'{s.Path}' did not show" : $"'{s.Path}' did not close");
                    continue;
                case TourOp.Shot:
                    if (!Shows(world, s.Path))
                    {
                        _settledAt = double.NaN;
                        if (double.IsNaN(_waitSince)) _waitSince = now;
                        if (now - _waitSince <= WaitLimit) return;
                        _waitSince = double.NaN;
                        Fail(world, $"'{s.Path}' did not show");
                        continue;
                    }
                    _waitSince = double.NaN;
                    if (double.IsNaN(_settledAt))
                    {
                        _settledAt = now + (s.Seconds > 0 ? s.Seconds : Settle);
                        return;
                    }
                    if (now < _settledAt) return;
                    _settledAt = double.NaN;
                    string file = FileName(s);
                    shots.Add(Path.Combine(_folder, file));
                    _index.Add($"{file}\t{s.Title}\t{_route}");
                    Reached++;
                    Next(now, 0);
                    return;
            }
        }
        Done = true;
    }

    /// <summary>Writes the index: one line a screen (file, screen, how it was reached, or why it was not).</summary>
    public void WriteIndex(int width, int height)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Marsh Jaws screen tour at {width}x{height}: {Reached} screens shot, {Missed} not reached.\n");
        sb.Append("# file\tscreen\thow it was reached\n");
        foreach (string line in _index) sb.Append(line).Append('\n');
        string path = Path.Combine(_folder, IndexFileName);
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, sb.ToString());
        File.Move(tmp, path, overwrite: true);
    }

    private void Next(double now, double wait)
    {
        _at++;
        _resumeAt = now + wait;
    }

    private void Fail(World world, string reason)
    {
        _failure = reason;
        world.Log.Warning($"Screen tour: {reason}; the rest of this leg is listed as not reached.");
    }

    private void Miss(in TourStep s, string reason)
    {
        _index.Add($"{FileName(s)}\t{s.Title}\tNOT REACHED: {reason}");
        Missed++;
    }

    private string FileName(in TourStep s)
    {
        // Numbered in plan order, so a missed screen keeps its place and the others their names.
        int n = 0;
        for (int i = 0; i <= _at && i < _steps.Count; i++)
            if (_steps[i].Op is TourOp.Shot or TourOp.Unreachable) n++;
        return string.Create(CultureInfo.InvariantCulture, $"{n:00}-{s.Name}.png");
    }

    private static void Store(World world, in TourStep leg)
    {
        if (leg.Stored == null) return;
        foreach ((string key, int value) in leg.Stored) world.Settings.SetInt(key, value);
        world.Settings.Flush();
    }

    // The keys the keyboard also hands to the interface (as DeviceInput does for the player's).
    private static void UiKeyOf(World world, KeyCode key)
    {
        if (key == KeyCode.Return) world.Ui.PressKey(UiKey.Enter);
        else if (key == KeyCode.Escape) world.Ui.PressKey(UiKey.Escape);
    }

    /// <summary>"scene:NAME" is the active scene; a path (alternatives split by '|') is a shown widget.</summary>
    private static bool Shows(World world, string what)
    {
        if (what.StartsWith("scene:", StringComparison.Ordinal)) return world.ActiveSceneName == what[6..];
        foreach (string path in what.Split('|'))
            if (world.Find(path) != null) return true;
        return false;
    }

    private static RectF? Shown(World world, string path)
    {
        RectTransform? rt = world.Find(path)?.GetComponent<RectTransform>();
        if (rt == null) return null;
        if (rt.ScreenRect.Width <= 0f) world.Ui.Layout();
        RectF r = rt.ScreenRect;
        Vector2 screen = world.Ui.ScreenSize;
        Vector2 c = r.Center;
        return c.X < 0 || c.Y < 0 || c.X > screen.X || c.Y > screen.Y ? null : r;
    }
}
