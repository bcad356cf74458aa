using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The crocodile's attack controller. So far it carries the two cameras the quest controller takes when a
/// quest loads and the magic-attack stock behind the two head-up display buttons; bites, skills and aiming
/// come with the attack work, which keeps these members.
/// </summary>
public class AttackTriggerC : Component
{
    public static AttackTriggerC? ins;

    /// <summary>The gameplay camera rig.</summary>
    public Transform? Maincam;

    /// <summary>The presentation camera used while play is suspended.</summary>
    public Transform? OtherCam;

    /// <summary>Magic attack (0 fireball, 1 energy ball) whose stock ran out and waits for a video.</summary>
    public int currentAttackId;

    public QuestManager? QM;

    /// <summary>A hit from the enemy side makes the crocodile reel away along <paramref name="dir"/>.</summary>
    public virtual void Flinch(System.Numerics.Vector3 dir)
    {
    }

    public static string StockKey(int id) => "AttackCount" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate() => ins = this;

    protected override void OnStart()
    {
        QM ??= QuestManager.ins;
        UpdateAttacksLeft();
    }

    private QuestManager? Quest => QM != null && !QM.IsDestroyed ? QM : QuestManager.ins;

    /// <summary>Uses one attack of the stock; an empty stock offers a video for more.</summary>
    public void MagicAttack(int id)
    {
        QuestManager? qm = Quest;
        if (qm == null || (uint)id > 1) return;
        int n = World.Settings.GetInt(StockKey(id), 2);
        if (n <= 0)
        {
            currentAttackId = id;
            qm.AtkWatchVideoPnl?.SetActive(true);
            qm.GameBtns?.SetActive(false);
            qm.mapPnl?.SetActive(false);
            qm.TagPlayer(false);
            return;
        }
        World.Settings.SetInt(StockKey(id), n - 1);
        if (id < qm.AttacksLeft.Count && qm.AttacksLeft[id] is { } label) label.Text = (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Three more attacks of the kind that ran out, after a rewarded video.</summary>
    public void watchVideoReward()
    {
        string key = StockKey(currentAttackId);
        World.Settings.SetInt(key, World.Settings.GetInt(key, 0) + 3);
        QuestManager? qm = Quest;
        if (qm != null)
        {
            qm.AtkWatchVideoPnl?.SetActive(false);
            qm.GameBtns?.SetActive(true);
            qm.mapPnl?.SetActive(true);
            qm.TagPlayer(true);
        }
        UpdateAttacksLeft();
    }

    public void UpdateAttacksLeft()
    {
        QuestManager? qm = Quest;
        if (qm == null) return;
        for (int i = 0; i < 2 && i < qm.AttacksLeft.Count; i++)
        {
            if (qm.AttacksLeft[i] is { } label)
                label.Text = World.Settings.GetInt(StockKey(i), 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
