using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;

namespace Croc.Autoplay;

/// <summary>How one planned quest ended.</summary>
public sealed record QuestOutcome(PlanItem Item, int Index, string World, string Name, string Result, double Seconds, int Deaths, int Coins, int Stars);

/// <summary>
/// The autoplay bot: it plays the game as a player does, from the main menu through the front end (name gate,
/// language, customisation, level selection) into each planned quest and back. It only feeds the input layer:
/// taps at the screen positions of the widgets shown, the mouse for the care screen's drags, the movement and
/// camera axes, the bite key and the magic keys. It reads what a player sees: the panels shown, the quest
/// tracker's target, the goal marker, and the positions of the creatures and things in the world.
/// <para>
/// Call <see cref="Step"/> once before each frame with that frame's real seconds.
/// </para>
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Game seconds of play after which a quest is given up (the bot goes home through the pause panel).</summary>
    public const float QuestTimeLimit = 480f;

    /// <summary>Revives taken in one attempt of a quest; at the next death the bot declines and the quest fails.</summary>
    public const int MaxRevives = 15;

    /// <summary>Failures of one quest retried before it counts as failed.</summary>
    public const int Retries = 2;

    private const int TapFinger = 12;
    private const float ClickPause = 0.3f;

    private readonly World _world;
    private readonly PointerRouter _pointer;
    private readonly List<PlanItem> _plan;
    private readonly List<QuestOutcome> _results = new();
    private readonly QuestPilot _pilot;
    private readonly string _playerName;
    private int _next;
    private float _wait;
    private double _sceneSeconds;
    private string _scene = "";
    private float _listScroll = -1f;

    // The quest in play.
    private bool _inQuest;
    private bool _started;
    private double _startTime;
    private int _deaths;
    private int _failures;
    private int _coinsAtStart;
    private bool _wasDead;
    private bool _reviveOffered;
    private int _revives;
    private AdShowcase? _showcase;
    private float _reviveWait;
    private double _startReal;
    private bool _failureCounted;
    private bool _ended;
    private double _firstStart;
    private int _index;
    private string _worldName = "", _questName = "";
    private bool _givingUp;

    public AutoplayBot(World world, PointerRouter pointer, IEnumerable<PlanItem> plan, int seed, string playerName = "Bot")
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(pointer);
        ArgumentNullException.ThrowIfNull(plan);
        _world = world;
        _pointer = pointer;
        _plan = new List<PlanItem>(plan);
        _pilot = new QuestPilot(world, pointer, seed);
        _playerName = playerName;
        // A quest tried again loads its own scene anew: the name stays, the objects do not.
        world.SceneLoaded += _ => _sceneLoaded = true;
        // What the pilot saw of the scene that went is let go before the next one is built.
        world.SceneUnloaded += _ => _pilot.Reset();
    }

    private bool _sceneLoaded;

    /// <summary>Plays the plan again from its start once it is done (the soak), until <see cref="Stop"/>.</summary>
    public bool Loop { get; init; }

    /// <summary>Every planned quest is done (or <see cref="Stop"/> was asked and the quest in play ended).</summary>
    public bool Finished { get; private set; }

    /// <summary>Rounds of the plan begun.</summary>
    public int Round { get; private set; } = 1;

    public IReadOnlyList<QuestOutcome> Results => _results;

    /// <summary>Called as a quest's briefing is confirmed (the plan item), and as it ends.</summary>
    public event Action<PlanItem>? QuestStarted;

    public event Action<QuestOutcome>? QuestEnded;

    private bool _stopAsked;

    /// <summary>Ends the run after the quest in play (at once when none is).</summary>
    public void Stop()
    {
        _stopAsked = true;
        if (!_inQuest) Finished = true;
    }

    private PlanItem? Current => _next < _plan.Count ? _plan[_next] : null;

    public void Step(float dt)
    {
        if (Finished) return;
        if (_world.ActiveSceneName != _scene || _sceneLoaded)
        {
            _sceneLoaded = false;
            _scene = _world.ActiveSceneName;
            _sceneSeconds = 0;
            _wait = 0.4f; // a new screen: look at it first, as a player does
            _listScroll = -1f;
            _ended = false;
            _showcase = null;
            _pilot.Reset();
        }
        _sceneSeconds += dt;
        if (_world.SceneLoadPending) return;
        if (_scene == SceneNames.GamePlay)
        {
            Play(dt);
            return;
        }
        _pilot.Release();
        if (_wait > 0f)
        {
            _wait -= dt;
            return;
        }
        if (Current is not { } item)
        {
            Finished = true;
            return;
        }
        switch (_scene)
        {
            case SceneNames.MainMenu: MainMenu(item); break;
            case SceneNames.LevelSelection: Selection(SceneNames.LevelSelection, item.Kind == PlanKind.Campaign ? item.Number : -1); break;
            case SceneNames.StuntsSelection: Selection(SceneNames.StuntsSelection, item.Kind == PlanKind.Stunt ? item.Number : -1); break;
            case SceneNames.Loading: break;
            default:
                // Any other screen (the jungle's or the city's levels, the demo): its Home button, else Escape.
                if (!ClickFirst(_scene + "/Home") && _sceneSeconds > 2.0) TapKey(KeyCode.Escape);
                break;
        }
    }

    // ------------------------------------------------------------ the front end

    private void MainMenu(PlanItem item)
    {
        if (Shown("MainMenu/Screens/Name/Box/Field"))
        {
            Click("MainMenu/Screens/Name/Box/Field");
            foreach (char c in _playerName) _world.Input.TypeCharacter(c);
            _world.Ui.TypeText(_playerName);
            Click("MainMenu/Screens/Name/Box/Save");
            return;
        }
        if (ClickFirst("InApp/Screens/Language/Box/English")) return;
        if (item.Kind == PlanKind.Daily)
        {
            if (Shown("MainMenu/Screens/MainPanel/Buttons/DailyMission"))
            {
                if (Interactable("MainMenu/Screens/MainPanel/Buttons/DailyMission"))
                {
                    Click("MainMenu/Screens/MainPanel/Buttons/DailyMission");
                    return;
                }
                // Today's mission is done (or the tutorial is not): nothing to play today.
                EndItem(new QuestOutcome(item, -1, "", "", "not offered", 0, 0, 0, 0));
                return;
            }
        }
        // The campaign and the stunts go through the customisation screen.
        if (item.Kind == PlanKind.Stunt && ClickFirst("InApp/Screens/ChooseGame/Box/Choices/Stunts")) return;
        if (item.Kind == PlanKind.Stunt && ClickFirst("InApp/Screens/Dressing/Bar/Modes")) return;
        if (item.Kind == PlanKind.Campaign && ClickFirst("InApp/Screens/Dressing/Bar/PlaySlot/Play")) return;
        if (ClickFirst("MainMenu/Screens/ChooseGame/Choices/Campaign")) return;
        if (ClickFirst("MainMenu/Screens/MainPanel/Buttons/Play")) return;
        if (_sceneSeconds > 3.0) TapKey(KeyCode.Escape); // a question or panel in the way
    }

    /// <summary>
    /// Presses icon <paramref name="number"/> of a level selection (a picture grid in a scrolling list, or the
    /// zigzag's two rows), scrolling the list with the wheel until it shows; another item goes home.
    /// </summary>
    private void Selection(string canvas, int number)
    {
        if (number < 0)
        {
            Click(canvas + "/Home");
            return;
        }
        string n = number.ToString(CultureInfo.InvariantCulture);
        GameObject? icon = _world.Find(canvas + "/Levels/Content/Pictures/" + n) ?? _world.Find(canvas + "/Levels/Top/" + n)
            ?? _world.Find(canvas + "/Levels/Bottom/" + n) ?? _world.Find(canvas + "/Levels/Content/Grid/" + n);
        GameObject? list = _world.Find(canvas + "/Levels");
        if (icon == null || list == null) return;
        _world.Ui.Layout();
        RectF view = list.GetComponent<RectTransform>()!.ScreenRect;
        RectF at = icon.GetComponent<RectTransform>()!.ScreenRect;
        if (list.GetComponent<ScrollView>() != null && (at.Center.Y < view.Y + 20f || at.Center.Y > view.Y + view.Height - 20f))
        {
            // Below the view: wheel down (a notch of -1), above it: up. A list that did not move is at its end.
            float notches = at.Center.Y > view.Y + view.Height - 20f ? -1f : 1f;
            if (Math.Abs(_listScroll - at.Center.Y) < 0.5f) notches = -notches;
            _listScroll = at.Center.Y;
            _world.Ui.Scroll(view.Center, notches);
            _wait = 0.1f;
            return;
        }
        if (icon.GetComponent<Button>() is { Interactable: false })
        {
            // Still locked (an earlier level or stunt opens it): nothing to play.
            if (_sceneSeconds > 1.5 && Current is { } locked) EndItem(new QuestOutcome(locked, number, "", "", "locked", 0, 0, 0, 0));
            return;
        }
        Click(icon);
    }

    // ------------------------------------------------------------ a quest

    private void Play(float dt)
    {
        QuestManager? qm = QuestManager.ins.LiveIn(_world);
        if (qm == null) return;
        PlanItem? item = Current;
        if (_ended)
        {
            // Counted: leave by the panel's way out.
            _pilot.Release();
            if (_wait > 0f) _wait -= dt;
            else if (!Click(qm.SuccessPanel, "Next") && !Click(qm.QuestEndPanel, "Home") && !Click(qm.FailurePanel, "Home") && !Click(qm.pausePanel, "Home")
                && _sceneSeconds > 600.0) TapKey(KeyCode.Escape);
            return;
        }
        if (!_inQuest)
        {
            _inQuest = true;
            _started = false;
            _deaths = 0;
            _coinsAtStart = Coins();
            _wasDead = false;
            _reviveOffered = false;
            _givingUp = false;
        }

        if (_wait > 0f)
        {
            _wait -= dt;
            _pilot.Drive(qm, dt, confirmOnly: true);
            return;
        }
        // A video on the screen: watch it to its end.
        _showcase ??= _world.FindObjectOfType<AdShowcase>(includeInactive: true);
        if (_showcase is { Playing: true, IsDestroyed: false })
        {
            _pilot.Release();
            return;
        }

        // Results first.
        if (Shown(qm.SuccessPanel))
        {
            _pilot.Release();
            if (_started) Finish(qm, "success");
            Click(qm.SuccessPanel, "Next");
            return;
        }
        if (Shown(qm.QuestEndPanel))
        {
            _pilot.Release();
            if (_started) Finish(qm, "success");
            Click(qm.QuestEndPanel, "Home");
            return;
        }
        bool dead = qm.CurrentPlayer?.GetComponent<StatusC>() is { dead: true };
        if (dead && !_wasDead && _started) _deaths++;
        _wasDead = dead;
        bool offered = Shown(qm.RevivePanel);
        if (offered && !_reviveOffered && !dead && _started) _deaths++; // starved: the offer comes without a death blow
        if (offered && !_reviveOffered) _reviveWait = 0f;
        _reviveOffered = offered;
        if (offered)
        {
            _pilot.Release();
            // Revives while they help: past a few in one attempt the quest is failed and tried again from its start.
            if (_revives < MaxRevives && Coins() >= QuestManager.ReviveCost && Click(qm.RevivePanel, "Coins"))
            {
                _revives++;
                return;
            }
            if (_revives < MaxRevives && Click(qm.RevivePanel, "Video"))
            {
                _revives++;
                return;
            }
            // No video ready yet: wait a little for one, as a player would, before declining.
            _reviveWait += dt;
            if (_revives >= MaxRevives || _reviveWait > 10f) Click(qm.RevivePanel, "NoThanks");
            return;
        }
        if (!Shown(qm.FailurePanel)) _failureCounted = false;
        else
        {
            _pilot.Release();
            if (!_failureCounted) _failures++;
            _failureCounted = true;
            if (_failures <= Retries && !_givingUp && !_stopAsked)
            {
                _started = false;
                Click(qm.FailurePanel, "Retry");
                return;
            }
            Finish(qm, "failed");
            Click(qm.FailurePanel, "Home");
            return;
        }
        if (_givingUp)
        {
            if (Shown(qm.pausePanel))
            {
                Finish(qm, "timeout");
                Click(qm.pausePanel, "Home");
            }
            else TapKey(KeyCode.Escape);
            return;
        }
        if (Shown(qm.pausePanel) && Click(qm.pausePanel, "Resume")) return;

        if (qm.OkPressed && !_started)
        {
            _started = true;
            _revives = 0;
            _startTime = _world.Clock.TimeAsDouble;
            _startReal = _world.Clock.UnscaledTimeAsDouble;
            if (_failures == 0) _firstStart = _startTime;
            bool mission = qm.isInDailyMission || qm.isInStunt;
            _index = qm.isInStunt ? qm.stuntNumber : mission ? qm.currentQuest : qm.currentQuest + 1;
            _worldName = (mission ? qm.CurrentMissionRecord?.World : qm.CurrentQuestRecord?.World) ?? "";
            _questName = (mission ? qm.CurrentMissionRecord?.QuestName : qm.CurrentQuestRecord?.QuestName) ?? "";
            if (item is { } it) QuestStarted?.Invoke(it);
        }
        // Game time stands still under panels and videos: real time bounds an attempt too.
        if (_started && (_world.Clock.TimeAsDouble - _startTime > QuestTimeLimit || _world.Clock.UnscaledTimeAsDouble - _startReal > 2 * QuestTimeLimit))
        {
            _pilot.Release();
            _givingUp = true;
            return;
        }
        if (_pilot.Drive(qm, dt, confirmOnly: false)) _wait = ClickPause;
    }


    private void Finish(QuestManager qm, string result)
    {
        PlanItem item = Current ?? new PlanItem(PlanKind.Campaign, 0);
        int stars = qm.isInStunt && result == "success" ? qm.lastRunStars : 0;
        if (!qm.isInDailyMission && !qm.isInStunt && _index >= 1 && LevelManger.ins.LiveIn(_world) is { } levels && _index - 1 < levels.Stars.Length)
            stars = levels.Stars[_index - 1];
        double seconds = _index > 0 || _started ? _world.Clock.TimeAsDouble - _firstStart : 0;
        EndItem(new QuestOutcome(item, _index, _worldName, _questName, result, Math.Round(seconds, 1), _deaths, Coins() - _coinsAtStart, stars));
    }

    private void EndItem(QuestOutcome outcome)
    {
        _results.Add(outcome);
        _inQuest = false;
        _ended = _scene == SceneNames.GamePlay;
        _started = false;
        _failures = 0;
        _pilot.Release();
        _world.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: {outcome.Item} ({outcome.World} {outcome.Index}, {outcome.Name}): {outcome.Result} in {outcome.Seconds:0.0} s, {outcome.Deaths} deaths, {outcome.Coins} coins, {outcome.Stars} stars."));
        QuestEnded?.Invoke(outcome);
        _next++;
        if (_stopAsked)
        {
            Finished = true;
            return;
        }
        if (_next >= _plan.Count && Loop)
        {
            _next = 0;
            Round++;
        }
        if (_next >= _plan.Count) Finished = true;
    }

    private int Coins() => new CoinWallet(_world.Settings).get();

    // ------------------------------------------------------------ taps

    private bool Shown(GameObject? g) => g != null && g.ActiveInHierarchy;

    private bool Shown(string path) => _world.Find(path) is { ActiveInHierarchy: true };

    private bool Interactable(string path) => _world.Find(path)?.GetComponent<Button>() is { Interactable: true };

    private bool ClickFirst(string path) => Shown(path) && Click(path);

    private bool Click(GameObject? panel, string child)
    {
        if (panel == null) return false;
        Transform? t = panel.Transform.Find(child);
        return t != null && Click(t.GameObject);
    }

    private bool Click(string path) => _world.Find(path) is { } g && Click(g);

    /// <summary>A tap at the widget's centre on the screen, as a finger or the mouse would press it.</summary>
    private bool Click(GameObject g)
    {
        if (!g.ActiveInHierarchy || g.GetComponent<Button>() is not { Interactable: true }) return false;
        if (g.GetComponent<RectTransform>() is not { } rt) return false;
        _world.Ui.Layout();
        _pointer.Tap(TapFinger, rt.ScreenRect.Center);
        _wait = ClickPause;
        return true;
    }

    private void TapKey(KeyCode key)
    {
        _world.Input.TapDeviceKey(key);
        if (key == KeyCode.Escape) _world.Ui.PressKey(UiKey.Escape);
        _wait = 1f;
    }

    // ------------------------------------------------------------ the report

    /// <summary>Writes the bot's properties into the object open in <paramref name="w"/>.</summary>
    public void WriteReport(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteNumber("planned", _plan.Count);
        w.WriteNumber("round", Round);
        w.WriteBoolean("finished", Finished);
        w.WriteStartArray("quests");
        foreach (QuestOutcome o in _results)
        {
            w.WriteStartObject();
            w.WriteString("kind", o.Item.Kind switch { PlanKind.Daily => "daily", PlanKind.Stunt => "stunt", _ => "campaign" });
            w.WriteNumber("index", o.Index);
            w.WriteString("name", o.Name);
            w.WriteString("world", o.World);
            w.WriteString("result", o.Result);
            w.WriteNumber("seconds", o.Seconds);
            w.WriteNumber("deaths", o.Deaths);
            w.WriteNumber("coins", o.Coins);
            w.WriteNumber("stars", o.Stars);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
