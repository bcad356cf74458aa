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
        cam.BodyTurnSpeed = 0f;
        cam.Pitch = 0f;
        float forward = 0f;
        Vector2 orbit = new(30f, 0f); // 30 units x 3 degrees = 90 degrees in the first frame
        cam.ForwardAxis = () => forward;
        cam.OrbitAxes = () => { Vector2 o = orbit; orbit = Vector2.Zero; return o; };
        tw.Frame();

        Assert.Equal(90f, cam.Yaw, 3);
        Assert.Equal(0f, croc.Transform.EulerAngles.Y, 2); // no input: the body keeps its heading
        Assert.True(Vector3.Distance(new Vector3(-7f, 1.6f, 0f), cam.Transform.Position) < 1e-3f); // behind, looking along +x

        forward = 1f;
        tw.Frame();
        Assert.Equal(90f, croc.Transform.EulerAngles.Y, 2);

        forward = 0f;
        orbit = new Vector2(-30f, 0f);
        tw.Frame();
        Assert.Equal(90f, croc.Transform.EulerAngles.Y, 2);
        cam.LockOn = true;
        tw.Frame();
        Assert.Equal(0f, MathX.DeltaAngle(0f, croc.Transform.EulerAngles.Y), 2);
        Assert.Equal(MathX.Euler(0f, 0f, 0f), cam.AimRotation);
    }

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
        skills.MinInterval = skills.MaxInterval = 1f;
        skills.Skills.Add(new MonsterSkill { Animation = "web", MinDistance = 2f, MaxDistance = 12f });
        tw.Frames(9);
        Assert.Empty(ai.Cast);
        tw.Frames(2);
        Assert.Equal(new[] { "web 2-12" }, ai.Cast);
        tw.Frames(10);
        Assert.Equal(2, ai.Cast.Count);
    }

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

        tw.Frames(18);
        Assert.True(display.IsShowing);
        tw.Frames(1); // 5 s after the hit
        Assert.False(display.IsShowing);
        Assert.False(panel.ActiveSelf);

        display.Show(120f, wolf, "Wolf");
        w.Destroy(wolf);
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
        d.FreezeWorld = freezes.Add;
        w.Log.Listener = null; // the missing second term only warns

        d.Open();
        Assert.Equal("Follow the river.", text.Text);
        d.Next();
        Assert.Equal("CS_Ins_2", text.Text);
        d.Next();
        Assert.False(d.IsOpen);
        Assert.False(panel.ActiveSelf);

        d.Open();
        d.Enabled = false; // switching the component off closes it too
        Assert.Equal(new[] { true, false, true, false }, freezes);
    }
}
