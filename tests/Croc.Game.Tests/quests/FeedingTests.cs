/*
 * Plays meals, drinks, swimming, hunger and growth in a QuestScene that the constructor brings
 * into running play. Tests report contacts straight to the feeding component, start the action
 * through the quest manager and then step simulated time, reading the results from the stats, the
 * hunger levels, the player's tag and the buttons. The player's tag tells whether play is
 * suspended: Untagged while an action or an offer holds it, Player once control is back. xUnit
 * builds a new instance for each case and disposes it afterwards, so the scene is not carried
 * over, and the shared collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class FeedingTests : IDisposable
{
    private readonly QuestScene _s;

    public FeedingTests()
    {
        // The target name decides which carcasses count for the quest: DeerBody does and Hyena
        // does not.
        _s = new QuestScene(configure: qm => qm.Quest[0].TargetName = "Deer");
        Image fill = _s.World.Create("Fill", _s.Feeding.EatBtn!.Transform).AddComponent<Image>();
        fill.FillAmount = 1f;
        _s.World.Create("Fill", _s.Feeding.DrinkBtn!.Transform).AddComponent<Image>();
        _s.Feeding.EatBtn.AddComponent<Button>();
        _s.Feeding.DrinkBtn.AddComponent<Button>();
        // Play is started before any contact is reported, because prey is not caught while
        // OkPressed is false. Health and mana are set after the first frame and are the base for
        // later sums: a meal ends at 35 and 15, a drink at 30 and 15.
        _s.QM.StartGame();
        _s.Frames(1);
        _s.Stats.health = 20;
        _s.Stats.mana = 10;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Spawns a carcass and reports the contact by hand, so no physics step is needed for the meal
    /// to be offered. Gravity starts off, which lets a later check see that the meal switched it
    /// on.
    /// </summary>
    private GameObject Body(string name)
    {
        GameObject body = _s.Spawn(name, "DeathBody");
        Rigidbody rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        _s.Feeding.ContactEnter(body);
        return body;
    }

    /// <summary>
    /// A meal adds 10 to the belly: 12 becomes 22, while 25 would become 35 and stops at the
    /// capacity of 30. The hyena feeds just as well but leaves EatCount at 0.
    /// </summary>
    [Theory]
    [InlineData(12f, "DeerBody", 22f, 1)]
    [InlineData(25f, "DeerBody", 30f, 1)]
    [InlineData(12f, "Hyena", 22f, 0)]
    public void AMeal_TakesThreeSeconds_HealsAndFeeds_AndCountsOnlyTheTarget(float hunger, string name, float hungerAfter, int meals)
    {
        _s.Hunger.CurrentEatStatus = hunger;
        Body(name);
        Assert.True(_s.Feeding.EatBtn!.ActiveSelf);
        _s.QM.EatAnAnimal();
        Assert.True(_s.Feeding.inAction);
        Assert.Equal(GameObject.Untagged, _s.Player.Tag);
        // The two waits bracket the end of the meal: it still runs at 2.9 seconds and is over at
        // 3.05.
        _s.Seconds(2.9f);
        Assert.True(_s.Feeding.inAction);
        _s.Seconds(0.15f);
        Assert.False(_s.Feeding.inAction);
        Assert.Equal("Player", _s.Player.Tag);
        // The gains are 15 health and 5 mana on top of the constructor's 20 and 10.
        Assert.Equal(35, _s.Stats.health);
        Assert.Equal(15f, _s.Stats.mana);
        Assert.InRange(_s.Hunger.CurrentEatStatus, hungerAfter - 0.4f, hungerAfter); // the belly drains on meanwhile
        Assert.Equal(meals, _s.QM.EatCount);
    }

    /// <summary>
    /// A drink adds 20: 5 becomes 25, and 20 would become 40 but stops at 30. The check allows 0.3
    /// below that for the thirst that goes on draining.
    /// </summary>
    [Theory]
    [InlineData(5f, 25f)]
    [InlineData(20f, 30f)]
    public void ADrink_TakesFourSeconds_HealsAndWaters_Capped(float thirst, float thirstAfter)
    {
        _s.Hunger.CurrentDrinkStatus = thirst;
        _s.Feeding.ContactEnter(_s.Spawn("Pond", "Water"));
        Assert.True(_s.Feeding.DrinkBtn!.ActiveSelf);
        _s.QM.DrinkWater();
        Assert.False(_s.Feeding.DrinkBtn.ActiveSelf); // withdrawn while play is suspended
        _s.Seconds(3.9f);
        // Health is unchanged just before the end, so the gain comes when the drink finishes and
        // an interrupted drink earns nothing.
        Assert.Equal(20, _s.Stats.health);
        _s.Seconds(0.15f);
        Assert.Equal(30, _s.Stats.health);
        Assert.Equal(15f, _s.Stats.mana);
        Assert.InRange(_s.Hunger.CurrentDrinkStatus, thirstAfter - 0.3f, thirstAfter);
        Assert.Equal("Player", _s.Player.Tag);
        Assert.True(_s.QM.GameBtns!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailureMidMealOrDrink_LeavesNothingBehind_AndTheReviveReturnsToPlay(bool drink)
    {
        if (drink)
        {
            _s.Feeding.ContactEnter(_s.Spawn("Pond", "Water"));
            _s.QM.DrinkWater();
        }
        else
        {
            Body("DeerBody");
            _s.QM.EatAnAnimal();
        }
        // One second lies inside both the meal of three seconds and the drink of four, so the
        // failure interrupts either one.
        _s.Seconds(1f);
        _s.QM.QuestFail();
        // Four more seconds pass the point where either action would have ended. Health still at
        // 20 and the player still untagged show that the interrupted routine neither paid out nor
        // handed play back under the offer.
        _s.Seconds(4f);
        Assert.Equal(GameObject.Untagged, _s.Player.Tag); // the revive offer is still up
        Assert.False(_s.QM.GameBtns!.ActiveSelf);
        Assert.Equal(20, _s.Stats.health);

        _s.QM.RevivePlayer(false);
        // The state is read one frame after the revive, when the action flag, both cameras and the
        // tag must all be back to normal.
        _s.Frames(1);
        Assert.False(_s.Feeding.inAction);
        Assert.True(_s.MainCam.ActiveSelf);
        Assert.False(_s.OtherCam.ActiveSelf);
        Assert.Equal("Player", _s.Player.Tag);

        // And the crocodile can take a meal again.
        GameObject body = Body("HareBody");
        Assert.True(_s.Feeding.EatBtn!.ActiveSelf);
        _s.QM.EatAnAnimal();
        _s.Seconds(3.1f);
        Assert.False(_s.Feeding.inAction);
        Assert.True(_s.MainCam.ActiveSelf);
        // Body turned gravity off, so finding it on means this second meal ran through to the
        // release of the carcass.
        Assert.True(body.GetComponent<Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void OneOfferAtATime_TheOtherIsIgnoredUntilReentered()
    {
        // The pond is touched first and not left, so touching the carcass meanwhile must not bring
        // up the meal button. Leaving the pond then withdraws the drink.
        GameObject water = _s.Spawn("Pond", "Water");
        _s.Feeding.ContactEnter(water);
        Body("DeerBody");
        Assert.False(_s.Feeding.EatBtn!.ActiveSelf);
        _s.Feeding.ContactExit(water);
        Assert.False(_s.Feeding.DrinkBtn!.ActiveSelf);
    }

    /// <summary>
    /// Guy goes to the Female anchor, and a name that matches no anchor leaves the prey without a
    /// parent. The hare is still caught and eaten like the rest: after 3.1 seconds it is destroyed.
    /// </summary>
    [Theory]
    [InlineData("Guy_01", "Female")]
    [InlineData("AnimalDeer", "Deer")]
    [InlineData("MaleFarmer", "Male")]
    [InlineData("Hare", null)]
    public void CaughtPrey_IsHeldAtTheMouthAnchorItsNameAsksFor(string name, string? anchor)
    {
        GamePlay f = _s.Feeding;
        // The anchors are children of the player, and their object names are what the parent check
        // compares.
        f.FemalePoint = _s.World.Create("Female", _s.Player.Transform).Transform;
        f.MalePoint = _s.World.Create("Male", _s.Player.Transform).Transform;
        f.DeerPoint = _s.World.Create("Deer", _s.Player.Transform).Transform;
        GameObject prey = _s.Spawn(name, "Eatable");
        f.ContactEnter(prey);
        Assert.Equal(anchor, prey.Transform.Parent?.GameObject.Name);
        Assert.True(f.inAction);
        Assert.Same(prey, f.Eatable);
        _s.Seconds(3.1f);
        Assert.True(prey.IsDestroyed);
        Assert.False(f.inAction);
    }

    // The eaten carcass lies where it fell and offers no meal again; the marker used to keep showing it as the
    // nearest meal, leading the player back to it while another carcass waited.
    [Fact]
    public void AnEatenCarcass_IsNoLongerTheGoalMarkersMeal()
    {
        // With two meals asked for, the first one does not finish the objective, so the marker
        // still has something to look for.
        _s.QM.CurrentQuestRecord!.EatsInLevel = 2;
        _s.Player.Transform.Position = Vector3.Zero;
        GoalMarker goal = _s.World.Create("Goal").AddComponent<GoalMarker>();
        GameObject eaten = Body("DeerBody");
        eaten.Transform.Position = new Vector3(0f, 0f, 2f);
        // This carcass is set up by hand instead of through Body, because Body would also report a
        // contact and this one must stay untouched.
        GameObject other = _s.Spawn("DeerBody", "DeathBody");
        other.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        other.Transform.Position = new Vector3(0f, 0f, 30f);
        _s.Frames(1);
        Assert.Same(eaten, goal.Target);
        _s.QM.EatAnAnimal();
        _s.Seconds(3.1f);
        Assert.Equal(1, _s.QM.EatCount);
        Assert.True(GamePlay.Eaten(eaten));
        Assert.False(GamePlay.Eaten(other));
        // The eaten carcass is still the nearer one, at 2 against 30, so distance alone would have
        // kept it as the target.
        Assert.Same(other, goal.Target);
    }

    [Fact]
    public void AMealWithNothingToEat_HandsPlayStraightBack()
    {
        // No time is stepped between the call and the checks, so with nothing to eat StartEating
        // must end within the call itself and not after the usual three seconds.
        _s.Feeding.Eatable = null;
        _s.Feeding.StartEating(false);
        Assert.False(_s.Feeding.inAction);
        Assert.Equal("Player", _s.Player.Tag);
        Assert.True(_s.QM.GameBtns!.ActiveSelf);
    }

    [Fact]
    public void Prey_IsNotCaughtBeforeTheBriefingIsConfirmed()
    {
        // The constructor has already started play, so this flag alone is what keeps the contact
        // from catching the prey.
        _s.QM.OkPressed = false;
        GameObject prey = _s.Spawn("Guy", "Eatable");
        _s.Feeding.ContactEnter(prey);
        Assert.False(_s.Feeding.inAction);
        Assert.Null(_s.Feeding.Eatable);
    }

    [Fact]
    public void EnteringWaterTwice_DoesNotSwimTwice()
    {
        // The enemies serve as a probe for the start of a swim, which destroys those present. The
        // first one goes on entry; the second is spawned while already swimming and must outlive
        // the repeated contact.
        SpawnSystem spawner = _s.World.Create("Spawner").AddComponent<SpawnSystem>();
        spawner.SpawnerTag = Tags.Enemy;
        GameObject first = _s.Spawn("Lion_Pooled", "Enemy");
        GameObject pond = _s.Spawn("Lake", "Swim");
        _s.Feeding.ContactEnter(pond);
        Assert.True(_s.Feeding.Swimming);
        Assert.True(first.IsDestroyed);
        GameObject second = _s.Spawn("Lion_Pooled", "Enemy");
        _s.Feeding.ContactEnter(pond);
        Assert.False(second.IsDestroyed);
        _s.Feeding.ContactExit(pond);
        Assert.False(_s.Feeding.Swimming);
    }

    [Fact]
    public void HungerAndThirst_DrainByTheirRates()
    {
        // Both levels start at 30. Ten seconds take 1.2 from the belly and 0.7 from the thirst
        // level, which is 0.12 and 0.07 per second, compared to one decimal.
        _s.Seconds(10f);
        Assert.Equal(30f - 1.2f, _s.Hunger.CurrentEatStatus, 1);
        Assert.Equal(30f - 0.7f, _s.Hunger.CurrentDrinkStatus, 1);
    }

    [Fact]
    public void AnEmptyBelly_FailsTheQuest_ButNotWhileTheReviveOfferShows()
    {
        // At 0.12 per second, 0.5 lasts a little over four seconds, so eight are enough to empty
        // the belly and bring up the revive offer.
        _s.Hunger.CurrentEatStatus = 0.5f;
        _s.Seconds(8f);
        Assert.True(_s.QM.RevivePanel!.ActiveSelf);
        Assert.False(_s.QM.FailurePanel!.ActiveSelf);
        float eat = _s.Hunger.CurrentEatStatus;
        _s.Seconds(2f);
        Assert.False(_s.QM.FailurePanel.ActiveSelf); // a call now would turn the offer into the failure
        // The comparison has no tolerance, so the belly must stop draining altogether while the
        // offer is up.
        Assert.Equal(eat, _s.Hunger.CurrentEatStatus); // and nothing else happens on such a frame
    }

    [Fact]
    public void ADryThroat_DoesNotFailAgainWhileTheFailurePanelShows()
    {
        _s.QM.FailurePanel!.SetActive(true);
        // At 0.07 per second, 0.2 is gone in about three seconds, so the throat is dry for most of
        // the wait. The open failure panel must keep that from raising a revive offer, and the
        // fill stays at 0 and does not turn negative.
        _s.Hunger.CurrentDrinkStatus = 0.2f;
        _s.Seconds(8f);
        Assert.False(_s.QM.RevivePanel!.ActiveSelf);
        Assert.Equal(0f, _s.Hunger.DrinkFill);
    }

    [Fact]
    public void AHiddenPlayer_NeitherStarvesNorThirsts()
    {
        _s.Player.SetActive(false);
        _s.Hunger.CurrentEatStatus = 0.5f;
        // Five seconds of draining would take 0.6, more than the 0.5 left, so a hidden player who
        // still hungered would have failed the quest by now.
        _s.Seconds(5f);
        Assert.Equal(0.5f, _s.Hunger.CurrentEatStatus);
        Assert.False(_s.QM.RevivePanel!.ActiveSelf);
    }

    [Fact]
    public void Growth_StoresCapacitiesOf40_AndTheNextSceneStartsFull()
    {
        _s.Hunger.CurrentEatStatus = 3f;
        _s.Hunger.UpgradeStatus();
        Assert.Equal((40, 40), (_s.Hunger.EatStatus, _s.Hunger.DrinkStatus));
        Assert.Equal(40f, _s.Hunger.CurrentEatStatus);
        Assert.Equal(40, _s.World.Settings.GetInt(SettingsKeys.EatStat, 0));

        // Putting the field back to 30 makes setStatus prove that it reads the stored 40 and does
        // not keep what is in memory. Both levels are then filled to the new capacity, and health
        // to its maximum of 75.
        _s.Hunger.EatStatus = 30;
        _s.Hunger.setStatus(false);
        Assert.Equal(40, _s.Hunger.EatStatus);
        Assert.Equal(40f, _s.Hunger.CurrentDrinkStatus);
        Assert.Equal(1f, _s.Hunger.EatFill);
        Assert.Equal(75, _s.Stats.maxHealth);
        Assert.Equal(75, _s.Stats.health);
    }

    [Fact]
    public void TheGrowthSequence_SuspendsPlay_ThenResumesAndRechecksTheQuest()
    {
        _s.QM.enemyDead = 3;
        // The routine runs up to its first wait within StartRoutine, so the suspended state and
        // the cleared kill count can be checked before any frame passes.
        _s.Feeding.StartRoutine(_s.Feeding.UpgradePlayer());
        Assert.True(_s.QM.inLevelUp);
        Assert.Equal(0, _s.QM.enemyDead);
        Assert.Equal(GameObject.Untagged, _s.Player.Tag);
        // A carcass touched during the sequence must not offer a meal, since eating would start a
        // second action on top of it.
        Body("DeerBody");
        Assert.False(_s.Feeding.EatBtn!.ActiveSelf);
        _s.Seconds(2.6f);
        Assert.False(_s.QM.inLevelUp);
        Assert.Equal("Player", _s.Player.Tag);
    }
}
