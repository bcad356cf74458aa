/*
 * Tests the Animator state machine through a small controller whose single-clip states hold the
 * spine at different fixed angles, so an angle read from the joint tells which state is posing it.
 * Tests set parameters or ask for a state by name, run frames on a TestWorld, then check the
 * current state, its time and the joint. The model, the Hold clips and AngleX come from
 * ClipAnimationTests. Further tests cover warnings, allocation, clip counts, property tracks and
 * validation.
 */
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.TestKit;
using static Croc.Platform.Tests.Animation.ClipAnimationTests;

namespace Croc.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Transitions here take 0 seconds, so a change of state is complete within one frame and tests
    /// can check it straight after. Keep the angles distinct when adding states, since tests
    /// identify states by them. The blend state runs from -30 degrees at -1 to 30 at 1, and "empty"
    /// has no clip.
    /// </summary>
    private static AnimatorController Crocodile()
    {
        var c = new AnimatorController("Crocodile");
        c.AddParameter("vertical", AnimatorParameterType.Float)
         .AddParameter("horizontal", AnimatorParameterType.Float)
         .AddParameter("isRunning", AnimatorParameterType.Bool)
         .AddParameter("weaponType", AnimatorParameterType.Int)
         .AddParameter("hit", AnimatorParameterType.Trigger)
         .AddParameter("isDead", AnimatorParameterType.Trigger);
        ControllerLayer l = c.AddLayer("Base");
        ControllerState idle = l.AddState("idle", Hold("idle", 0f, "Spine"));
        ControllerState walk = l.AddState("walk", Hold("walk", 20f, "Spine"));
        l.AddState("run", Hold("run", 40f, "Spine"));
        ControllerState hurt = l.AddState("hurt", Hold("hurt", 60f, "Spine"));
        l.AddState("recoil", Hold("recoil", 80f, "Spine"));
        l.AddState("death", Hold("death", 90f, "Spine"));
        l.AddState("armed", Hold("armed", 10f, "Spine"));
        l.AddState("bite", Hold("bite", 70f, "Spine"));
        l.AddBlendState("move", new BlendTree("horizontal").Add(Hold("left", -30f, "Spine"), -1f).Add(Hold("right", 30f, "Spine"), 1f));
        l.AddState("empty", null);
        idle.AddTransition("walk").When("vertical", ConditionMode.Greater, 0.1f).Over(0f);
        walk.AddTransition("run").WhenSet("isRunning").Over(0f);
        idle.AddTransition("armed").When("weaponType", ConditionMode.Equals, 2f).Over(0f);
        idle.AddTransition("hurt").WhenSet("hit").Over(0f);
        hurt.AddTransition("recoil").WhenSet("hit").Over(0f);
        l.AddAnyStateTransition("death").WhenSet("isDead").Over(0f);
        return c;
    }

    /// <summary>
    /// The controller is bound before the first frame, and "idle", added first, is the state the
    /// machine starts in.
    /// </summary>
    private static (GameObject Model, Animator Animator) Make(TestWorld tw)
    {
        GameObject model = MakeModel(tw.World);
        Animator a = model.AddComponent<Animator>();
        a.Controller = Crocodile();
        return (model, a);
    }

    [Fact]
    public void Trigger_FiresOneTransitionAndIsConsumed()
    {
        using var tw = new TestWorld();
        (_, Animator a) = Make(tw);
        // Lets the machine enter idle first, since only idle and hurt have transitions that test
        // "hit".
        tw.Frame();
        a.SetTrigger("hit");
        tw.Frame();
        Assert.True(a.IsInState("hurt"));
        // GetBool reads a trigger as well, and shows here that taking the transition has cleared
        // it.
        Assert.False(a.GetBool("hit"));
        tw.Frames(3);
        Assert.True(a.IsInState("hurt")); // hurt -> recoil tests the same trigger, which is spent

        a.SetTrigger("hit");
        tw.Frame();
        Assert.True(a.IsInState("recoil"));
    }

    [Fact]
    public void TransitionToItself_RestartsTheStateWithoutSagging()
    {
        using var tw = new TestWorld(frameTime: 0.02f);
        (GameObject model, Animator a) = Make(tw);
        // The fade lasts 0.2 s, ten frames of 0.02 s, so the 15 frames further down leave it
        // finished before the second hit.
        a.Controller!.Layers[0].AddAnyStateTransition("hurt").WhenSet("hit").Over(0.2f).CanTransitionToSelf = true;
        a.Controller = a.Controller; // bind the changed controller
        tw.Frame();
        a.SetTrigger("hit");
        tw.Frames(15);
        Assert.True(a.IsInState("hurt"));
        Assert.Equal(60f, AngleX(model, "Spine"), 1);

        a.SetTrigger("hit"); // hit again while hurt
        tw.Frame();
        // The clip is 1 s long, so one 0.02 s frame after a restart gives 0.02. Without the
        // restart the time would be far larger.
        Assert.Equal(0.02f, a.CurrentNormalizedTime(), 4);
        // The outgoing and incoming copies of hurt both hold 60 degrees, so a lower angle would
        // mean their weights no longer add up to one.
        Assert.Equal(60f, AngleX(model, "Spine"), 1);
    }

    [Fact]
    public void Parameters_DriveTransitionsAndAnyStateWins()
    {
        using var tw = new TestWorld();
        (GameObject model, Animator a) = Make(tw);
        // 0.05 lies under the 0.1 threshold of idle to walk and must leave the state alone, while
        // 0.5 passes it.
        a.SetFloat("vertical", 0.05f);
        tw.Frame();
        Assert.True(a.IsInState("idle"));
        a.SetFloat("vertical", 0.5f);
        tw.Frame();
        Assert.True(a.IsInState("walk"));
        a.SetBool("isRunning", true);
        tw.Frame();
        Assert.True(a.IsInState("run"));
        Assert.Equal(40f, AngleX(model, "Spine"), 2);

        // No state has a transition of its own to death, so getting there from run proves that the
        // any-state transition is tested.
        a.SetTrigger("isDead");
        tw.Frame();
        Assert.True(a.IsInState("death"));
        tw.Frames(2);
        Assert.True(a.IsInState("death")); // no self-transition

        // The death trigger is already spent, so it does not pull the machine back. With vertical
        // at 0 the walk transition fails too, which leaves weaponType to decide. The isRunning
        // flag is still set but counts only from walk.
        a.Play("idle");
        a.SetFloat("vertical", 0f);
        a.SetInteger("weaponType", 2);
        tw.Frame();
        Assert.True(a.IsInState("armed"));
        Assert.Equal(2, a.GetInteger("weaponType"));
    }

    /// <summary>
    /// A named Play switches without a fade and reports whether the state exists. Asking for the
    /// playing state leaves its clock alone unless a normalized time is passed.
    /// </summary>
    [Fact]
    public void PlayByName_EntersAtOnceAndUnknownNamesWarnOnce()
    {
        using var tw = new TestWorld();
        (GameObject model, Animator a) = Make(tw);
        tw.Frame();
        Assert.True(a.Play("bite"));
        Assert.True(a.IsInState("bite"));
        Assert.False(a.IsInTransition());
        tw.Frame();
        Assert.Equal(70f, AngleX(model, "Spine"), 2);

        float before = a.CurrentNormalizedTime();
        a.Play("bite"); // already playing: it goes on
        Assert.Equal(before, a.CurrentNormalizedTime());
        a.Play("bite", normalizedTime: 0f);
        Assert.Equal(0f, a.CurrentNormalizedTime());

        Assert.False(a.Play("Swiming"));
        Assert.False(a.Play("Swiming"));
        a.SetBool("nope", true);
        Assert.True(a.IsInState("bite"));
        // Three bad requests give two warnings: the repeated state name is reported once, the
        // unknown parameter once.
        Assert.Equal(2, tw.World.Log.WarningCount);

        a.CrossFade("idle", 0.2f);
        tw.Frames(5);
        Assert.True(a.IsInTransition());
        // Halfway from bite at 70 degrees to idle at 0 is 35, so these five frames cover half of
        // the 0.2 s fade and the next five finish it.
        Assert.Equal(35f, AngleX(model, "Spine"), 1);
        tw.Frames(5);
        Assert.False(a.IsInTransition());
    }

    [Fact]
    public void AskingAgainForTheStateBeingFadedInto_LetsItGoOn()
    {
        using var tw = new TestWorld(frameTime: 0.02f);
        (GameObject model, Animator a) = Make(tw);
        tw.Frame();
        // Ten frames of 0.02 s equal the fade time exactly. If a repeated request restarted the
        // fade, it would still be in transition after the loop.
        for (int i = 0; i < 10; i++)
        {
            a.CrossFade("run", 0.2f); // movement code asks every frame
            tw.Frame();
        }
        Assert.False(a.IsInTransition());
        Assert.Equal(40f, AngleX(model, "Spine"), 2);
        // The time counts from the first request: ten frames of 0.02 s in a 1 s clip.
        Assert.Equal(0.2f, a.CurrentNormalizedTime(), 3);

        a.CrossFade("idle", 0.2f);
        tw.Frames(2);
        a.Play("idle"); // takes full weight at once and goes on from where the fade had it
        Assert.False(a.IsInTransition());
        float t = a.CurrentNormalizedTime();
        Assert.True(t > 0f);
        tw.Frame();
        a.Play("idle");
        // The second Play falls on a state already at full weight, so the clock has moved by just
        // the one frame between them.
        Assert.Equal(t + 0.02f, a.CurrentNormalizedTime(), 4);
        Assert.Equal(0f, AngleX(model, "Spine"), 2);
    }

    [Fact]
    public void UnknownNames_AskedEveryFrame_WarnOnceAndBuildNoGarbage()
    {
        using var tw = new TestWorld();
        (GameObject model, Animator a) = Make(tw);
        ClipAnimation clips = model.AddComponent<ClipAnimation>();
        // One round makes four different mistakes, two through parameters and two through names,
        // on both animation components.
        void AskAsCreaturesDo()
        {
            a.SetBool("walk", true);       // no such parameter
            a.SetFloat("isRunning", 1f);   // a bool set as a float
            a.Play("Rex|Stand1B1");        // no such state
            clips.Play("Kang|IdleB");      // no such clip
        }
        // Warm-up rounds: the first one logs the warnings, and their cost must stay out of the
        // measurement that follows.
        for (int i = 0; i < 50; i++) AskAsCreaturesDo();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The bound of 64 KB over 1000 rounds comes to about 65 bytes a round, well under the cost
        // of building the messages.
        for (int i = 0; i < 1000; i++) AskAsCreaturesDo();
        // Building the messages cost about 760 B a round (760 KB here); the bound leaves the runtime room for
        // its own small allocations (it was seen to take a few hundred bytes now and then) without hiding that.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0L, 64L * 1024);
        Assert.Equal(4, tw.World.Log.WarningCount);
    }

    /// <summary>
    /// The blend has clips at -1 and 1. Strictly between them both count, at 1 or beyond an end
    /// just the nearest does, so -3 gives 1 and 0 gives 2. A state without a clip gives 0.
    /// </summary>
    [Theory]
    [InlineData("bite", 0f, 1)]
    [InlineData("move", 0f, 2)]
    [InlineData("move", 1f, 1)]
    [InlineData("move", -3f, 1)]
    [InlineData("move", float.NaN, 2)] // not a number counts as 0
    [InlineData("empty", 0f, 0)]
    public void ClipCount_CountsClipEntriesOfTheCurrentState(string state, float horizontal, int expected)
    {
        using var tw = new TestWorld();
        (_, Animator a) = Make(tw);
        a.SetFloat("horizontal", horizontal);
        a.Play(state);
        // The count must be right straight after Play, before a frame has posed anything, and stay
        // the same afterwards.
        Assert.Equal(expected, a.GetCurrentClipCount(0));
        tw.Frame();
        Assert.Equal(expected, a.GetCurrentClipCount(0));
    }

    [Fact]
    public void PropertyTracks_AnimateAPanelAndTheHigherLayerHasTheLastWord()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        GameObject tray = tw.World.Create("QuestTray");
        var rect = tray.AddComponent<Croc.Platform.UI.RectTransform>();
        // The track writes the panel position from the clip time, reaching -400 at 0.5 s.
        // ClampForever then keeps the last value.
        var slide = new AnimationClip("QuestSlide", 0.5f, WrapMode.ClampForever)
            .AddProperty("", (go, t) => go.GetComponent<Croc.Platform.UI.RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(-400f * t / 0.5f, 0f));
        var c = new AnimatorController("Tray");
        ControllerLayer l = c.AddLayer("Base");
        // This state comes first and has no clip, so the panel stays put until the slide is asked
        // for.
        l.AddState("Open", null);
        l.AddState("QuestSlide", slide);
        Animator a = tray.AddComponent<Animator>();
        a.Controller = c;
        tw.Frame();
        a.Play("QuestSlide");
        tw.Frames(3);
        // Three frames of 0.1 s give -400 * 0.3 / 0.5 = -240. Five more pass the clip's end.
        Assert.Equal(-240f, rect.AnchoredPosition.X, 2);
        tw.Frames(5);
        Assert.Equal(-400f, rect.AnchoredPosition.X, 2); // held at the end

        var clips = tw.World.Create("Props").AddComponent<ClipAnimation>();
        var log = new List<string>();
        clips.AddClip(new AnimationClip("low", 1f, WrapMode.Loop).AddProperty("", (_, _) => log.Add("low")));
        clips.AddClip(new AnimationClip("high", 1f, WrapMode.Loop).AddProperty("", (_, _) => log.Add("high"))).Layer = 2;
        // Played in the opposite order to the layers, so the log shows that layer order decides
        // and the highest layer writes last.
        clips.Play("high");
        clips.Play("low");
        tw.Frame();
        // Comparing the whole list also proves that each track ran exactly once in the frame.
        Assert.Equal(new[] { "low", "high" }, log);
    }

    /// <summary>
    /// Naming a missing target is accepted when the transition is added. Validate finds it and
    /// names it in the exception.
    /// </summary>
    [Fact]
    public void Controller_WithUnknownTarget_IsRefused()
    {
        var c = new AnimatorController("Bad");
        ControllerLayer l = c.AddLayer("Base");
        l.AddState("idle", null).AddTransition("jump");
        var e = Assert.Throws<InvalidOperationException>(c.Validate);
        Assert.Contains("jump", e.Message, StringComparison.Ordinal);
    }
}
