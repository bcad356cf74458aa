using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

// Pause menu, rewarded videos, revive, double reward, care screen, clan, pet and magic-attack buttons,
// and the platform services the controller talks to.
public sealed partial class QuestManager
{
    public const int ReviveCost = 1000;
    public const float MessageSeconds = 1.5f;

    public void Pause()
    {
        Switch(pausePanel, true);
        SetInteractable(pauseBtn, false);
        Switch(mapPnl, false);
        Switch(GameBtns, false);
        Clock.TimeScale = 0f;
        World.Settings.Flush(); // a paused game may be left for good
    }

    public void Resume()
    {
        Clock.TimeScale = 1f;
        Switch(mapPnl, true);
        Switch(GameBtns, true);
        SetInteractable(pauseBtn, true);
        Switch(pausePanel, false);
    }

    /// <summary>Raised by a panel's animation: after <paramref name="x"/> game seconds the panel's buttons work.</summary>
    public void waitForAnimation(float x) => StartRoutine(WaitForAnimationRoutine(x));

    private IEnumerator<Wait> WaitForAnimationRoutine(float x)
    {
        yield return Wait.Seconds(x);
        if (Showing(pausePanel))
        {
            SetInteractable(resumeBtn, true);
            Clock.TimeScale = 0f;
        }
        if (Showing(SuccessPanel)) SetInteractable(nextLevelBtn, true);
    }

    /// <summary>Raised by the pause panel's closing animation.</summary>
    public void pauseToResume() => StartRoutine(PauseToResumeRoutine());

    private IEnumerator<Wait> PauseToResumeRoutine()
    {
        yield return Wait.Seconds(1f);
        Switch(GameBtns, true);
        SetInteractable(pauseBtn, true);
        Switch(pausePanel, false);
    }

    /// <summary>Asks for a rewarded video paying reward <paramref name="val"/> (1 revive, 2 double reward, 3 attack charges).</summary>
    public void WatchVideoForReviveAndReward(int val)
    {
        ad = val;
        reward = true;
        AdsSequence.instance.LiveIn(World)?.ShowRewardedAds(3);
    }

    /// <summary>A rewarded video was watched to the end: grants the pending reward (which stays pending).</summary>
    public void videoWatched()
    {
        switch (ad)
        {
            case 3:
                Attacks?.watchVideoReward();
                break;
            case 2:
                DoubleReward();
                break;
            case 1:
                RevivePlayer(false);
                break;
        }
    }

    /// <summary>Brings the player back: for 1000 coins with 7 tenths of health and mana, or after a video with 4 tenths.</summary>
    public void RevivePlayer(bool useCash)
    {
        if (useCash)
        {
            CoinWallet wallet = Wallet;
            TotalScore = wallet.get();
            if (TotalScore < ReviveCost) return;
            wallet.add(-ReviveCost);
        }

        GameObject? player = CurrentPlayer;
        StatusC? stats = status ?? player?.GetComponent<StatusC>();
        if (player != null) player.SetActive(true);
        if (stats != null)
        {
            (int hp, int mp) = QuestRules.ReviveGains(stats.maxHealth, stats.maxMana, useCash);
            stats.Heal(hp, mp);
            stats.dead = false;
            stats.ClearAbnormalStates();
            (GetComponent<ReviveGrace>() ?? GameObject.AddComponent<ReviveGrace>()).Begin(stats);
        }
        Hunger?.Refill();

        TagPlayer(true);
        // Back to the gameplay camera, which a meal cut short by the failure had left on the presentation one.
        Switch(OtherCam, false);
        Switch(MainCam, true);
        SetInteractable(pauseBtn, true);
        Switch(RevivePanel, false);
        player?.GetComponentInChildren<Animator>()?.SetTrigger("Revive");
        Switch(GameBtns, true);
        Switch(mapPnl, true);
    }

    /// <summary>Pays the level score once more and shows it doubled; the button then hides.</summary>
    public void DoubleReward()
    {
        Wallet.add(currentScore);
        currentScore *= 2;
        SetText(scoreOnSuccess, currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (DblRwrd != null) DblRwrd.GameObject.SetActive(false);
    }

    /// <summary>Care button (true) and care close (false). The care screen opens only in quests 5 and 15.</summary>
    public void OpenCloseCare(bool val)
    {
        if (val)
        {
            switch (QuestRules.CareAction(currentQuest, out string message))
            {
                case CareButtonAction.Message:
                    ShowMessage(CareBtn, message);
                    return;
                case CareButtonAction.Disable:
                    SetInteractable(CareBtn, false);
                    return;
            }
        }
        Switch(mapPnl, !val);
        Switch(CurrentPlayer, !val);
        Switch(GameBtns?.Transform.Parent?.GameObject, !val);
        Switch(MainCam, !val);
        Feeding?.WithdrawOffers();
        Switch(CareSystem, val);
        Switch(careCanvas, val);
    }

    public void CallyourClan()
    {
        if (C_Player != 0)
        {
            ShowMessage(ClanBtn, ClanLockedTerm);
            return;
        }
        GameObject? first = companions.Count > 0 ? companions[0] : null;
        if (Showing(first)) SetInteractable(ClanBtn, false);
    }

    public void CallyourPet()
    {
        if (C_Player != 0)
        {
            ShowMessage(PetBtn, PetLockedTerm);
            return;
        }
        if (Showing(Pet)) SetInteractable(PetBtn, false);
    }

    /// <summary>Magic-attack buttons: the crocodile casts; other characters are told they have no power.</summary>
    public void MagicAttack(int id)
    {
        if (C_Player == 0)
        {
            Attacks?.MagicAttack(id);
            return;
        }
        if (id == 0) ShowMessage(FireBallAttackBtn, NoPowerTerm);
        else if (id == 1) ShowMessage(EnergyBallAttackBtn, NoPowerTerm);
    }

    /// <summary>Messages of the clan, pet and magic buttons for characters that cannot use them (localisation terms).</summary>
    public const string ClanLockedTerm = "msg.clan.locked", PetLockedTerm = "msg.pet.locked", NoPowerTerm = "msg.nopower";

    /// <summary>
    /// Shows a message (a localisation term) in a button's slot (its first child, whose text widget may sit
    /// one level deeper, as on the care button) for 1.5 seconds, unless the slot already shows.
    /// </summary>
    private void ShowMessage(Button? button, string term)
    {
        GameObject? slot = button?.MessageSlot;
        if (slot == null || slot.ActiveSelf) return;
        slot.SetActive(true);
        SetTerm(button!.MessageSlotLabel, term);
        StartRoutine(TextInfo(slot, MessageSeconds));
    }

    // ------------------------------------------------------------ platform services

    /// <summary>Gives a text widget a localisation term.</summary>
    private void SetTerm(Label? widget, string term)
    {
        if (widget != null) World.Localization.SetTerm(widget, term);
    }

    /// <summary>Records a level success or failure with the analytics client.</summary>
    private void RecordLevel(bool success, string name, int score)
    {
        LastLevelEvent = (success, name, score);
        if (success) World.Analytics.LevelSuccess(name, score);
        else World.Analytics.LevelFailure(name, score);
    }

    /// <summary>The last analytics event recorded (for reports and tests).</summary>
    public (bool Success, string Name, int Score)? LastLevelEvent { get; private set; }

    /// <summary>The object the minimap follows.</summary>
    public GameObject? MapFollows => mapScript?.Target?.GameObject;

    private void FollowOnMap(GameObject? target) => mapScript?.Follow(target);
}
