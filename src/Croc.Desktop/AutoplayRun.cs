using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Croc.Autoplay;
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;

namespace Croc.Desktop;

/// <summary>
/// The bot's run in a session (<c>--autoplay</c>, with <c>--soak</c>): it steps the bot before each frame,
/// ends the run when the plan is played (or the soak's minutes are over and the quest in play ended), and
/// writes the report's <c>autoplay</c> part: each quest's outcome and, for a soak, the process's memory at
/// each quest start, the collections of each generation and the log's error and warning counts.
/// </summary>
internal sealed class AutoplayRun
{
    public const string ReportName = "autoplay";

    private readonly World _world;
    private readonly AutoplayBot _bot;
    private readonly double _soakSeconds;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    // Sized once for a long soak (about two quest starts a second), so that it does not grow on the large-object
    // heap after the first minute, where the soak counts what goes there.
    private readonly List<(double Wall, int Round, string Item, long WorkingSet, long Heap)> _samples;
    private readonly GcWatch? _gc;
    private int _gen2AtMinute = -1;

    private AutoplayRun(World world, AutoplayBot bot, double soakSeconds)
    {
        _world = world;
        _bot = bot;
        _soakSeconds = soakSeconds;
        _samples = new(bot.Loop ? (int)Math.Min(2.0 * soakSeconds + 64, 1 << 16) : 0);
        if (bot.Loop) _gc = new GcWatch();
        bot.QuestStarted += Sample;
        world.Reports.Set(ReportName, Write);
    }

    public bool Finished => _bot.Finished;

    public AutoplayBot Bot => _bot;

    /// <summary>The run for <paramref name="options"/>, or an error line when its plan names levels the quest file does not have.</summary>
    public static AutoplayRun? Create(World world, PointerRouter pointer, LaunchOptions options, out string? error)
    {
        error = null;
        if (options.Autoplay == null) return null;
        QuestData data = QuestData.Load(QuestData.DefaultPath);
        List<PlanItem> plan;
        try
        {
            plan = AutoplayPlan.Parse(options.Autoplay, data.Quests.Count, data.Stunts.Count);
        }
        catch (FormatException e)
        {
            error = "--autoplay: " + e.Message;
            return null;
        }
        var bot = new AutoplayBot(world, pointer, plan, options.Seed ?? 1) { Loop = options.Soak != null };
        return new AutoplayRun(world, bot, options.Soak is { } minutes ? minutes * 60.0 : double.PositiveInfinity);
    }

    public void BeforeFrame(float dt)
    {
        if (_gen2AtMinute < 0 && _wall.Elapsed.TotalSeconds >= 60.0)
        {
            _gen2AtMinute = GC.CollectionCount(2);
            _gc?.Arm();
        }
        if (_wall.Elapsed.TotalSeconds >= _soakSeconds) _bot.Stop();
        _bot.Step(dt);
    }

    private void Sample(PlanItem item)
    {
        if (!_bot.Loop) return;
        using var me = Process.GetCurrentProcess();
        _samples.Add((Math.Round(_wall.Elapsed.TotalSeconds, 1), _bot.Round, item.ToString(), me.WorkingSet64, GC.GetTotalMemory(false)));
    }

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        _bot.WriteReport(w);
        if (_bot.Loop)
        {
            w.WriteStartObject("soak");
            w.WriteNumber("wallSeconds", Math.Round(_wall.Elapsed.TotalSeconds, 1));
            w.WriteNumber("rounds", _bot.Round);
            w.WriteNumber("gen0", GC.CollectionCount(0));
            w.WriteNumber("gen1", GC.CollectionCount(1));
            w.WriteNumber("gen2", GC.CollectionCount(2));
            w.WriteNumber("gen2AfterFirstMinute", _gen2AtMinute < 0 ? 0 : GC.CollectionCount(2) - _gen2AtMinute);
            _gc?.Write(w);
            w.WriteNumber("errors", _world.Log.ErrorCount);
            w.WriteNumber("warnings", _world.Log.WarningCount);
            w.WriteStartArray("questStarts");
            foreach (var s in _samples)
            {
                w.WriteStartObject();
                w.WriteNumber("wall", s.Wall);
                w.WriteNumber("round", s.Round);
                w.WriteString("quest", s.Item);
                w.WriteNumber("workingSetMB", Math.Round(s.WorkingSet / 1048576.0, 1));
                w.WriteNumber("heapMB", Math.Round(s.Heap / 1048576.0, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// <c>--date</c>: every daily-mission timer of the run takes this as today in its test mode (a date after the
    /// stored one is a new day; the stored date becomes the clock's real today).
    /// </summary>
    public static void SetDate(World world, DateTime? date)
    {
        if (date is not { } d) return;
        DateTime day = d.Date;
        world.Log.Info($"Today is {day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)} for the daily missions of this run (--date).");
        world.SceneLoaded += _ =>
        {
            DailyMissionTimer? timer = world.FindObjectOfType<DailyMissionTimer>(includeInactive: true);
            if (timer == null) return;
            timer.Test = true;
            timer.TestNewDate = day.ToString(timer.Culture);
        };
    }
}
