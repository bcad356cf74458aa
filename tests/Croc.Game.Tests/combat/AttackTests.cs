/*
 * Checks the crocodile's attacks over simulated time: the bite combo, reeling from a hit, magic
 * casts with their stock and cooldown, running stamina and faulty set-ups. BiteRig builds a lone
 * crocodile and records the BiteStarted and Spawned events; tests that need buttons and panels use
 * QuestScene instead. Input is set first and takes effect when a later frame reads it, so time
 * bounds allow for whole frames. GlobalConditionC.freezePlayer and
 * PlayerMecanimAnimationC.isRunning are static, so the classes share one xUnit collection and do
 * not run side by side.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

/// <summary>A crocodile alone with its attack controller: three bite clips of 0.5 s, a bite damage object.</summary>
internal sealed class BiteRig : IDisposable
{
    /// <summary>
    /// The crocodile is inactive while its parts are added, so the controller wakes with its combo,
    /// attack point and prefab in place. Activated without an attack point, it would freeze itself.
    /// </summary>
    public BiteRig(float frameTime = 0.02f)
    {
        T = new TestWorld(frameTime);
        World = T.World;
        Croc = World.Create("Croc");
        Croc.SetActive(false);
        Stats = Croc.AddComponent<StatusC>();
        Stats.maxHealth = Stats.health = 75;
        Stats.maxMana = 50;
        Stats.mana = 50;
        Attack = Croc.AddComponent<AttackTriggerC>();
        Attack.whileAttack = whileAtk.WalkFree;
        for (int i = 0; i < 3; i++) Attack.attackCombo[i] = new AnimationClip("bite" + i, 0.5f, WrapMode.Once);
        Attack.attackPoint = World.Create("AttackPoint", Croc.Transform).Transform;
        Attack.attackPrefab = new Template("Bite", static _ => { });
        Croc.SetActive(true);
        // Subscribing after activation loses nothing, since a bite needs a frame in which the key
        // is read.
        Attack.BiteStarted += i => Bites.Add((i, World.Clock.Time));
        Attack.Spawned += b => Spawns.Add(b.Name);
    }

    public TestWorld T { get; }
    public World World { get; }
    public GameObject Croc { get; }
    public StatusC Stats { get; }
    public AttackTriggerC Attack { get; }
    public List<(int Clip, float Time)> Bites { get; } = new();
    public List<string> Spawns { get; } = new();

    /// <summary>
    /// Sets the key's state until it is changed again; a frame must follow before the controller
    /// notices.
    /// </summary>
    public void Hold(bool down) => World.Input.SetKey(KeyCode.A, down);

    /// <summary>
    /// Keys are released while the world still exists, as the input belongs to it.
    /// </summary>
    public void Dispose()
    {
        World.Input.ReleaseAll();
        T.Dispose();
    }
}

/// <summary>
/// Covers bites, reeling and magic casts.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class AttackTests
{
    /// <summary>
    /// A held key counts as a new press whenever the controller is ready, so the combo runs 0, 1, 2
    /// and wraps to 0.
    /// </summary>
    [Fact]
    public void HeldAttackKey_BitesThroughTheCombo_ThenPausesForTheLastClip()
    {
        using var rig = new BiteRig();
        rig.Hold(true);
        // Long enough for five bites: at the upper bounds below, the fifth comes 3 * 0.291 +
        // 0.641, about 1.5 s, after the first.
        rig.T.Seconds(2.2f);
        int[] clips = rig.Bites.ConvertAll(b => b.Clip).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, clips[..5]);
        // 0.1 s wind-up + 0.15 s recovery, and a frame for the next press to be read (the 0.15 s ends
        // between two frames of 0.02 s, so up to two frames in all).
        for (int i = 1; i < 3; i++) Assert.InRange(rig.Bites[i].Time - rig.Bites[i - 1].Time, 0.25f, 0.25f + 0.041f);
        // After the last clip: its wind-up, then the pause w (the clip's 0.5 s), then a frame.
        Assert.InRange(rig.Bites[3].Time - rig.Bites[2].Time, 0.6f, 0.6f + 0.041f);
        // The damage object appears after the wind-up, so a bite still winding up when time stops
        // has none yet. That allows a difference of one.
        Assert.InRange(rig.Spawns.Count, rig.Bites.Count - 1, rig.Bites.Count);
        Assert.All(rig.Spawns, n => Assert.Equal("Bite", n));
    }

    /// <summary>
    /// Deactivating an object stops its routines halfway, so the lines that would clear the flags
    /// and give back control never run. The controller therefore has to reset itself, or the
    /// revived crocodile would stay locked in an old bite.
    /// </summary>
    [Fact]
    public void LeavingPlayMidBiteAndReel_LetsTheRevivedCrocodileMoveAndBiteAgain()
    {
        using var rig = new BiteRig();
        // The rig has no motor of its own; without one the lock on movement could not be observed.
        Croc.Platform.Physics.CharacterMotor motor = rig.Croc.AddComponent<Croc.Platform.Physics.CharacterMotor>();
        rig.Attack.whileAttack = whileAtk.MeleeFwd;
        rig.Hold(true);
        rig.T.Frames(3);
        rig.Attack.Flinch(Vector3.UnitZ);
        Assert.True(rig.Attack.isCasting && rig.Attack.flinch && !motor.CanControl);

        rig.Croc.SetActive(false); // the failure hides the crocodile: its routines stop where they are
        rig.T.Frames(2);
        rig.Croc.SetActive(true);
        // Checked before another frame runs, so the reset must come with the switch off or on and
        // not from a later update.
        Assert.False(rig.Attack.isCasting || rig.Attack.flinch || rig.Attack.atkDelay || rig.Attack.meleefwd);
        Assert.True(motor.CanControl);
        int bites = rig.Bites.Count;
        // The key has been held throughout, so a fresh bite needs no new press.
        rig.T.Seconds(0.6f);
        Assert.True(rig.Bites.Count > bites);
    }

    /// <summary>
    /// The break is measured from nextFire, the moment the next bite is allowed, not from the last
    /// bite. After 0.4 s the combo goes on with clip 1; after 0.6 s it starts again at clip 0, so
    /// the limit lies between them.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(0.6f, 0)]
    public void ComboPosition_SurvivesAShortBreak_ButNotALongOne(float pause, int expectedClip)
    {
        // Shorter frames keep rounding well inside the 0.2 s between the two cases.
        using var rig = new BiteRig(frameTime: 0.01f);
        rig.Hold(true);
        rig.T.Frame();
        rig.Hold(false);
        rig.T.Seconds(0.3f);  // the bite has landed and its recovery has passed
        Assert.Single(rig.Bites);
        Assert.False(rig.Attack.isCasting);
        // Turns the pause into a wait from now. If nextFire is still ahead the wait becomes longer
        // than the pause, and if it has passed, shorter.
        float wait = rig.Attack.nextFire + pause - rig.World.Clock.Time;
        rig.T.Seconds(wait);
        rig.Hold(true);
        rig.T.Frame();
        Assert.Equal(2, rig.Bites.Count);
        Assert.Equal(expectedClip, rig.Bites[1].Clip);
    }

    /// <summary>
    /// The reel is still on at 0.46 s and over by 0.56 s. A hit on a frozen player is dropped
    /// before anything is stored: knock keeps the first hit's UnitX.
    /// </summary>
    [Fact]
    public void AHit_ReelsForHalfASecond_ButNotWhileThePlayerIsFrozen()
    {
        using var rig = new BiteRig();
        rig.T.Frame();
        rig.Attack.Flinch(Vector3.UnitX);
        Assert.True(rig.Attack.flinch);
        rig.T.Seconds(0.46f);
        Assert.True(rig.Attack.flinch);
        rig.T.Seconds(0.1f);
        Assert.False(rig.Attack.flinch);

        GlobalConditionC.freezePlayer = true;
        try
        {
            rig.Attack.Flinch(Vector3.UnitZ);
            Assert.False(rig.Attack.flinch);
            Assert.Equal(Vector3.UnitX, rig.Attack.knock);
        }
        finally
        {
            // The flag is static, so leaving it set after a failed assertion would freeze the
            // crocodile in later tests.
            GlobalConditionC.freezePlayer = false;
        }
    }

    /// <summary>
    /// A fresh skill on each call, costing 10 mana before any reduction, with a cast clip of 0.5 s.
    /// </summary>
    private static SkillSetting Fireball() => new()
    {
        skillPrefab = new Template("Fireball", static _ => { }),
        skillAnimation = new AnimationClip("cast", 0.5f, WrapMode.Once),
        manaCost = 10,
        whileAttack = whileAtk.WalkFree,
    };

    /// <summary>
    /// Cost is 10 less mpReduce percent. With 30 it is 7, so 50 becomes 43; with 150 it stops at 0
    /// and gives no mana back. The cast does not demand enough mana: 4 falls to -6 and the fireball
    /// still appears.
    /// </summary>
    [Theory]
    [InlineData(4f, 0, -6f)]
    [InlineData(50f, 30, 43f)]
    [InlineData(50f, 150, 50f)]
    public void ACast_PaysItsManaEvenWhenShort(float mana, int mpReduce, float manaAfter)
    {
        using var rig = new BiteRig();
        rig.Attack.skill[0] = Fireball();
        rig.Stats.mana = mana;
        rig.Stats.hiddenStatus.mpReduce = mpReduce;
        rig.T.Frame();
        // Runs the cast routine directly, which leaves the button's stock and cooldown out of this
        // test.
        rig.Attack.StartRoutine(rig.Attack.MagicSkill(0));
        rig.T.Seconds(1f);
        Assert.Equal(manaAfter, rig.Stats.mana, 3);
        Assert.Contains("Fireball", rig.Spawns);
        Assert.False(rig.Attack.isCasting);
    }

    /// <summary>
    /// Follows one button through its whole cycle: 2 casts in stock, 1, 0, then the video offer,
    /// and 3 after the reward. The default of -1 in GetInt shows that the count was really saved.
    /// </summary>
    [Fact]
    public void MagicButtons_UseTheStock_CoolDown_AndOfferAVideoWhenEmpty()
    {
        using var s = new QuestScene();
        AttackTriggerC attack = s.Player.GetComponent<AttackTriggerC>()!;
        attack.skill[0] = Fireball();
        attack.skill[1] = Fireball();
        s.QM.StartGame();
        s.Frames(1);
        Assert.Equal("2", s.QM.AttacksLeft[0]!.Text);
        Assert.Equal("2", s.QM.AttacksLeft[1]!.Text);

        attack.MagicAttack(0);
        attack.MagicAttack(1);
        Assert.Equal("1", s.QM.AttacksLeft[0]!.Text);
        Assert.Equal(1, s.World.Settings.GetInt("AttackCount0", -1));
        Assert.False(s.QM.FireBallAttackBtn!.Interactable);
        // The waits add up: the first button returns between 4.0 and 4.2 s, the second between
        // 10.0 and 10.2 s after the casts.
        s.Seconds(4.0f);
        Assert.False(s.QM.FireBallAttackBtn.Interactable);
        s.Seconds(0.2f);
        Assert.True(s.QM.FireBallAttackBtn.Interactable);
        s.Seconds(5.8f);
        Assert.False(s.QM.EnergyBallAttackBtn!.Interactable);
        s.Seconds(0.2f);
        Assert.True(s.QM.EnergyBallAttackBtn.Interactable);

        attack.MagicAttack(0);
        Assert.Equal(0, s.World.Settings.GetInt("AttackCount0", -1));
        // No time has passed since the last cast, so an empty stock leads to the offer without
        // waiting for the cooldown. The player loses its tag while the panel is open and regains
        // it with the reward.
        attack.MagicAttack(0);
        Assert.True(s.QM.AtkWatchVideoPnl!.ActiveSelf);
        Assert.False(s.QM.GameBtns!.ActiveSelf);
        Assert.Equal(GameObject.Untagged, s.Player.Tag);

        attack.watchVideoReward();
        Assert.Equal(3, s.World.Settings.GetInt("AttackCount0", -1));
        Assert.Equal("3", s.QM.AttacksLeft[0]!.Text);
        Assert.False(s.QM.AtkWatchVideoPnl.ActiveSelf);
        Assert.True(s.QM.GameBtns.ActiveSelf);
        Assert.Equal("Player", s.Player.Tag);
    }

    /// <summary>
    /// A locked attack only shows the level that unlocks it; the stock of 2 is not touched.
    /// </summary>
    [Fact]
    public void ALockedMagicAttack_ShowsItsUnlockLevelForOneAndAHalfSeconds()
    {
        using var s = new QuestScene(configure: qm => qm.UnlockSkill_1_At = 5);
        AttackTriggerC attack = s.Player.GetComponent<AttackTriggerC>()!;
        s.QM.StartGame();
        s.Frames(1);
        GameObject hint = s.QM.FireBallAttackBtn!.MessageSlot!;
        attack.MagicAttack(0);
        Assert.True(hint.ActiveSelf);
        Assert.Equal("5", hint.GetComponent<Label>()!.Text);
        Assert.Equal(2, s.World.Settings.GetInt("AttackCount0", 2));
        s.Seconds(1.0f);
        attack.MagicAttack(0); // showing already: nothing more
        // Now 1.46 s after the first press. Had the second press restarted the timer, the hint
        // would still be showing at 1.56 s.
        s.Seconds(0.46f);
        Assert.True(hint.ActiveSelf);
        s.Seconds(0.1f);
        Assert.False(hint.ActiveSelf);
    }
}

/// <summary>
/// Covers running, which shares the mana pool with magic.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class StaminaTests
{
    /// <summary>
    /// Starting needs 10 mana but running continues down to 5, so the two limits differ. From 12
    /// the crocodile may spend 7; it still runs at 2.25 s and has stopped by 2.4 s, a drain of
    /// roughly 3 a second.
    /// </summary>
    [Fact]
    public void Running_NeedsTen_DrainsWhileGoingForward_AndStopsBelowFive()
    {
        using var rig = new BiteRig();
        PlayerMecanimAnimationC anim = rig.Croc.AddComponent<PlayerMecanimAnimationC>();
        rig.T.Frame();
        rig.Stats.mana = 9f;
        rig.World.Input.TapKey(KeyCode.R);
        rig.T.Frame();
        Assert.False(PlayerMecanimAnimationC.isRunning);

        rig.Stats.mana = 12f;
        rig.World.Input.TapKey(KeyCode.R);
        rig.World.Input.SetAxis("Vertical", 1f);
        rig.T.Frame();
        Assert.True(PlayerMecanimAnimationC.isRunning);
        rig.T.Seconds(2.25f);
        Assert.True(PlayerMecanimAnimationC.isRunning);
        rig.T.Seconds(0.15f);
        Assert.False(PlayerMecanimAnimationC.isRunning);
        Assert.InRange(rig.Stats.mana, 4.9f, 5.7f); // stopped just below 5, refilling since

        float before = rig.Stats.mana;
        // Mana returns at 6 a second, with the maximum of 50 too far away to cut it short.
        rig.T.Seconds(1f);
        Assert.Equal(before + 6f, rig.Stats.mana, 2);
        Assert.True(anim.IsActiveAndEnabled);
    }

    /// <summary>
    /// Mana is full at 50, so the bite is the only thing that can refuse the run.
    /// </summary>
    [Fact]
    public void WhileBiting_TheRunKeyIsIgnored()
    {
        using var rig = new BiteRig();
        rig.Croc.AddComponent<PlayerMecanimAnimationC>();
        rig.T.Frame();
        rig.Hold(true);
        rig.T.Frame();
        // Releasing the key does not end the bite: its 0.1 s wind-up is still going when R is read
        // one frame later.
        rig.Hold(false);
        rig.World.Input.TapKey(KeyCode.R);
        rig.T.Frame();
        Assert.False(PlayerMecanimAnimationC.isRunning);
    }
}

/// <summary>
/// Covers controllers with something left unassigned.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class AttackSetUpTests
{
    /// <summary>
    /// Built by hand because BiteRig supplies an attack point. The controller reports the gap and
    /// sets freeze on activation, so the attack key does nothing, but it has still tagged its
    /// object "Player".
    /// </summary>
    [Fact]
    public void WithoutAnAttackPoint_TheControllerSaysSo_AndStaysFrozen()
    {
        using var t = new TestWorld();
        GameObject croc = t.World.Create("Croc");
        croc.SetActive(false);
        croc.AddComponent<StatusC>();
        AttackTriggerC a = croc.AddComponent<AttackTriggerC>();
        a.attackCombo[0] = new AnimationClip("bite0", 0.5f, WrapMode.Once);
        croc.SetActive(true);
        Assert.True(a.freeze);
        Assert.True(t.LogContains("Please assign Attack Point"));
        t.World.Input.SetKey(KeyCode.A, true);
        t.Frames(5);
        Assert.False(a.isCasting);
        Assert.Equal("Player", croc.Tag);
    }

    /// <summary>
    /// The combo advances to slot 1, finds no clip and remains there: c is 1 after 1.5 s of
    /// holding, and clip 2 is not reached.
    /// </summary>
    [Fact]
    public void AnEmptyBiteSlot_SaysSo_AndTheComboCannotPassIt()
    {
        using var rig = new BiteRig();
        rig.Attack.attackCombo[1] = null;
        rig.Hold(true);
        rig.T.Seconds(1.5f);
        Assert.True(rig.T.LogContains("Please assign attack animation in Attack Combo"));
        Assert.All(rig.Bites, b => Assert.Equal(0, b.Clip));
        Assert.Equal(1, rig.Attack.c);
    }
}
