using System.CommandLine;

namespace Croc.Desktop;

/// <summary>Everything the command line can ask of a run.</summary>
internal sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public float? FixedDt { get; init; }
    public int? Seed { get; init; }
    public string? Script { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Mute { get; init; }
}

/// <summary>The game's command line.</summary>
internal static class CommandLine
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for settings, progress and the log (instead of the usual one).", HelpName = "DIR" };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene instead of the first one.", HelpName = "NAME" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run the same simulation without a window (no drawing, no sound)." };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
    private static readonly Option<float?> Seconds = new("--seconds") { Description = "Quit after this many seconds of (simulated) real time.", HelpName = "S" };
    private static readonly Option<float?> FixedDt = new("--fixed-dt") { Description = "Every frame lasts exactly this many seconds (repeatable runs).", HelpName = "S" };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N" };
    private static readonly Option<string?> Script = new("--script") { Description = "Input script of timed lines (see the README).", HelpName = "FILE" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of the last frame here.", HelpName = "FILE" };
    private static readonly Option<string?> Report = new("--report") { Description = "Write the state report (JSON) here at the end.", HelpName = "FILE" };
    private static readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window." };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in borderless full screen." };
    private static readonly Option<int?> Width = new("--width") { Description = "Window width in pixels.", HelpName = "PX" };
    private static readonly Option<int?> Height = new("--height") { Description = "Window height in pixels.", HelpName = "PX" };
    private static readonly Option<bool> Mute = new("--mute") { Description = "No sound for this run." };

    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Marsh Jaws: a third-person action game.")
        {
            DataDir, Scene, Headless, Frames, Seconds, FixedDt, Seed, Script, Screenshot, Report, Windowed, Fullscreen, Width, Height, Mute,
        };
        root.Validators.Add(static r =>
        {
            if (r.GetValue(Windowed) && r.GetValue(Fullscreen)) r.AddError("--windowed and --fullscreen cannot both be given.");
            if (r.GetValue(Frames) is < 0) r.AddError("--frames must be 0 or more.");
            if (r.GetValue(Seconds) is float s && (!float.IsFinite(s) || s < 0f)) r.AddError("--seconds must be 0 or more.");
            if (r.GetValue(FixedDt) is float dt && (!float.IsFinite(dt) || dt <= 0f || dt > 1f)) r.AddError("--fixed-dt must be more than 0 and at most 1 second.");
            if (r.GetValue(Width) is int w && (w < MinWidth || w > 16384)) r.AddError($"--width must be {MinWidth} to 16384.");
            if (r.GetValue(Height) is int h && (h < MinHeight || h > 16384)) r.AddError($"--height must be {MinHeight} to 16384.");
        });
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    public static LaunchOptions Read(ParseResult p) => new()
    {
        DataDir = p.GetValue(DataDir),
        Scene = p.GetValue(Scene),
        Headless = p.GetValue(Headless),
        Frames = p.GetValue(Frames),
        Seconds = p.GetValue(Seconds),
        FixedDt = p.GetValue(FixedDt),
        Seed = p.GetValue(Seed),
        Script = p.GetValue(Script),
        Screenshot = p.GetValue(Screenshot),
        Report = p.GetValue(Report),
        Windowed = p.GetValue(Windowed),
        Fullscreen = p.GetValue(Fullscreen),
        Width = p.GetValue(Width),
        Height = p.GetValue(Height),
        Mute = p.GetValue(Mute),
    };
}
