using System.Text.Json;
using Croc.Platform;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

/// <summary>One tutorial step: the control it reveals (it stays on afterwards), its pointing hand and its explanation.</summary>
public sealed class BtnsInfo
{
    public GameObject? Obj;
    public GameObject? animatedHand;
    public Label? infoText;

    /// <summary>The control's action in the binding table, whose keys the explanation names (none: no key).</summary>
    public string action = "";

    /// <summary>The explanation's term; its {0} receives the action's keys.</summary>
    public string term = "";
}

/// <summary>
/// The tutorial of the first gameplay scene: it reveals the controls one at a time, each with a pointing hand
/// and an explanation naming the keys of the current bindings, and stores "Tutorial" = 1 when it is finished or
/// skipped. It starts when its panel is first shown (the quest controller shows it while "Tutorial" is not 1).
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>Name of the tutorial's part of the state report.</summary>
    public const string ReportName = "tutorial";

    public GameObject? DialoguesPnl;
    public Label? DialogueBox;
    public List<string> dialogue = new();

    /// <summary>The panel behind the explanations.</summary>
    public GameObject? InfoPnl;

    public GameObject? Nextbtn;

    /// <summary>Index of the current step.</summary>
    public int x;

    public List<BtnsInfo> ins = new() { new(), new(), new(), new(), new() };

    /// <summary>The pause button's object, hidden while the tutorial runs.</summary>
    public GameObject? pauseButton;

    /// <summary>The keys of an action as the player reads them (from the binding table); null leaves the term's place empty.</summary>
    public Func<string, string>? keysOf;

    private bool _started;

    public bool Started => _started;

    protected override void OnStart()
    {
        _started = true;
        Switch(pauseButton, false);
        foreach (BtnsInfo step in ins)
        {
            Switch(step.Obj, false);
            if (step.infoText != null) step.infoText.GameObject.SetActive(false);
        }
        QuestManager? qm = QuestManager.ins.LiveIn(World);
        if (qm != null && qm.Player.Count > 0 && qm.Player[0] is { IsDestroyed: false } player)
        {
            player.SetActive(true);
            GameObject? root = qm.Quest.Count > 0 ? qm.Quest[0].Quest : null;
            if (root != null && !root.IsDestroyed) player.Transform.Position = root.Transform.Position;
        }
        if (ins.Count > 0) TutInfo(0);
    }

    /// <summary>Shows step <paramref name="a"/>: its control, hand and explanation, and the next button.</summary>
    public void TutInfo(int a)
    {
        if ((uint)a >= (uint)ins.Count) return;
        if (a > 0)
        {
            BtnsInfo before = ins[a - 1];
            Switch(before.animatedHand, false);
            Switch(InfoPnl, false);
            if (before.infoText != null) before.infoText.GameObject.SetActive(false);
        }
        BtnsInfo step = ins[a];
        Switch(step.Obj, true);
        Switch(step.animatedHand, true);
        Switch(InfoPnl, true);
        if (step.infoText != null)
        {
            step.infoText.GameObject.SetActive(true);
            if (step.term.Length > 0)
            {
                string keys = step.action.Length > 0 && keysOf != null ? keysOf(step.action) : "";
                World.Localization.SetTerm(step.infoText, step.term, keys);
            }
        }
        Switch(Nextbtn, true);
    }

    /// <summary>The next button: the next step, or after the last the end of the tutorial.</summary>
    public void Next()
    {
        x++;
        Switch(Nextbtn, false);
        if (x < ins.Count)
        {
            TutInfo(x);
            return;
        }
        GameObject.SetActive(false);
        if (ins.Count > 0) Switch(ins[^1].animatedHand, false);
        Clock.TimeScale = 1f;
        World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        World.LoadScene(SceneNames.Loading);
    }

    /// <summary>The skip button: finished at once, without revealing the rest.</summary>
    public void SkipTutorial()
    {
        World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        World.LoadScene(SceneNames.Loading);
    }

    public void WriteReport(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteNumber("step", x);
        w.WriteNumber("steps", ins.Count);
        w.WriteBoolean("shown", !IsDestroyed && GameObject.ActiveInHierarchy);
        w.WriteBoolean("finished", World.Settings.GetInt(SettingsKeys.Tutorial, 0) == 1);
        w.WriteEndObject();
    }
}

/// <summary>One in-level hint: the quest index it belongs to, its instruction and its pointing hand.</summary>
public sealed class extraInfo
{
    public int levelNo;

    /// <summary>The instruction: a term whose {0} receives the keys of <see cref="action"/>.</summary>
    public string instruction = "";

    public GameObject? Hand;

    /// <summary>The action whose keys the instruction names (none: no key).</summary>
    public string action = "";
}

/// <summary>
/// In-level hints: the first hint of the current quest shows after <see cref="waitTime"/> seconds of play,
/// suspending play until its close button is pressed; once closed (stored "info" + its position in
/// <see cref="Info"/>) it never returns.
/// </summary>
public sealed class extraInfoInsideGame : Component
{
    /// <summary>Name of the hints' part of the state report.</summary>
    public const string ReportName = "hint";

    public List<extraInfo> Info = new() { new(), new(), new(), new() };
    public GameObject? infoPnl;
    public Label? InfoField;

    /// <summary>Seconds of play before the hint shows.</summary>
    public float waitTime = 10f;

    /// <summary>Index in <see cref="Info"/> of the hint in use, −1 when the quest has none.</summary>
    public int Level = -1;

    public Func<string, string>? keysOf;

    private QuestManager? _quest;

    protected override void OnStart()
    {
        _quest = QuestManager.ins.LiveIn(World);
        if (_quest != null) CheckIfInfoAvailable(_quest.currentQuest);
    }

    /// <summary>Chooses the first hint of quest <paramref name="no"/>; a closed one switches this object off.</summary>
    public void CheckIfInfoAvailable(int no)
    {
        int found = -1;
        for (int i = 0; i < Info.Count; i++)
        {
            if (Info[i] != null && Info[i].levelNo == no)
            {
                found = i;
                break;
            }
        }
        if (found < 0) return;
        Level = found;
        if (World.Settings.GetInt(SettingsKeys.Numbered(SettingsKeys.InfoPrefix, Level), 0) == 1)
        {
            GameObject.SetActive(false);
            return;
        }
        StartRoutine(GiveInfo());
    }

    /// <summary>
    /// Waits <see cref="waitTime"/> game seconds, and then for play to run (the briefing confirmed, the player in
    /// play, no completion under way), so the hint never lands on the briefing or a result panel; then suspends
    /// play and shows the hint.
    /// </summary>
    public IEnumerator<Wait> GiveInfo()
    {
        yield return Wait.Seconds(waitTime);
        while (!InPlay()) yield return Wait.NextFrame;
        extraInfo entry = Info[Level];
        _quest?.TagPlayer(false);
        Switch(infoPnl, true);
        Switch(entry.Hand, true);
        if (InfoField != null)
        {
            string keys = entry.action.Length > 0 && keysOf != null ? keysOf(entry.action) : "";
            if (World.Localization.TryGet(entry.instruction, out _)) World.Localization.SetTerm(InfoField, entry.instruction, keys);
            else InfoField.Text = entry.instruction;
        }
    }

    private bool InPlay()
    {
        QuestManager? q = _quest.LiveIn(World);
        if (q == null) return true;
        GameObject? player = q.CurrentPlayer;
        return q.OkPressed && !q.isCompleted && !q.Failed && Clock.TimeScale > 0f && player != null && player.CompareTag(Tags.Player);
    }

    /// <summary>The close button: play resumes, and the hint is remembered as closed.</summary>
    public void CloseInfo()
    {
        _quest.LiveIn(World)?.TagPlayer(true);
        GameObject.SetActive(false);
        Switch(infoPnl, false);
        if ((uint)Level < (uint)Info.Count) Switch(Info[Level].Hand, false);
        if (InfoField != null) Localization.ClearTerm(InfoField);
        if (Level >= 0) World.Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.InfoPrefix, Level), 1);
    }

    public void WriteReport(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteNumber("level", Level);
        w.WriteBoolean("shown", Showing(infoPnl));
        w.WriteBoolean("closed", Level >= 0 && World.Settings.GetInt(SettingsKeys.Numbered(SettingsKeys.InfoPrefix, Level), 0) == 1);
        w.WriteEndObject();
    }
}

/// <summary>A findable marker: it looks up the quest controller when it starts, and does nothing more.</summary>
public sealed class Findable : Component
{
    public QuestManager? quest;

    protected override void OnStart() => quest = QuestManager.ins.LiveIn(World);
}

/// <summary>The goal arrow: it looks up the quest controller when it starts, and does nothing more.</summary>
public sealed class Arrow : Component
{
    public QuestManager? quest;

    protected override void OnStart() => quest = QuestManager.ins.LiveIn(World);
}

/// <summary>Writes the tutorial's and the hints' parts of the state report while the scene has them.</summary>
public sealed class GuideReport : Component
{
    public Tutorial? tutorial;
    public extraInfoInsideGame? hints;

    private ReportContributor? _tutorial, _hints;

    protected override void OnEnable() => Register();

    // Again before the first frame, for a report whose parts were given after it was enabled.
    protected override void OnStart() => Register();

    private void Register()
    {
        if (tutorial != null)
        {
            _tutorial ??= tutorial.WriteReport;
            World.Reports.Set(Tutorial.ReportName, _tutorial);
        }
        if (hints != null)
        {
            _hints ??= hints.WriteReport;
            World.Reports.Set(extraInfoInsideGame.ReportName, _hints);
        }
    }

    protected override void OnDisable()
    {
        if (_tutorial != null) World.Reports.Remove(Tutorial.ReportName, _tutorial);
        if (_hints != null) World.Reports.Remove(extraInfoInsideGame.ReportName, _hints);
    }
}
