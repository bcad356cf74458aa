using System.Globalization;
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

// Objectives and their display, the player's tag and companions, dressing the crocodile, timed hides,
// the checkpoint and hare contacts of the player's volume, and the eat, drink and race hooks.
public sealed partial class QuestManager
{
    private readonly List<GameObject> _enemies = new();

    /// <summary>Refreshes the score and counter and starts the completion sequence when the objectives are met.</summary>
    public void CheckQuestProgress()
    {
        SetText(CurrentScore, currentScore.ToString(CultureInfo.InvariantCulture));
        if (World.Settings.GetInt(SettingsKeys.Tutorial, 0) == 0) return;

        QuestReqs? quest = isInDailyMission ? null : CurrentQuestRecord;
        DailyMission? mission = isInDailyMission ? CurrentMissionRecord : null;
        if (quest == null && mission == null) return;

        string target = quest?.TargetName ?? mission!.TargetName;
        int killsReq = quest?.EnemyKillInLevel ?? mission!.EnemyKillInLevel;
        int checkPointsReq = quest?.CheckPointsInLevel ?? mission!.CheckPointsInLevel;
        int eatsReq = quest?.EatsInLevel ?? 0;

        if (Showing(TargetPnl))
        {
            Transform panel = TargetPnl!.Transform;
            if (panel.ChildCount > 0) SetText(panel.GetChild(0).GameObject.GetComponent<Label>(), target);
            string? counter = QuestRules.CounterText(checkPoints, checkPointsReq, enemyDead, killsReq, EatCount, eatsReq, campaign: quest != null);
            if (counter != null) SetText(TargetText, counter);
        }

        if (!Failed && QuestRules.IsComplete(enemyDead, killsReq, EatCount, eatsReq, checkPoints, checkPointsReq))
            StartRoutine(levelUp(0.5f));
    }

    /// <summary>Whether a dying creature with this object name counts towards the record being played.</summary>
    public bool IsTarget(string objectName)
    {
        string? target = CurrentTargetName;
        return target != null && QuestRules.IsTarget(objectName, target);
    }

    /// <summary>Whether eating an object with this name counts as a meal of the campaign quest at the current index.</summary>
    public bool IsMealTarget(string eatenName)
    {
        QuestReqs? quest = CurrentQuestRecord;
        return quest != null && QuestRules.MealCounts(eatenName, quest.TargetName);
    }

    /// <summary>
    /// True: the player is in play and the companions that were hidden come back. False: play is suspended,
    /// creatures lose the player, companions are hidden and remembered.
    /// </summary>
    public void TagPlayer(bool val)
    {
        GamePlay? feeding = Feeding;
        if (feeding != null && !feeding.inAction) feeding.WithdrawOffers();
        GameObject? player = CurrentPlayer;

        if (val)
        {
            if (player != null) player.Tag = Tags.Player;
            if (withFriends)
            {
                foreach (GameObject? c in companions)
                {
                    if (c == null || c.IsDestroyed || c.ActiveSelf) continue;
                    c.SetActive(true);
                    if (c.GetComponent<AIfriendC>() is { } ai) ai.freeze = false;
                }
            }
            if (withPet && Pet != null && !Pet.IsDestroyed)
            {
                Pet.SetActive(true);
                if (Pet.GetComponent<AIfriendC>() is { } ai) ai.freeze = false;
            }
            if (Kid != null && !Kid.IsDestroyed && withKid)
            {
                Kid.SetActive(true);
                if (Kid.GetComponent<FollowPlayer>() is { freeze: true } f) f.freeze = false;
            }
            return;
        }

        if (player != null) player.Tag = Tags.Untagged;
        World.FindAllWithTag(Tags.Enemy, _enemies);
        foreach (GameObject e in _enemies)
            if (e.GetComponent<AIsetC>() is { } ai) ai.followTarget = null;
        _enemies.Clear();
        foreach (GameObject? c in companions)
        {
            if (c == null || c.IsDestroyed || !c.ActiveSelf) continue;
            c.SetActive(false);
            withFriends = true;
        }
        if (Pet != null && !Pet.IsDestroyed && Pet.ActiveSelf)
        {
            withPet = true;
            if (Pet.GetComponent<AIfriendC>() is { } ai) ai.freeze = true;
            Pet.SetActive(false);
        }
        if (Kid != null && !Kid.IsDestroyed && Kid.ActiveSelf)
        {
            withKid = true;
            if (Kid.GetComponent<FollowPlayer>() is { } f) f.freeze = true;
            Kid.SetActive(false);
        }
    }

    /// <summary>Dresses the crocodile: hat and skin from the store; each skin further down the list hits one point harder.</summary>
    public void ReadyPlayer()
    {
        textureValue = World.Settings.GetInt(SettingsKeys.setTexture, 0);
        hatNo = World.Settings.GetInt(SettingsKeys.setHat, 0);
        if ((uint)hatNo < (uint)Hats.Count) Switch(Hats[hatNo], true);
        ApplySkin();
        status?.RaiseAttack(textureValue);
    }

    private void ApplySkin()
    {
        MeshRenderer? body = PlayerSkin.Count > 0 ? PlayerSkin[0] : null;
        if (body != null && (uint)textureValue < (uint)P_Tex.Count && P_Tex[textureValue] is { } skin) body.TextureOverride = skin;
    }

    /// <summary>
    /// Hides <paramref name="info"/> after <paramref name="sec"/> seconds of game time. The caller switches it
    /// on and starts this routine on itself, so it stops with the caller's routines.
    /// </summary>
    public IEnumerator<Wait> TextInfo(GameObject? info, float sec)
    {
        yield return Wait.Seconds(sec);
        if (info != null && !info.IsDestroyed) info.SetActive(false);
    }

    /// <summary>Eat offer: the feeding component eats the offered body.</summary>
    public void EatAnAnimal()
    {
        GamePlay? feeding = Feeding;
        if (CurrentPlayer != null && feeding != null) feeding.StartEating(false);
    }

    /// <summary>Drink offer: the drinking routine runs on this controller, after its other routines are stopped.</summary>
    public void DrinkWater()
    {
        GamePlay? feeding = Feeding;
        if (CurrentPlayer == null || feeding == null) return;
        StopAllRoutines();
        StartRoutine(feeding.StartDrinking());
    }

    /// <summary>A kill reports its experience here; experience is not earned from kills.</summary>
    public void GainExp(int exp)
    {
    }

    /// <summary>A rival reached its goal first: the race is lost without paying the score.</summary>
    public void RaceLost()
    {
        Switch(FailurePanel, true);
        Switch(mapPnl, false);
        Switch(GameBtns, false);
        Switch(QuestBtn, false);
        TagPlayer(false);
        pauseTime = true;
    }

    /// <summary>
    /// An object tagged "CheckPoint" entered the player's volume: it wakes the creature it belongs to, or
    /// releases the follower it holds, and counts.
    /// </summary>
    public void CheckPointContact(GameObject checkPoint)
    {
        ArgumentNullException.ThrowIfNull(checkPoint);
        if (!checkPoint.ActiveInHierarchy) return;
        if (checkPoint.GetComponent<Collider>() is { } volume) volume.Enabled = false;
        MarkerOf(checkPoint)?.Hide();
        GamePlay? feeding = Feeding;
        Transform? parent = checkPoint.Transform.Parent;
        AIsetC? sleeper = parent?.GameObject.GetComponent<AIsetC>();
        if (sleeper != null)
        {
            if (sleeper.GetComponent<CharacterMotor>() is { } motor) motor.Enabled = true;
            sleeper.Enabled = true;
            if (sleeper.GetComponent<PatrollingAiC>() is { } patrol) patrol.Enabled = true;
            ShowEffect(feeding, feeding?.FindParticles, 1f);
        }
        else if (FollowerAmongChildren(checkPoint) is { } follower)
        {
            follower.Transform.SetParent(null);
            follower.Enabled = true;
            if (follower.isMate)
            {
                ShowEffect(feeding, feeding?.heartEffect, 5f);
                if (CurrentPlayer is { } player)
                {
                    Vector3 p = player.Transform.Position;
                    p.Y = follower.Transform.Position.Y;
                    if (Vector3.DistanceSquared(p, follower.Transform.Position) > 1e-8f) follower.Transform.LookAt(p);
                }
            }
        }
        else
        {
            ShowEffect(feeding, feeding?.FindParticles, 1f);
        }

        checkPoints++;
        currentScore += World.Random.Range(20, 60);
        checkPoint.SetActive(false);
        CheckQuestProgress();
    }

    /// <summary>Whether touching <paramref name="body"/> counts as a checkpoint now: a hare body in campaign quest 3 while it is played.</summary>
    public bool IsCheckpointBody(GameObject body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return !isInDailyMission && currentQuest == 3 && body.CompareTag(Tags.DeathBody) && body.Name.Contains("Hare", StringComparison.Ordinal)
            && Showing(CurrentQuestRecord?.Quest);
    }

    /// <summary>In campaign quest 3 each hare body the player touches counts as a checkpoint.</summary>
    public void HareBodyContact(GameObject body)
    {
        if (!IsCheckpointBody(body)) return;
        GamePlay? feeding = Feeding;
        ShowEffect(feeding, feeding?.FindParticles, 1f);
        checkPoints++;
        if (body.GetComponent<Rigidbody>() is { } fall)
        {
            fall.UseGravity = true;
            fall.IsKinematic = false;
        }
        // It drops where it lay and goes in a few seconds; till then it does not stand in the crocodile's way
        // (the crocodile touches a body from 2 m off and walked on into it, stopped dead).
        if (World.Has(EngineSystems.Physics) && CurrentPlayer?.GetComponent<CharacterCollider>() is { } crocodile && body.GetComponent<Collider>() is { } solid)
            World.Physics.IgnoreCollision(crocodile, solid);
        body.Tag = Tags.Untagged;
        World.Destroy(body, 5f);
        if (feeding != null)
        {
            Switch(feeding.EatBtn, false);
            if (ReferenceEquals(feeding.Eatable, body)) feeding.Eatable = null;
        }
        CheckQuestProgress();
    }

    /// <summary>A checkpoint's minimap marker: on one of its children, else on the checkpoint itself.</summary>
    private static MinimapMarker? MarkerOf(GameObject checkPoint)
    {
        Transform t = checkPoint.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            MinimapMarker? m = t.GetChild(i).GameObject.GetComponentInChildren<MinimapMarker>(includeInactive: true);
            if (m != null) return m;
        }
        return checkPoint.GetComponent<MinimapMarker>();
    }

    private static FollowPlayer? FollowerAmongChildren(GameObject checkPoint)
    {
        Transform t = checkPoint.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            FollowPlayer? f = t.GetChild(i).GameObject.GetComponentInChildren<FollowPlayer>(includeInactive: true);
            if (f != null) return f;
        }
        return null;
    }

    private void ShowEffect(GamePlay? feeding, GameObject? effect, float seconds)
    {
        if (effect == null) return;
        if (feeding != null && feeding.GameObject.ActiveInHierarchy) feeding.StartRoutine(feeding.ObjectOnOff(effect, seconds));
        else StartRoutine(ObjectOnOffHere(effect, seconds));
    }

    private static IEnumerator<Wait> ObjectOnOffHere(GameObject effect, float seconds)
    {
        effect.SetActive(true);
        yield return Wait.Seconds(seconds);
        if (!effect.IsDestroyed) effect.SetActive(false);
    }
}
