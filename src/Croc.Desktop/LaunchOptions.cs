using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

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
    public string? Autoplay { get; init; }
    public DateTime? Date { get; init; }
    public float? Soak { get; init; }
    public string? Tour { get; init; }
}

/// <summary>
/// The game's command line. Every value is read by its own parser, so a bad one (not a number, out of range,
/// given twice, empty) is a parse error naming the option: the run does not start, one line says why and the
/// exit code is <see cref="ExitBadOption"/>.
/// </summary>
internal static class CommandLine
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxSide = 16384;

    /// <summary>Exit code of a run refused for its options (also an unknown scene).</summary>
    public const int ExitBadOption = 1;

    private static readonly Option<string?> DataDir = Text("--data-dir", "DIR", "Folder for settings, progress and the log (instead of the usual one).");
    private static readonly Option<string?> Scene = Text("--scene", "NAME", "Start in this scene instead of the first one.");
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run the same simulation without a window (no drawing, no sound)." };
    private static readonly Option<int?> Frames = Whole("--frames", "N", 0, int.MaxValue, "Quit after this many frames.");
    private static readonly Option<float?> Seconds = Real("--seconds", "S", 0f, float.MaxValue, minIncluded: true, "Quit after this many seconds of (simulated) real time.");
    private static readonly Option<float?> FixedDt = Real("--fixed-dt", "S", 0f, 1f, minIncluded: false, "Every frame lasts exactly this many seconds (repeatable runs).");
    private static readonly Option<int?> Seed = Whole("--seed", "N", int.MinValue, int.MaxValue, "Seed of the game's random numbers.");
    private static readonly Option<string?> Script = Text("--script", "FILE", "Input script of timed lines (see the README).");
    private static readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "Save a PNG of the last frame here.");
    private static readonly Option<string?> Report = Text("--report", "FILE", "Write the state report (JSON) here at the end.");
    private static readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window." };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in borderless full screen." };
    private static readonly Option<int?> Width = Whole("--width", "PX", MinWidth, MaxSide, "Window width in pixels.");
    private static readonly Option<int?> Height = Whole("--height", "PX", MinHeight, MaxSide, "Window height in pixels.");
    private static readonly Option<bool> Mute = new("--mute") { Description = "No sound for this run." };
    private static readonly Option<string?> Autoplay = AutoplayOption();
    private static readonly Option<DateTime?> Date = DateOption();
    private static readonly Option<float?> Soak = Real("--soak", "MINUTES", 0f, 100_000f, minIncluded: false, "With --autoplay: plays the plan over and over for this many minutes of real time, and reports memory and collections.");
    private static readonly Option<string?> Tour = Text("--tour", "DIR", "Visit every screen as a player would and save a named PNG of each, with an index, into this folder.");

    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Marsh Jaws: a third-person action game.")
        {
            DataDir, Scene, Headless, Frames, Seconds, FixedDt, Seed, Script, Screenshot, Report, Windowed, Fullscreen, Width, Height, Mute, Autoplay, Date, Soak, Tour,
        };
        root.Validators.Add(static r =>
        {
            if (r.GetResult(Windowed) is { Errors: var we } && !we.Any() && r.GetResult(Fullscreen) is { Errors: var fe } && !fe.Any()
                && r.GetValue(Windowed) && r.GetValue(Fullscreen))
                r.AddError("--windowed and --fullscreen cannot both be given.");
            if (r.GetResult(Soak) != null && r.GetResult(Autoplay) == null) r.AddError("--soak needs --autoplay.");
        });
        root.Validators.Add(static r =>
        {
            if (r.GetResult(Tour) is not { Errors: var te } || te.Any() || r.GetValue(Tour) == null) return;
            // The tour drives the game itself, in a window, from the main menu.
            if (r.GetResult(Headless) != null) r.AddError("--tour needs a window; it cannot be given with --headless.");
            else if (r.GetResult(Script) != null) r.AddError("--tour drives the game itself; it cannot be given with --script.");
            else if (r.GetResult(Scene) != null) r.AddError("--tour starts at the main menu; it cannot be given with --scene.");
            else if (r.GetResult(Autoplay) != null) r.AddError("--tour drives the game itself; it cannot be given with --autoplay.");
        });
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    /// <summary>
    /// Parses and runs: a command line with an error prints one line (the first error, which names the
    /// option) to <paramref name="error"/> and returns <see cref="ExitBadOption"/> without running.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        error ??= Console.Error;
        ParseResult parse = Build(run).Parse(args);
        if (parse.Errors.Count > 0)
        {
            // An option's own complaint first: "--frames --data-dir X" is about --frames, not the stray X.
            ParseError first = parse.Errors.FirstOrDefault(static e => e.SymbolResult is OptionResult or ArgumentResult) ?? parse.Errors[0];
            Tell($"Marsh Jaws: {OneLine(first.Message)} (--help lists the options)", error);
            return ExitBadOption;
        }
        return parse.Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = error });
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
        Autoplay = p.GetValue(Autoplay),
        Date = p.GetValue(Date),
        Soak = p.GetValue(Soak),
        Tour = p.GetValue(Tour),
    };

    /// <summary>
    /// <c>--autoplay [PLAN]</c>: the bot plays; without a plan the campaign, the daily mission of the day and
    /// the stunt levels. The plan's entries are checked against the quest file when the run starts.
    /// </summary>
    private static Option<string?> AutoplayOption() => new("--autoplay")
    {
        Description = "The bot plays the game through the player's inputs: PLAN is a comma list of campaign, daily, stunts, levels (3 or 1-5) and stunts (s2); all of them by default.",
        HelpName = "PLAN",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            if (r.Tokens.Count == 0) return Croc.Autoplay.AutoplayPlan.Everything;
            string? t = Single(r, "--autoplay");
            if (t == null) return null;
            try
            {
                Croc.Autoplay.AutoplayPlan.Parse(t, 9999, 9999);
                return t;
            }
            catch (FormatException e)
            {
                r.AddError($"--autoplay: {e.Message}");
                return null;
            }
        },
    };

    /// <summary><c>--date YYYY-MM-DD</c>: today's date for the daily missions' calendar (the time of day stays the clock's).</summary>
    private static Option<DateTime?> DateOption() => new("--date")
    {
        Description = "Today's date for the daily missions, as YYYY-MM-DD.",
        HelpName = "YYYY-MM-DD",
        CustomParser = r =>
        {
            string? t = Single(r, "--date");
            if (t == null) return null;
            if (DateTime.TryParseExact(t, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime d) && d.Year >= 2000) return d;
            r.AddError($"--date needs a calendar date from the year 2000 on, written YYYY-MM-DD (2026-03-01), not '{Shown(t)}'.");
            return null;
        },
    };

    /// <summary>
    /// One line to the player on the error output (or <paramref name="writer"/>). An output that cannot be
    /// written (redirected to a full disk) loses the line, never the run's exit code.
    /// </summary>
    public static void Tell(string line, TextWriter? writer = null)
    {
        try
        {
            (writer ?? Console.Error).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere to say it.
        }
    }

    private static string OneLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        return nl < 0 ? message : message[..nl];
    }

    // The one token an option was given, or an error naming the option when it was given more than once.
    private static string? Single(ArgumentResult r, string name)
    {
        if (r.Tokens.Count == 1) return r.Tokens[0].Value;
        r.AddError(r.Tokens.Count == 0 ? $"{name} needs a value." : $"{name} is given {r.Tokens.Count} times; give it once.");
        return null;
    }

    private static Option<string?> Text(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            string? t = Single(r, name);
            if (t == null) return null;
            if (string.IsNullOrWhiteSpace(t))
            {
                r.AddError($"{name} needs a value, not an empty text.");
                return null;
            }
            return t;
        },
    };

    private static Option<int?> Whole(string name, string helpName, int min, int max, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            string? t = Single(r, name);
            if (t == null) return null;
            if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
            r.AddError(min == int.MinValue
                ? $"{name} needs a whole number, not '{Shown(t)}'."
                : string.Create(CultureInfo.InvariantCulture, $"{name} needs a whole number from {min} to {max}, not '{Shown(t)}'."));
            return null;
        },
    };

    private static Option<float?> Real(string name, string helpName, float min, float max, bool minIncluded, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            string? t = Single(r, name);
            if (t == null) return null;
            if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                && (minIncluded ? v >= min : v > min) && v <= max) return v;
            string range = max == float.MaxValue
                ? (minIncluded ? $"{min} or more" : $"more than {min}")
                : (minIncluded ? $"from {min} to {max}" : $"more than {min} and at most {max}");
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} needs a number {range}, not '{Shown(t)}'."));
            return null;
        },
    };

    // A value as it may be shown in one line: control characters replaced, long ones cut.
    private static string Shown(string t)
    {
        var sb = new System.Text.StringBuilder(Math.Min(t.Length, 40));
        foreach (char c in t)
        {
            if (sb.Length == 40)
            {
                sb.Append("...");
                break;
            }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
