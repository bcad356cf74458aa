/*
 * Checks the care screen's rules by driving a fresh CareScene in each test: how checkpoints become
 * toys and washes, how finished actions raise the mood and the quest's checkpoints, and when drops
 * are refused. Items are dropped by calling PerformAction, picked up or released through
 * CheckWhatIsPickedOrDropped or the item's pointer methods, and rewarded through GiveReward or a
 * watched video. Time passes only when a test asks for it, so the seconds between two assertions
 * are part of what is tested.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because the ad
/// callback used below is static and shared by the whole process.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class KidCareSystemTests
{
    /// <summary>
    /// Four checkpoints split evenly into two toys and two washes. Each finished action adds one
    /// checkpoint and a quarter of the mood, so one action gives 0.25, three give 0.75 and four
    /// give 1.
    /// </summary>
    [Theory]
    [InlineData(KidCareSystem.FirstCareQuest)]
    [InlineData(KidCareSystem.SecondCareQuest)]
    public void FourCheckpoints_GiveTwoToysAndTwoWashes_AndAFullMoodAfterAllFour(int quest)
    {
        using var s = new CareScene(quest, checkPoints: 4);
        Assert.Equal((2, 2, 2f, 2f), (s.Care.ToysCount, s.Care.washCount, s.Care.m_ball, s.Care.m_wash));
        // The counters read "done : total", so they climb from "0 : 2" to "2 : 2" while ToysCount
        // and washCount go down.
        Assert.Equal(("0 : 2", "0 : 2"), (s.Care.ToysLeft!.Text, s.Care.WashLeft!.Text));

        s.Use(Item_Type.Toy);
        Assert.Equal(1, s.QM.checkPoints);
        Assert.InRange(s.Mood, 0.25f, 0.26f);   // step-wise to the fraction of the actions done, not beyond
        Assert.False(s.Care.joyEffect!.ActiveSelf);
        s.Use(Item_Type.Wash);
        s.Use(Item_Type.Toy);
        Assert.InRange(s.Mood, 0.75f, 0.76f);
        Assert.False(s.QM.isCompleted);
        s.Use(Item_Type.Wash);

        Assert.Equal(4, s.QM.checkPoints);
        // Compared exactly, unlike the partial values: the stepped fill must stop at 1 when the
        // last action ends.
        Assert.Equal(1f, s.Mood);
        Assert.Equal(("2 : 2", "2 : 2"), (s.Care.ToysLeft.Text, s.Care.WashLeft.Text));
        Assert.True(s.QM.isCompleted);   // the mood's checkpoints are the quest's
    }

    /// <summary>
    /// Five checkpoints still give two toys and two washes, as 5 / 2 rounds down to 2. Four actions
    /// reach 4 / 5 = 0.8 and leave the quest open; with the guide, its one checkpoint makes 1 + 4 =
    /// 5, a full mood and a completed quest.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 0.8f, false)]
    [InlineData(true, 5, 1f, true)]
    public void OddCheckpointCount_LeavesTheMoodShortUnlessTheGuideAddsOne(bool guide, int checkPoints, float mood, bool completed)
    {
        using var s = new CareScene(checkPoints: 5, guide: guide);
        Assert.Equal((2, 2), (s.Care.ToysCount, s.Care.washCount));
        Assert.Equal(guide, s.Care.Tut);
        if (guide)
        {
            s.Care.initiateTutorial();   // the second step counts one checkpoint
            Assert.Equal(1, s.QM.checkPoints);
            Assert.True(s.Care.HandIcons[1]!.ActiveSelf);
            s.Care.initiateTutorial();   // past the last step: the guide is done and remembered
            Assert.False(s.Care.Tut);
            Assert.Equal(1, s.World.Settings.GetInt(SettingsKeys.Care, 0));
        }
        foreach (Item_Type t in new[] { Item_Type.Toy, Item_Type.Wash, Item_Type.Toy, Item_Type.Wash }) s.Use(t);
        Assert.Equal(checkPoints, s.QM.checkPoints);
        // The small upper margin allows for the stepped fill ending slightly above the exact
        // fraction.
        Assert.InRange(s.Mood, mood, mood + 0.011f);
        Assert.Equal(completed, s.QM.isCompleted);
        // Both toys were spent in the loop, so this drop must not start an action.
        s.Care.PerformAction(Item_Type.Toy, s.Items[Item_Type.Toy]);   // none left
        Assert.False(s.Care.inAction);
    }

    /// <summary>
    /// The scene switches the guide panel and first hand on, but the stored Care value of 1 must
    /// win and hide both.
    /// </summary>
    [Fact]
    public void TheGuide_StaysAwayOnceItsLastStepWasSeen()
    {
        using var s = new CareScene(guide: true, careSeen: true);
        Assert.False(s.Care.Tut);
        Assert.False(s.Care.GuidePnl!.ActiveSelf);
        Assert.False(s.Care.HandIcons[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(14)]
    public void OutsideTheCareQuests_EveryDropIsIgnored_AndPickingUpOnlyHidesTheHints(int quest)
    {
        using var s = new CareScene(quest, checkPoints: 4);
        // Activating the root directly lets the refusals below be tested on a live screen even
        // where the quest manager leaves it closed.
        if (!s.Root.ActiveSelf)
        {
            // The care button does not open it there; the screen is looked at all the same.
            s.Root.SetActive(true);
            s.Q.Frames(1);
        }
        // The quest does ask for four checkpoints, so zero counts show that the quest's index, not
        // its requirement, decides whether there are items.
        Assert.Equal((0, 0, 0), (s.Care.ToysCount, s.Care.washCount, s.Care.BonesCount));
        foreach (Item_Type t in new[] { Item_Type.Toy, Item_Type.Wash, Item_Type.Bones, Item_Type.Cake, Item_Type.Milk })
        {
            s.Care.PerformAction(t, s.Items[t]);
            Assert.False(s.Care.inAction);
            Assert.True(s.Items[t].GameObject.ActiveSelf);
        }
        // The hints are switched on by hand first; otherwise finding them hidden afterwards would
        // prove nothing.
        CareScene.HintOf(s.Care.ToysLeft!).SetActive(true);
        CareScene.HintOf(s.Care.WashLeft!).SetActive(true);
        s.Care.CheckWhatIsPickedOrDropped(Item_Type.Toy, false);
        Assert.False(CareScene.HintOf(s.Care.ToysLeft!).ActiveSelf);
        Assert.False(CareScene.HintOf(s.Care.WashLeft!).ActiveSelf);
        Assert.False(s.Care.ToyDropEffect!.ActiveSelf);
        // The wait gives a wrongly started action time to show up as a checkpoint.
        s.Seconds(8f);
        Assert.Equal(0, s.QM.checkPoints);
    }

    /// <summary>
    /// The scene has no meals, so BonesCount is 0, and picking up bones shows the hint in place of
    /// the food highlight.
    /// </summary>
    [Fact]
    public void PickingUpFood_ShowsTheFoodHintForOneAndAHalfSeconds()
    {
        using var s = new CareScene();
        GameObject hint = CareScene.HintOf(s.Care.BonesLeft!);
        s.Care.CheckWhatIsPickedOrDropped(Item_Type.Bones, false);
        Assert.True(hint.ActiveSelf);
        Assert.False(s.Care.FoodDropEffect!.ActiveSelf);
        s.Seconds(1.4f);
        s.Care.CheckWhatIsPickedOrDropped(Item_Type.Bones, false);   // already showing: no second timer
        Assert.True(hint.ActiveSelf);
        // By now 1.4 + 0.2 = 1.6 seconds have passed since the first pick-up. Had the second one
        // restarted the timer, the hint would stay until 2.9 seconds and the next assertion would
        // fail.
        s.Seconds(0.2f);
        Assert.False(hint.ActiveSelf);
        s.Care.CheckWhatIsPickedOrDropped(Item_Type.Bones, true);   // a release hides the highlight, shows no hint
        Assert.False(hint.ActiveSelf);
        Assert.False(s.Care.FoodDropEffect.ActiveSelf);
    }

    /// <summary>
    /// Wash items share the toy's highlight. The second argument is false for a pick-up and true
    /// for a release.
    /// </summary>
    [Fact]
    public void HoldingAToyOrWashItem_ShowsTheToyHighlightUntilItIsLetGo()
    {
        using var s = new CareScene();
        s.Care.CheckWhatIsPickedOrDropped(Item_Type.Wash, false);
        Assert.True(s.Care.ToyDropEffect!.ActiveSelf);
        s.Care.CheckWhatIsPickedOrDropped(Item_Type.Wash, true);
        Assert.False(s.Care.ToyDropEffect.ActiveSelf);
    }

    [Fact]
    public void ADropWhileTheMoodIsFull_DoesNothingToTheKid()
    {
        using var s = new CareScene();
        // The mood is filled by hand while two toys and two washes remain, so the refusals can
        // only come from the full mood and not from empty counts.
        s.Care.Mood!.FillAmount = 1f;
        s.Care.PerformAction(Item_Type.Toy, s.Items[Item_Type.Toy]);
        s.Care.PerformAction(Item_Type.Wash, s.Items[Item_Type.Wash]);
        // One frame passes so that a flag set by a wrongly started action would be visible.
        s.Q.Frames(1);
        Assert.False(s.Care.inAction);
        Assert.False(s.Kid.GetBool("Happy") || s.Kid.GetBool("Drink"));
        Assert.Equal((2, 2), (s.Care.ToysCount, s.Care.washCount));
        Assert.True(s.Items[Item_Type.Toy].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Follows one timeline from the toy's drop: the wash item is back by 2 seconds, the toy
    /// reappears by 3.1 and the action is over by 8.1.
    /// </summary>
    [Fact]
    public void OneActionAtATime_TheSecondDropIsIgnoredAndItsItemStillGlidesBack()
    {
        using var s = new CareScene();
        DragDropScript toy = s.Items[Item_Type.Toy], wash = s.Items[Item_Type.Wash];
        s.Care.PerformAction(Item_Type.Toy, toy);
        Assert.True(s.Care.inAction);
        Assert.False(toy.GameObject.ActiveSelf);   // used: away for three seconds
        Assert.True(s.Kid.GetBool("Happy"));
        Assert.True(s.Care.ToyBeingPlayedWith!.ActiveSelf);

        // The wash item is dragged onto the kid during the game and let go there.
        wash.OnPointerDown(default);
        wash.Transform.LocalPosition = new Vector3(0f, -1f, DragDropScript.HeldDepth);
        // PerformAction comes before OnPointerUp, so the item is refused while still held. It must
        // stay active, because the release that follows starts its glide back.
        s.Care.PerformAction(Item_Type.Wash, wash);
        Assert.True(wash.GameObject.ActiveSelf);
        Assert.False(s.Kid.GetBool("Drink"));
        wash.OnPointerUp(default);
        Assert.True(wash.IsReturning);
        s.Seconds(2f);
        Assert.False(wash.IsReturning);
        // The glide may end a hair away from the start, hence a tolerance; the toy below has to be
        // at its initial position exactly.
        Assert.InRange(Vector3.Distance(wash.Transform.LocalPosition, wash.InitialPos), 0f, 0.01f);

        s.Seconds(1.1f);
        Assert.True(toy.GameObject.ActiveSelf);
        Assert.Equal(toy.InitialPos, toy.Transform.LocalPosition);
        s.Seconds(5f);
        Assert.False(s.Care.inAction);
        Assert.False(s.Kid.GetBool("Happy"));
        Assert.False(s.Care.ToyBeingPlayedWith.ActiveSelf);
        // Only the toy was spent and only one checkpoint counted, so the refused wash cost
        // nothing.
        Assert.Equal((1, 2, 1), (s.Care.ToysCount, s.Care.washCount, s.QM.checkPoints));
    }

    /// <summary>
    /// Washing drives the kid's "Drink" flag. It is checked one second in and again at 11 seconds,
    /// when both the flag and the prop must be off.
    /// </summary>
    [Fact]
    public void AWash_SetsDrinkUntilItsEnd_AndShowsTheWashProp()
    {
        using var s = new CareScene();
        s.Care.PerformAction(Item_Type.Wash, s.Items[Item_Type.Wash]);
        s.Seconds(1f);
        Assert.True(s.Kid.GetBool("Drink"));
        Assert.True(s.Care.washEffect!.ActiveSelf);
        s.Seconds(10f);
        Assert.False(s.Kid.GetBool("Drink"));
        Assert.False(s.Care.washEffect.ActiveSelf);
        Assert.Equal(1, s.QM.checkPoints);
    }

    [Fact]
    public void ClosingTheScreenDuringAnAction_KeepsItsCheckpointAndBringsTheItemBack()
    {
        using var s = new CareScene();
        s.Care.PerformAction(Item_Type.Toy, s.Items[Item_Type.Toy]);
        s.Seconds(1f);
        s.QM.OpenCloseCare(false);
        // Together with the second before closing this makes 10 seconds, more than a toy action
        // needs. The result must arrive even though the screen is closed for most of that time.
        s.Seconds(9f);
        Assert.Equal(1, s.QM.checkPoints);
        Assert.False(s.Care.inAction);
        Assert.True(s.Items[Item_Type.Toy].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Ids 0 to 3 map to cake, bone, milk and toy; 7 and -1 stand for ids outside that range, which
    /// must store nothing.
    /// </summary>
    [Theory]
    [InlineData(0, SettingsKeys.Cake)]
    [InlineData(1, SettingsKeys.Bone)]
    [InlineData(2, SettingsKeys.Milk)]
    [InlineData(3, SettingsKeys.Toy)]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    public void GiveReward_StoresFourOfItsItemAndNeverChangesTheCounts(int id, string? key)
    {
        using var s = new CareScene();
        s.Care.GiveReward(id);
        // All four keys are checked in each case, so a reward written to the wrong item fails too.
        // With a null key none matches and every value must be 0.
        foreach (string k in new[] { SettingsKeys.Cake, SettingsKeys.Bone, SettingsKeys.Milk, SettingsKeys.Toy })
            Assert.Equal(k == key ? 4 : 0, s.World.Settings.GetInt(k, 0));
        Assert.Equal((0, 2, 2), (s.Care.BonesCount, s.Care.ToysCount, s.Care.washCount));
    }

    [Fact]
    public void RewardButtons_PayOnlyWhenAVideoWasWatched_AndSayWhenThereIsNone()
    {
        using var s = new CareScene();
        var slot = s.World.Create("Slot");
        Platform.UI.Button button = s.World.Create("ToyReward").AddComponent<Platform.UI.Button>();
        slot.Transform.SetParent(button.Transform, false);
        slot.AddComponent<Platform.UI.Label>();
        slot.SetActive(false);
        // A reward id is also the index into RewardBtns, so the toy's button has to be at index 3;
        // the unused entries are null.
        for (int i = 0; i < 4; i++) s.Care.RewardBtns.Add(i == 3 ? button : null);

        s.Care.watchVideoToGetItems(3);   // no ad sequencer: nothing is asked, the button says so
        Assert.True(slot.ActiveSelf);
        Assert.Equal(0, s.World.Settings.GetInt(SettingsKeys.Toy, 0));
        // The message on the button is gone after 1.6 seconds, which also resets it for the second
        // half of the test.
        s.Seconds(1.6f);
        Assert.False(slot.ActiveSelf);

        // Created only now, so that the call above ran without a sequencer.
        AdsSequence ads = s.World.Create("Ads").AddComponent<AdsSequence>();
        s.Care.watchVideoToGetItems(3);
        Assert.Equal(1, ads.rewardedRequests);
        // Asking for a video pays nothing; the four toys come only when the completion callback is
        // invoked.
        Assert.Equal(0, s.World.Settings.GetInt(SettingsKeys.Toy, 0));
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(4, s.World.Settings.GetInt(SettingsKeys.Toy, 0));
        Assert.True(slot.ActiveSelf);
        // Back to zero, so a second payment would be noticed whether the reward adds 4 or simply
        // writes 4.
        s.World.Settings.SetInt(SettingsKeys.Toy, 0);
        AdsSequence.onRewardedVideoAdCompleted();   // a later video pays nothing more
        Assert.Equal(0, s.World.Settings.GetInt(SettingsKeys.Toy, 0));
    }

    /// <summary>
    /// Both kinds of item go through the same press, drag and release; the draggable flag then
    /// serves as the expected value for the body, the collider and the reported release.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnItem_GetsItsBodyOnlyWhenDraggable_AndANonDraggableOneReportsItsPickUpButNeverMovesOrReportsItsRelease(bool draggable)
    {
        using var s = new CareScene();
        GameObject cam = s.World.Create("Camera", s.Root.Transform);
        cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Platform.Rendering.Camera>().Orthographic = true;
        GameObject g = s.World.Create("Ball", s.Root.Transform);
        g.Transform.LocalPosition = new Vector3(-4f, -3f, 0f);
        // The item type and Draggable are set before the component is added, so they are in place
        // when it starts and decides about its body.
        DragDropScript ball = g.AddComponent(new DragDropScript { item = Item_Type.Toy, Draggable = draggable });
        s.Q.Frames(1);
        // The pattern is false for a missing body as well, so one line covers both cases.
        Assert.Equal(draggable, g.GetComponent<Rigidbody2D>() is { IsKinematic: true, GravityScale: 0f, FixedRotation: true });
        Assert.Equal(draggable, g.GetComponent<BoxCollider2D>() != null);
        Assert.Equal(new Vector3(-4f, -3f, 0f), ball.InitialPos);

        ball.OnPointerDown(default);
        Assert.True(s.Care.ToyDropEffect!.ActiveSelf);
        ball.OnPointerDrag(new PointerEvent(new Vector2(640f, 360f), default, null, null));   // the middle of the view
        // Four fifths of the way to the pointer, in front of the other items.
        Vector3 expected = draggable ? new Vector3(-0.8f, -0.6f, DragDropScript.HeldDepth) : ball.InitialPos;
        Assert.InRange(Vector3.Distance(expected, ball.Transform.LocalPosition), 0f, 1e-4f);
        ball.OnPointerUp(default);
        s.Q.Frames(1);
        // For the fixed item the highlight from its pick-up is still on here, because its release
        // was not reported.
        Assert.Equal(draggable, !s.Care.ToyDropEffect.ActiveSelf);   // only a draggable item reports its release
    }
}
