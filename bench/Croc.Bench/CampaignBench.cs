/*
 * Builds a world, lets the bot play it and turns the outcome into figures, all inside Run. Static
 * game state is reset first, then the content, bindings, screen size and pointer keys are put in
 * place before the first scene loads. From there the loop alternates one bot step with one host
 * frame, and the quest and death figures are read from the bot's results afterwards.
 */
using System.Diagnostics;
using System.Numerics;
using Croc.Autoplay;
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;

namespace Croc.Bench;

/// <summary>
/// The whole campaign played by the autoplay bot, headless at a fixed step of 0.02 s and seed 1, from the main
/// menu of a fresh store: quests finished, game minutes, wall seconds and deaths.
/// </summary>
public sealed class CampaignBench : IBenchmark
{
    public string Name => "campaign";

    public string Description => "the autoplay bot plays the whole campaign headless (fixed step, seed 1): quests finished, game minutes, wall seconds, deaths";

    /// <summary>
    /// The harness also calls Run once as a warm-up and discards its figures, so the campaign is
    /// played twice per invocation.
    /// </summary>
    public int Rounds => 1;

    /// <summary>
    /// Empty because Run makes its own world; one built here would carry the warm-up's progress
    /// into the measured round.
    /// </summary>
    public void Setup()
    {
    }

    public void Run(Figures figures)
    {
        GameStatics.Reset();
        var world = new World(new WorldOptions { Seed = 1, Systems = EngineSystems.Full }) { Repeatable = true };
        int errors = 0;
        world.Log.Listener = (level, message) =>
        {
            if (level == LogLevel.Error) errors++;
        };
        GameContent.Register(world);
        world.Input.Bindings.Load(world.Settings, world.Log);
        world.Rendering.ScreenSize = world.Ui.ScreenSize = new Vector2(1280f, 720f);
        world.Pointer.PrimaryKey = KeyCode.A;
        world.Pointer.SecondaryButton = TouchInput.Fire2;
        var host = new Host(world, 0.02f);
        QuestData data = QuestData.Load(QuestData.DefaultPath);
        var bot = new AutoplayBot(world, world.Pointer, AutoplayPlan.Parse("campaign", data.Quests.Count, 0), 1);
        world.LoadScene(GameContent.FirstScene);
        var wall = Stopwatch.StartNew();
        // A limit far past the bot's own give-up time for every quest.
        double limit = (AutoplayBot.QuestTimeLimit + 120.0) * data.Quests.Count;
        // The limit is in game seconds, not wall time. Reaching it ends the loop without an
        // exception, so the figures then cover only the results gathered so far.
        while (!bot.Finished && world.Clock.UnscaledTimeAsDouble < limit)
        {
            bot.Step(0.02f);
            host.RunFrame(0.02f);
        }
        wall.Stop();
        figures.Add("campaign_quests_won", bot.Results.Count(r => r.Result == "success"), "quests");
        figures.Add("campaign_quests_played", bot.Results.Count, "quests");
        figures.Add("campaign_game_minutes", world.Clock.TimeAsDouble / 60.0, "min");
        figures.Add("campaign_wall_seconds", wall.Elapsed.TotalSeconds, "s");
        figures.Add("campaign_deaths", bot.Results.Sum(r => r.Deaths), "deaths");
        figures.Add("campaign_errors", errors, "errors");
        foreach (QuestOutcome o in bot.Results.Where(r => r.Result != "success")) Console.WriteLine($"not won: {o.Item} {o.Name}: {o.Result}");
        GameStatics.Reset();
    }
}
