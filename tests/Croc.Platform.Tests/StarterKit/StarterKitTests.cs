/*
 * Runs starter-kit components in a small world and checks what they do frame by frame: camera,
 * monster skills, health display and dialogue. A test builds its objects, sets the component's
 * fields, then steps the world with Frame or Frames, whose fixed frame time turns frame counts
 * into exact durations. Callbacks and small private components stand in for input and game logic
 * and record what they receive. Disposing the TestWorld is itself a check, since it throws when
 * more errors were logged than the test declared.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.StarterKit;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.StarterKit;

public sealed class StarterKitTests
{
    [Fact]
    public void FollowCamera_TurnsTheBodyOnlyWithForwardInputOrLockOn()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject croc = w.Create("Croc");
        FollowCamera cam = w.Create("MainCamera").AddComponent<FollowCamera>();
        cam.SetTarget(croc.Transform);
        // With a turn speed of 0 the body is expected to reach the camera's heading within a
        // single frame, which the one-frame checks below rely on.
        cam.BodyTurnSpeed = 0f;
        cam.Pitch = 0f;
        float forward = 0f;
        Vector2 orbit = new(30f, 0f); // 30 units x 3 degrees = 90 degrees in the first frame
        cam.ForwardAxis = () => forward;
        // Hands the orbit input out once and then clears it, so later frames add no further turn
        // and the yaw stays at 90 until a new value is set.
        cam.OrbitAxes = () => { Vector2 o = orbit; orbit = Vector2.Zero; return o; };
        tw.Frame();

        Assert.Equal(90f, cam.Yaw, 3);
        Assert.Equal(0f, croc.Transform.EulerAngles.Y, 2); // no input: the body keeps its heading
        Assert.True(Vector3.Distance(new Vector3(-7f, 1.6f, 0f), cam.Transform.Position) < 1e-3f); // behind, looking along +x

        forward = 1f;
        tw.Frame();
        Assert.Equal(90f, croc.Transform.EulerAngles.Y, 2);

        forward = 0f;
        // Swings the yaw back from 90 to 0 while the body stays at 90, so that the lock-on frame
        // has a visible turn to make.
        orbit = new Vector2(-30f, 0f);
        tw.Frame();
        Assert.Equal(90f, croc.Transform.EulerAngles.Y, 2);
        cam.LockOn = true;
        tw.Frame();
        // Compared as an angle difference, so a heading just below 360 degrees also counts as 0.
        Assert.Equal(0f, MathX.DeltaAngle(0f, croc.Transform.EulerAngles.Y), 2);
        Assert.Equal(MathX.Euler(0f, 0f, 0f), cam.AimRotation);
    }

    [Theory]
    [InlineData(0f)] // the demo's camera: in place every frame
    [InlineData(4f)] // the presentation camera: it catches up
    public void FollowCamera_Chasing_SitsAtItsOffsetInTheTargetsFrameAndLooksAhead(float rate)
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        World w = tw.World;
        GameObject croc = w.Create("Croc", new Vector3(10f, 0f, 0f), MathX.Euler(0f, 90f, 0f)); // facing +x
        GameObject camObj = w.Create("Camera");
        FollowCamera cam = camObj.AddComponent<FollowCamera>();
        cam.LookTarget = croc.Transform;
        cam.ChaseOffset = new Vector3(0f, 4f, -8f);
        cam.LookHeight = 1.5f;
        cam.LookAhead = 3f;
        cam.ChaseRate = rate;
        tw.Frame();

        // Switched on it jumps into place: 8 behind (-x) and 4 up, looking 3 ahead of the target, 1.5 up.
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, 0f), camObj.Transform.Position) < 1e-3f);
        Vector3 look = Vector3.Normalize(new Vector3(13f, 1.5f, 0f) - camObj.Transform.Position);
        Assert.True(Vector3.Dot(look, camObj.Transform.Forward) > 0.9999f);

        croc.Transform.Position = new Vector3(20f, 0f, 0f);
        tw.Frame();
        // The spot behind the target is now x = 20 - 8 = 12. Rate 0 lands there at once; rate 4
        // covers 1 - e^-0.4, about 0.33 of the 10 units from x = 2, and reaches about 5.3.
        float expected = rate == 0f ? 12f : 2f + 10f * (1f - MathF.Exp(-rate * 0.1f));
        Assert.Equal(expected, camObj.Transform.Position.X, 3);

        // The target moves while the camera is hidden. Easing on from the old place would leave
        // the rate 4 camera near x = 14, so 40 - 8 = 32 proves that showing it again restarts the
        // chase in place.
        camObj.SetActive(false);
        croc.Transform.Position = new Vector3(40f, 0f, 0f);
        camObj.SetActive(true);
        tw.Frame();
        Assert.Equal(32f, camObj.Transform.Position.X, 3); // shown again: in place at once
    }

    [Fact]
    public void BehindWhenShown_PutsTheOrbitBehindTheCharacterEachTimeTheCameraShows()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject croc = w.Create("Croc");
        GameObject camObj = w.Create("MainCamera");
        FollowCamera cam = camObj.AddComponent<FollowCamera>();
        camObj.AddComponent<BehindWhenShown>();
        cam.SetTarget(croc.Transform);
        cam.Yaw = 200f;
        camObj.SetActive(false);
        croc.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        // No frame runs before the check, so the yaw must change from 200 to 45 during this call.
        camObj.SetActive(true);
        Assert.Equal(45f, cam.Yaw, 2);
    }

    /// <summary>
    /// Plays the creature's part: it keeps the animation and distance range of the skill it is
    /// offered and casts nothing.
    /// </summary>
    private sealed class Caster : Component, ISkillUser
    {
        public List<string> Cast { get; } = new();

        public void ActivateSkill(Template? skill, float castTime, float delay, string animation, float minDistance, float maxDistance) =>
            Cast.Add($"{animation} {minDistance}-{maxDistance}");
    }

    [Fact]
    public void MonsterSkills_OfferASkillToTheCreatureEveryInterval()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        GameObject spider = tw.World.Create("Spider");
        Caster ai = spider.AddComponent<Caster>();
        MonsterSkills skills = spider.AddComponent<MonsterSkills>();
        // Equal bounds leave one possible interval, 1 s or ten frames. The checks fall at 0.9, 1.1
        // and 2.1 s, a frame away from the due times, so rounding in the summed frame times cannot
        // change the counts.
        skills.MinInterval = skills.MaxInterval = 1f;
        skills.Skills.Add(new MonsterSkill { Animation = "web", MinDistance = 2f, MaxDistance = 12f });
        tw.Frames(9);
        Assert.Empty(ai.Cast);
        tw.Frames(2);
        Assert.Equal(new[] { "web 2-12" }, ai.Cast);
        tw.Frames(10);
        Assert.Equal(2, ai.Cast.Count);
    }

    /// <summary>
    /// Health of 30 out of 120 gives the bar its first fill of 0.25; the setter lets the test
    /// change it to 60, a fill of 0.5, without a new hit.
    /// </summary>
    private sealed class Health : Component, IHealthSource
    {
        public float CurrentHealth { get; set; } = 30f;

        public float MaximumHealth => 120f;
    }

    [Fact]
    public void EnemyHealthDisplay_ShowsTheLastHitTargetAndHidesLater()
    {
        using var tw = new TestWorld(frameTime: 0.25f);
        World w = tw.World;
        GameObject panel = w.Create("EnemyHealthBar");
        Image bar = w.Create("Fill", panel.Transform).AddComponent<Image>();
        Label name = w.Create("Name", panel.Transform).AddComponent<Label>();
        panel.SetActive(false);
        EnemyHealthDisplay display = w.Create("Player").AddComponent<EnemyHealthDisplay>();
        display.Panel = panel;
        display.HealthBar = bar;
        display.NameLabel = name;
        GameObject wolf = w.Create("Wolf(Clone)");
        Health hp = wolf.AddComponent<Health>();

        display.Show(120f, wolf, "Wolf");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Wolf", name.Text);
        Assert.Equal(0.25f, bar.FillAmount);
        hp.CurrentHealth = 60f;
        tw.Frame();
        Assert.Equal(0.5f, bar.FillAmount);

        // One frame has already run, so these 18 bring the time to 19 x 0.25 = 4.75 s, just short
        // of the 5 s limit. A quarter second is exact in binary, so the next frame lands on 5 s
        // without rounding.
        tw.Frames(18);
        Assert.True(display.IsShowing);
        tw.Frames(1); // 5 s after the hit
        Assert.False(display.IsShowing);
        Assert.False(panel.ActiveSelf);

        display.Show(120f, wolf, "Wolf");
        w.Destroy(wolf);
        // Only 0.5 s has passed since the new hit, so the panel is hidden because its target is
        // gone, not because the time ran out.
        tw.Frames(2);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Dialogue_FreezesTheWorldWhileOpen()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        w.Localization.SetText("English", "CS_Ins_1", "Follow the river.");
        var freezes = new List<bool>();
        GameObject panel = w.Create("DialoguePanel");
        Label text = w.Create("Text", panel.Transform).AddComponent<Label>();
        Dialogue d = w.Create("Elder").AddComponent<Dialogue>();
        d.Panel = panel;
        d.TextLabel = text;
        d.LinesAreTerms = true;
        d.Lines.AddRange(new[] { "CS_Ins_1", "CS_Ins_2" });
        // Records the calls in order, so a repeated freeze or release would show up as an extra
        // entry in the final comparison.
        d.FreezeWorld = freezes.Add;
        w.Log.Listener = null; // the missing second term only warns

        d.Open();
        Assert.Equal("Follow the river.", text.Text);
        d.Next();
        // A term without a text is shown as its own key.
        Assert.Equal("CS_Ins_2", text.Text);
        // Going past the last line closes the dialogue, which gives the first false in the
        // recorded list.
        d.Next();
        Assert.False(d.IsOpen);
        Assert.False(panel.ActiveSelf);

        d.Open();
        d.Enabled = false; // switching the component off closes it too
        Assert.Equal(new[] { true, false, true, false }, freezes);
    }
}
