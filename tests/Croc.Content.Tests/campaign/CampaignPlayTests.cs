/*
 * Plays campaign levels and stunts from scene load to quest end, then checks the counters that
 * play itself raised. Start writes the choice of level into the settings, loads the scene and
 * clicks through the popups, so a test begins with its quest running. The test then hands
 * Pilot.Play two callbacks, one naming the goal for the current frame and one saying when to stop,
 * under a cap on frames. QuestManager.ins and GlobalConditionC are static, so Start has to run
 * before a test reads them, and the shared collection keeps its classes from running side by side.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// One quest of each objective kind played to its success by the <see cref="Pilot"/>, headless at a fixed step
/// and seed: the crocodile walks, turns and bites through the input layer; the counts come from play.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class CampaignPlayTests
{
    /// <summary>Loads the gameplay scene for campaign level <paramref name="level"/> (1-based) or a mission record, past the cut scene and the briefing.</summary>
    internal static TestWorld Start(int level, int mission = -1, int stunt = 0)
    {
        // The choice must be in the settings before Register and LoadScene run. A stunt wins over
        // a mission and a mission over the level, so the level 0 that stunt tests pass is never
        // written. Stunts count from 1 and missions from 0, which is why "none" is 0 for one and
        // -1 for the other.
        var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        if (stunt >= 1) StuntProgress.Choose(w.Settings, stunt);
        else if (mission >= 0)
        {
            w.Settings.SetInt(SettingsKeys.DM_Progress, 1);
            w.Settings.SetInt(SettingsKeys.Current_DM, mission);
        }
        else
        {
            // Both keys take the 1-based level, while the Quest list is read from 0: level 17 is
            // Quest[16].
            w.Settings.SetInt(SettingsKeys.CurrentLevel, level);
            w.Settings.SetInt(SettingsKeys.Complete, level);
        }
        GameContent.Register(w);
        w.LoadScene(GamePlayScene.Name);
        // A frame runs between the load and the first read of QuestManager.ins. The dialogue is
        // skipped only if its panel is up, but the briefing is required: Click fails the test if
        // its Ok button is missing.
        t.Frame();
        if (QuestManager.ins!.dialogPnl!.ActiveSelf) Click(w, "PopUpCanvas/Dialogue/Skip");
        Click(w, "PopUpCanvas/Briefing/Ok");
        t.Frame();
        return t;
    }

    /// <summary>
    /// Presses a button by calling it directly, without a pointer going through the input layer.
    /// The two asserts stand in for what a player could do: a missing or disabled button fails the
    /// test with its path.
    /// </summary>
    internal static void Click(World w, string path)
    {
        GameObject? g = w.Find(path);
        Assert.True(g != null, $"no shown object '{path}'");
        Button b = g!.GetComponent<Button>()!;
        Assert.True(b.Interactable, $"'{path}' is not interactable");
        b.Click();
    }

    /// <summary>
    /// Either panel counts as a win. The failure panel is not looked at, so a lost quest keeps
    /// running to the frame cap and shows up as Play returning false.
    /// </summary>
    private static bool Won(QuestManager qm) => qm.SuccessPanel!.ActiveSelf || qm.QuestEndPanel!.ActiveSelf;

    /// <summary>
    /// Lets null through, which Play takes as "no goal": the pilot then stands still for that
    /// frame.
    /// </summary>
    private static Vector3? At(GameObject? g) => g?.Transform.Position;

    [Fact]
    public void Kills_TheWolvesOfTheFirstQuestFallToBites()
    {
        using TestWorld t = Start(1);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        // The goal is looked up afresh each frame, so when one wolf drops out of Nearest the pilot
        // turns to the other. With bite set, Steer halts 2.6 units away instead of 0.5 and holds
        // the bite key within 4 units and 35 degrees.
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.Enemy, "Wolf")), () => Won(qm), 6000, bite: true), $"kills {qm.enemyDead}, health {pilot.Croc.GetComponent<StatusC>()!.health}");
        Assert.Equal(2, qm.enemyDead);
    }

    [Fact]
    public void CheckPoints_TheTrailsStonesAreTouched()
    {
        using TestWorld t = Start(2);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        // No bite here, so the pilot walks to within 0.5 of the stone. A touched stone must drop
        // out of Nearest, by going inactive or having its collider disabled, or the pilot would
        // stand on it until the frames run out.
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.CheckPoint, "Stone")), () => Won(qm), 2000));
        Assert.Equal(3, qm.checkPoints);
    }

    [Fact]
    public void Meals_TwoDeerCarcassesAreEatenThroughTheEatButton()
    {
        using TestWorld t = Start(3);
        World w = t.World;
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        GamePlay feeding = pilot.Croc.GetComponent<GamePlay>()!;
        GameObject? meal = null;
        Assert.True(pilot.Play(() =>
        {
            // The goal callback also does the eating. With the button up and no meal under way it
            // clicks, then marks the carcass it last walked to as done, so that Nearest offers the
            // other one next.
            if (w.Find("MainCanvas/GameButtons/EatBtn") != null && !feeding.inAction)
            {
                Click(w, "MainCanvas/GameButtons/EatBtn");
                if (meal != null) pilot.Done(meal);
            }
            // Read again because the click just above may have started a meal; null keeps the
            // pilot still until it ends.
            if (feeding.inAction) return null;
            meal = pilot.Nearest(Tags.DeathBody, "Deer");
            return At(meal);
        }, () => Won(qm), 3000));
        Assert.Equal(2, qm.EatCount);
    }

    /// <summary>Walks onto the nearest active object of <paramref name="tag"/> named with <paramref name="fragment"/> until the quest is won.</summary>
    private static void Touch(int level, string tag, string fragment, int expectedCheckPoints, int mission = -1, int frames = 4000)
    {
        using TestWorld t = Start(level, mission);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        // The expected count is checked only after the win, so the message here tells how far the
        // quest got when the frames ran out.
        Assert.True(pilot.Play(() => At(pilot.Nearest(tag, fragment)), () => Won(qm), frames), $"checkpoints {qm.checkPoints}");
        Assert.Equal(expectedCheckPoints, qm.checkPoints);
    }

    /// <summary>
    /// Each row is walked without biting. Level 11 has a second way to fail: if the rival arrives
    /// first the failure panel opens, Won stays false and the run ends at its 4000 frames.
    /// </summary>
    [Theory]
    [InlineData(4, "DeathBody", "Hare", 4)]      // the hare bodies of quest 3
    [InlineData(8, "CheckPoint", "WakeSpot", 4)] // a woken group: each sleeping hyena wakes when touched
    [InlineData(12, "CheckPoint", "MateSpot", 1)] // the mate found at her spot
    [InlineData(11, "CheckPoint", "Finish", 1)]  // the race, won before the rival's path ends
    public void CheckPointKinds_AreReachedByWalking(int level, string tag, string fragment, int expected) => Touch(level, tag, fragment, expected);

    [Fact]
    public void OpenedCages_CountForTheirQuest()
    {
        using TestWorld t = Start(10);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        // Cages are found by the Props tag, yet opening them raises checkPoints, the same counter
        // that stones and cars use.
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.Props, "LionCage")), () => Won(qm), 4000), $"cages {qm.checkPoints}");
        Assert.Equal(3, qm.checkPoints);
    }

    [Fact]
    public void SmashedVehicles_CountInTheCity()
    {
        using TestWorld t = Start(17);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        Assert.Equal("city", qm.Quest[16].World);
        // The pilot only walks into the cars; no bite is asked for, so driving into them has to be
        // enough to smash them.
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.Vehicle, "Car")), () => Won(qm), 4000), $"cars {qm.checkPoints}");
        Assert.Equal(4, qm.checkPoints);
    }

    [Theory]
    [InlineData(5, "Chicken", 3)]   // live prey snatched
    [InlineData(15, "", 2)]         // humans: any villager or tourist counts for "Human"
    public void LivePrey_IsCaughtAndEaten(int level, string fragment, int meals)
    {
        using TestWorld t = Start(level);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        GamePlay feeding = pilot.Croc.GetComponent<GamePlay>()!;
        // Live prey needs no Eat button, unlike a carcass: reaching it is enough. While inAction
        // is true the goal is null, so the pilot waits out the meal before hunting on.
        Assert.True(pilot.Play(() => feeding.inAction ? null : At(pilot.Nearest(Tags.Eatable, fragment)), () => Won(qm), 6000), $"meals {qm.EatCount}");
        Assert.Equal(meals, qm.EatCount);
    }

    [Fact]
    public void TheWarDrum_RaisesTheConditionThatBringsTheBoars()
    {
        using TestWorld t = Start(13);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        // Checked before the drum is touched, so a boar found later must have come after it.
        Assert.Null(pilot.Nearest(Tags.Enemy, "WildBoar"));
        // The drum is a goal only while eventVar[1] is 0, and a missing drum gives null as well.
        // Play asks the stop condition before the goal, so a value of 1 at the start would end
        // this run without a step.
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.Props, "WarDrum") is { } d && GlobalConditionC.eventVar[1] == 0 ? d : null), () => GlobalConditionC.eventVar[1] == 1, 2000));
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.Enemy, "WildBoar")), () => Won(qm), 8000, bite: true), $"kills {qm.enemyDead}");
        Assert.Equal(2, qm.enemyDead);
    }

    [Fact]
    public void TheVillageElder_FreezesTheWorldWhileHeSpeaks()
    {
        using TestWorld t = Start(5);
        World w = t.World;
        var pilot = new Pilot(t);
        // Walk up to the elder without reading on: his dialogue opens and everything stands still.
        Assert.True(t.Host.RunUntil(() =>
        {
            // Steer is called directly because Play would press Talk/Next as soon as it appeared,
            // and the freeze could not be observed. The goal lies 4 units from the quest object
            // along negative Z.
            pilot.Steer(QuestManager.ins!.Quest[4].Quest!.Transform.Position + new Vector3(0f, 0f, -4f), bite: false);
            return w.Find("PopUpCanvas/Talk") != null;
        }, 600));
        // Clears the axes and the bite key that the last Steer left set, so no steering is pending
        // while the freeze is measured.
        pilot.Stop();
        Assert.True(GlobalConditionC.freezeAll);
        Vector3 chicken = pilot.Nearest(Tags.Eatable, "Chicken")!.Transform.Position;
        t.Seconds(2f);
        // Exact equality, so a chicken that crept even slightly in two seconds would fail. With
        // everything frozen, the nearest chicken is the same one both times.
        Assert.Equal(chicken, pilot.Nearest(Tags.Eatable, "Chicken")!.Transform.Position);
        // The talk takes two presses: the first leaves the world frozen, the second closes the
        // talk and lifts the freeze.
        Click(w, "PopUpCanvas/Talk/Next");
        Assert.True(GlobalConditionC.freezeAll);
        Click(w, "PopUpCanvas/Talk/Next");
        Assert.False(GlobalConditionC.freezeAll);
        Assert.Null(w.Find("PopUpCanvas/Talk"));
    }

    [Fact]
    public void TheRace_StartsWithItsQuest_AndIsLostWhenTheRivalArrivesFirst()
    {
        // A using block, not a declaration, so this world is disposed before the second one is
        // started and QuestManager.ins is read for it.
        using (TestWorld t = Start(1))
        {
            // Outside its race quest the rival is nowhere, so no race can be lost there.
            var racers = new List<RaceController>();
            var found = new List<RaceController>();
            foreach (GameObject root in Roots(t.World))
            {
                // Inactive objects are searched too, so a rival that was merely hidden would still
                // fail the check.
                root.GetComponentsInChildren(found, includeInactive: true);
                racers.AddRange(found);
            }
            Assert.Empty(racers);
        }
        using (TestWorld t = Start(11))
        {
            QuestManager qm = QuestManager.ins!;
            // The crocodile stays at the start (a player holding a key, so nothing walks it); the rival runs its
            // path and ends the race.
            t.World.Input.SetKey(Croc.Platform.Input.KeyCode.LeftShift, true);
            Assert.True(t.Host.RunUntil(() => qm.FailurePanel!.ActiveSelf, 3000));
            Assert.Equal(0, qm.checkPoints);
            // Losing the race opens the panel but leaves Failed false. The crocodile also loses
            // its player tag, so a search by that tag no longer finds it.
            Assert.False(qm.Failed);
            Assert.Equal("Untagged", qm.Player[0]!.Tag);
        }
    }

    private static List<GameObject> Roots(World w)
    {
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        return roots;
    }

    [Theory]
    [InlineData(18, "web")]    // the sewer spiders' webs
    [InlineData(7, "iced")]    // the wolf leader's freezing bite
    [InlineData(19, "stun")]   // the rhinos' charge
    public void CreatureSkills_BringTheirStates(int level, string state)
    {
        using TestWorld t = Start(level);
        var pilot = new Pilot(t);
        StatusC me = pilot.Croc.GetComponent<StatusC>()!;
        bool seen = false;
        // A new row needs an arm here and in the state switch below, or it falls through to the
        // rhino and its stun.
        string kind = level switch { 18 => "Spider", 7 => "WolfLeader", _ => "Rhino" };
        // The result of Play is ignored because it is true for a death as well; seen alone carries
        // the verdict.
        pilot.Play(() => At(pilot.Nearest(Tags.Enemy, kind)), () =>
        {
            // The |= latches the flag, so a state that shows for a single frame is remembered.
            seen |= state switch { "web" => me.web, "iced" => me.iced, _ => me.stun };
            return seen || me.dead;
        }, 3000, bite: true);
        Assert.True(seen, $"the crocodile was never {state}");
    }

    [Fact]
    public void ThePetCall_OnTheThirdSkillSlot_BringsThePetLizard()
    {
        using TestWorld t = Start(1);
        World w = t.World;
        var pilot = new Pilot(t);
        Assert.Null(pilot.Nearest(Tags.Ally, "PetLizard"));
        // Key 3 picks the slot and Fire2 casts it. The frames between let the tap be read first,
        // and the button is held for one frame and then released, like a click.
        w.Input.TapKey(Croc.Platform.Input.KeyCode.Alpha3);
        t.Frames(2);
        w.Input.SetButton(Croc.Platform.Input.TouchInput.Fire2, true);
        t.Frame();
        w.Input.SetButton(Croc.Platform.Input.TouchInput.Fire2, false);
        Assert.True(t.Host.RunUntil(() => pilot.Nearest(Tags.Ally, "PetLizard") != null, 200), "no pet came");
        Assert.Same(pilot.Croc, pilot.Nearest(Tags.Ally, "PetLizard")!.GetComponent<AIfriendC>()!.master);
    }

    [Fact]
    public void TheLegend_ComesWithItsWarning_AtALevelOfItsOwn()
    {
        using TestWorld t = Start(14);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        Assert.Null(pilot.Nearest(Tags.Enemy, "Legendary"));
        Vector3 grove = qm.Quest[13].Quest!.Transform.Position + new Vector3(0f, 0f, 12f);
        // The spot is 12 units past the quest object along Z. The run stops on the frame the
        // legend appears, before any fight.
        Assert.True(pilot.Play(() => grove, () => pilot.Nearest(Tags.Enemy, "Legendary") != null, 1500));
        Assert.True(qm.legendaryAnimalWarning!.ActiveSelf);
        t.Frame();
        GameObject legend = pilot.Nearest(Tags.Enemy, "Legendary")!;
        StatusC beast = legend.GetComponent<StatusC>()!;
        Assert.InRange(beast.atk, 1, 5);
        Assert.InRange(beast.maxHealth, 410, 450);
        // Its floating bar carries that level, and the level bar alone drives the fill: a wound eases it down.
        HealthBar1 bar = legend.GetComponent<HealthBar1>()!;
        Assert.Equal(beast.level.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.LevelText!.Text);
        Assert.False(legend.GetComponentInChildren<FloatingHealthBar>()!.Enabled);
        // An integer half: a maxHealth of 411 gives 205, a fill of 0.499. After one frame the fill
        // must lie between 0.51 and 0.99, so it has begun to fall but not jumped; three seconds
        // later it must have settled near one half.
        beast.health = beast.maxHealth / 2;
        t.Frame();
        float eased = bar._healthSlider!.FillAmount;
        Assert.InRange(eased, 0.51f, 0.99f);
        t.Seconds(3f);
        Assert.InRange(bar._healthSlider.FillAmount, 0.45f, 0.55f);
    }

    [Fact]
    public void TheStoneHops_AreTouchedByJumping()
    {
        using TestWorld t = Start(0, stunt: 1);
        World w = t.World;
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        // Counts the frames in a row spent within 3.5 units of the stone, measured flat so its
        // height does not matter. Moving out of that range sets it back to 0.
        int hop = 0;
        Assert.True(pilot.Play(() =>
        {
            GameObject? stone = pilot.Nearest(Tags.CheckPoint, "Hop");
            if (stone == null) return null;
            Vector3 d = stone.Transform.Position - pilot.Croc.Transform.Position;
            d.Y = 0f;
            // Close to a raised stone: jump (twice, the second in the air).
            hop = d.Length() < 3.5f ? hop + 1 : 0;
            // Jump is down for counts 1 to 3, up for 4 to 14 and down again for 15 to 17, which
            // makes the two separate presses. From 18 on there is no further jump until the count
            // restarts.
            w.Input.SetButton(Croc.Platform.Input.TouchInput.Jump, hop is > 0 and < 4 or > 14 and < 18);
            return stone.Transform.Position;
        }, () => Won(qm), 3000), $"stones {qm.checkPoints}");
        Assert.Equal(3, qm.checkPoints);
    }

    [Fact]
    public void AStunt_PlaysAsAMissionRecordAfterTheRotation()
    {
        using TestWorld t = Start(0, stunt: 3);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        Assert.True(qm.isInStunt);
        // Start takes the stunt as 1-based and StuntRecord takes it from 0, so stunt 3 is record
        // 2. The result indexes DailyMission, the list that holds stunts along with the missions.
        Assert.Equal(QuestData.StuntRecord(2), qm.currentQuest);
        Assert.Equal("Smash Alley", qm.DailyMission[qm.currentQuest].QuestName);
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.Vehicle, "Car")), () => Won(qm), 5000), $"cars {qm.checkPoints}");
        Assert.Equal(6, qm.checkPoints);
    }
}
