using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Physics;

namespace Croc.Game;

public partial class StatusC
{
    /// <summary>The scene's quest controller, found before the first frame.</summary>
    public QuestManager? Quest;

    /// <summary>The player's feeding and growth component, found before the first frame.</summary>
    public GamePlay? manager;

    /// <summary>
    /// Runs the death steps: sets <see cref="dead"/>, sends <see cref="sendMsgWhenDead"/>, shuts the creature down
    /// by its tag, and puts the corpse in its place. It does not look at <see cref="dead"/> first, so instant
    /// kills call it directly without touching <see cref="health"/>. Without a quest controller in the scene the
    /// creature still dies; only the quest's bookkeeping is skipped.
    /// </summary>
    public void Death()
    {
        dead = true;
        if (!string.IsNullOrEmpty(sendMsgWhenDead)) GameObject.SendMessage(sendMsgWhenDead);

        string tag = GameObject.Tag;
        if (tag == Tags.Player) PlayerDeath();
        else if (tag == Tags.Ally) AllyDeath();
        else if (tag == Tags.Enemy) EnemyDeath();

        if (deathBody != null && !GameObject.IsDestroyed)
        {
            Instantiate(deathBody, Transform.Position, Transform.Rotation);
            Destroy(GameObject);
        }
    }

    private void FindSceneServices()
    {
        Quest = QuestManager.ins.LiveIn(World);
        manager = GamePlay.ins.LiveIn(World);
    }

    private QuestManager? LiveQuest => Quest.LiveIn(World) ?? QuestManager.ins.LiveIn(World);

    private GamePlay? LiveManager => manager.LiveIn(World) ?? GamePlay.ins.LiveIn(World);

    private void PlayerDeath()
    {
        QuestManager? quest = LiveQuest;
        if (quest?.pauseBtn != null) quest.pauseBtn.Interactable = false;
        World.Input.CursorLocked = false;
        HealthBarCanvasC? hud = GetComponent<HealthBarCanvasC>();
        if (hud != null)
        {
            if (hud.hpBar != null) hud.hpBar.FillAmount = 0f;
            if (hud.hpText != null) hud.hpText.Text = "";
        }
        DeadTrigger(GetComponentInChildren<Animator>());
        if (quest != null && !quest.isCompleted) quest.QuestFail();
    }

    private void AllyDeath()
    {
        AIfriendC? ai = GetComponent<AIfriendC>();
        if (ai != null)
        {
            ai.Enabled = false;
            if (ai.useMecanim)
            {
                DeadTrigger(GetComponentInChildren<Animator>());
                ai.followTarget = null;
                GameObject.Tag = Tags.Untagged;
                Destroy(GameObject, 5f);
            }
        }
        SwitchOffBody(patrolMover: false);
    }

    private void EnemyDeath()
    {
        AIsetC? ai = GetComponent<AIsetC>();
        if (ai != null)
        {
            if (ai.useMecanim) DeadTrigger(ai.animator ?? GetComponentInChildren<Animator>());
            else CrossFadeDeathClip();
            ai.followTarget = null;
            ai.Enabled = false;
            GameObject.Tag = Tags.Untagged;
            Destroy(GameObject, 10f);
            HideHealthCanvas(ai);
        }
        SwitchOffBody(patrolMover: true);

        QuestManager? quest = LiveQuest;
        if (quest != null)
        {
            if (quest.IsTarget(Name)) quest.enemyDead++;
            quest.GainExp(maxHealth);
            quest.currentScore += World.Random.Range(75, 150);
        }
        Enabled = false;
        quest?.CheckQuestProgress();
        SpawnSystem.ins.LiveIn(World)?.CheckEnemiesLeft();
    }

    /// <summary>The dead body stops moving and colliding: character collider, character motor and box collider off (and the patrol mover for a hostile creature).</summary>
    private void SwitchOffBody(bool patrolMover)
    {
        CharacterCollider? capsule = GetComponent<CharacterCollider>();
        if (capsule != null) capsule.Enabled = false;
        CharacterMotor? motor = GetComponent<CharacterMotor>();
        if (motor != null) motor.Enabled = false;
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (patrolMover)
        {
            PatrollingAiC? patrol = GetComponent<PatrollingAiC>();
            if (patrol != null) patrol.Enabled = false;
        }
    }

    private static void HideHealthCanvas(AIsetC ai)
    {
        if (ai.HealthCanvas == null || ai.HealthCanvas.IsDestroyed) return;
        ai.HealthCanvas.Enabled = false;
        GameObject canvas = ai.HealthCanvas.GameObject;
        for (int i = 0; i < canvas.ComponentCount; i++)
            if (canvas.GetComponentAt(i) is AudioSource sound) sound.Enabled = false;
    }

}
