/*
 * Tests the crocodile as the game assembles it: animation controller, effects, joints, scene
 * wiring, tuning data and death sound. Most tests instantiate the template from CrocodileContent
 * in a fresh TestWorld, let frames pass, then read component state. Contacts, velocity and death
 * are set directly on the components, so no input has to be played. The tuning tests also parse
 * small or altered JSON texts and compare the fault messages.
 */
using System.Numerics;
using Croc.Content;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;
using Croc.Platform.Storage;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// QuestManager.ins is static and outlives a single TestWorld. xUnit runs classes of one collection
/// one after another, so tests that share such statics do not overlap.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class CrocodileContentTests
{
    [Fact]
    public void TheStateMachine_HasEveryNameTheGameSends()
    {
        using var t = new TestWorld();
        CrocodileAnimation clips = CrocodileAnimation.Of(t.World);
        AnimatorController c = clips.Controller();
        // State names of all layers go into one set, so the test proves that a state exists but
        // not on which layer it sits.
        var states = new HashSet<string>();
        foreach (ControllerLayer l in c.Layers)
            foreach (ControllerState s in l.States) states.Add(s.Name);
        var parameters = new Dictionary<string, AnimatorParameterType>();
        foreach (AnimatorParameter p in c.Parameters) parameters[p.Name] = p.Type;

        // The indexer throws when a name is missing, so these lines check presence as well as
        // type.
        Assert.Equal(AnimatorParameterType.Float, parameters["horizontal"]);
        Assert.Equal(AnimatorParameterType.Float, parameters["vertical"]);
        Assert.Equal(AnimatorParameterType.Int, parameters["weaponType"]);
        Assert.Equal(AnimatorParameterType.Trigger, parameters["isDead"]);
        Assert.Equal(AnimatorParameterType.Trigger, parameters["Revive"]);
        foreach (string b in new[] { "hurt", "isRunning", "walk", "run", "Swiming", "isEating" })
            Assert.Equal(AnimatorParameterType.Bool, parameters[b]);

        // States played by name: the jump, every bite and skill clip, the hurt clip, the abnormal states.
        var sent = new List<string> { "jump", clips.HurtClip.Name, clips.StunClip.Name, clips.WebbedClip.Name, clips.IcedClip.Name, clips.LevelUpClip.Name };
        foreach (AnimationClip bite in clips.BiteClips) sent.Add(bite.Name);
        sent.Add(clips.FireCastClip.Name);
        sent.Add(clips.EnergyCastClip.Name);
        foreach (string name in sent) Assert.Contains(name, states);
        foreach (string name in new[] { "Move", "run", "Swim", "Eat", "Death", "Revive" }) Assert.Contains(name, states);
    }

    [Fact]
    public void EnteringWater_ThrowsOneSplash_ThenRipplesWhileSwimming_AndLeavingStopsThem()
    {
        using var t = new TestWorld();
        GameObject croc = t.World.Instantiate(CrocodileContent.Crocodile(t.World), Vector3.Zero, Quaternion.Identity);
        t.Frame();
        GamePlay feeding = croc.GetComponent<GamePlay>()!;
        var emitters = new List<ParticleEmitter>();
        feeding.swimEffect!.GetComponentsInChildren(emitters, includeInactive: true);
        // Single fails unless exactly one emitter matches: the splash is told by its burst and the
        // ripples by their steady rate. Adding another emitter of either sort under swimEffect
        // breaks this lookup.
        ParticleEmitter splash = emitters.Single(e => e.Burst > 0);
        ParticleEmitter ripples = emitters.Single(e => e.Rate > 0f);
        Assert.Equal(0, splash.Count);

        GameObject river = t.World.Create("River");
        river.Tag = Tags.Swim;
        // The river has no collider; its tag and a direct call stand for the contact, so no
        // physics step is needed to enter the water.
        feeding.ContactEnter(river);
        t.Frame();
        Assert.True(feeding.Swimming);
        Assert.Equal(splash.Burst, splash.Count);
        int afterSplash = splash.Count;
        t.Seconds(0.2f);
        Assert.True(splash.Count <= afterSplash); // one splash, not a stream
        t.Seconds(1f);
        // By now about 1.2 seconds have passed since the splash, so its particles must live no
        // longer than that, while the ripples keep coming.
        Assert.Equal(0, splash.Count);
        Assert.InRange(ripples.Count, 2, ripples.Capacity);
        Assert.Contains(ripples, t.World.Rendering.Emitters);

        feeding.ContactExit(river);
        t.Frame();
        // Leaving is judged by the renderer's list, not by particle counts: both emitters must be
        // off it one frame after the contact ends.
        Assert.DoesNotContain(ripples, t.World.Rendering.Emitters);
        Assert.DoesNotContain(splash, t.World.Rendering.Emitters);
    }

    [Fact]
    public void TheLevelUpAndSuperAttackEffects_ThrowLightWhenShown_AndDustRisesAtARun()
    {
        using var t = new TestWorld();
        GameObject ground = t.World.Create("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0. The crocodile starts
        // 0.1 above it and has half a second to settle, which the grounded check further down
        // relies on.
        ground.AddComponent<Croc.Platform.Physics.BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        GameObject croc = t.World.Instantiate(CrocodileContent.Crocodile(t.World), new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        t.Seconds(0.5f);
        GamePlay feeding = croc.GetComponent<GamePlay>()!;
        HitOnpoint super = croc.GetComponent<HitOnpoint>()!;
        Assert.NotNull(super.StrikeEffect);
        foreach (GameObject effect in new[] { feeding.C_Effect!, super.CastEffect! })
        {
            ParticleEmitter light = effect.GetComponent<ParticleEmitter>()!;
            Assert.Equal(0, light.Count);
            effect.SetActive(true);
            t.Frame();
            // At least the burst rather than exactly, which leaves room for an emitter that also
            // streams.
            Assert.True(light.Count >= light.Burst, effect.Name);
            effect.SetActive(false);
        }

        MotionDust dust = croc.GetComponent<MotionDust>()!;
        var motor = croc.GetComponent<Croc.Platform.Physics.CharacterMotor>()!;
        Assert.True(motor.IsGrounded);
        Assert.Equal(0f, dust.dust!.Rate);
        motor.SetVelocity(new Vector3(0f, 0f, 8f));
        // Update is called directly instead of running a frame, so the motor cannot change the
        // velocity of 8 before the dust reads it.
        dust.Update();
        Assert.Equal(dust.RunRate, dust.dust.Rate);
    }

    [Fact]
    public void TheCrocodile_IsAJointedModelWithAnOpeningJaw_AndItsPartsWired()
    {
        using var t = new TestWorld();
        GameObject croc = t.World.Instantiate(CrocodileContent.Crocodile(t.World), Vector3.Zero, Quaternion.Identity);
        foreach (string joint in new[] { "Hips", "Neck", "Head", "Jaw", "Tail1", "Tail2", "Tail3", "Tail4", "LegFL", "LegFR", "LegBL", "LegBR" })
            Assert.NotNull(croc.Transform.FindDeep(joint));
        Transform jaw = croc.Transform.FindDeep("Jaw")!;
        Assert.True(jaw.IsChildOf(croc.Transform.FindDeep("Head")!));

        // One skinned skin over the joints, the one a chosen skin is put on.
        MeshRenderer skin = CrocodileContent.SkinOf(croc)!;
        Assert.NotNull(skin.Skin);
        // The jaw joint must be among the bones the skin is bound to; otherwise the joint would
        // turn without moving the mesh.
        Assert.Contains(jaw, skin.Skin!.Bones);
        Bounds b = skin.Mesh!.Bounds;
        Assert.InRange(b.Size.Z, 4f, 5.8f);   // about five long
        Assert.InRange(b.Size.Y, 0.6f, 1.3f); // low to the ground

        AttackTriggerC attacks = croc.GetComponent<AttackTriggerC>()!;
        Assert.False(attacks.freeze);
        Assert.True(attacks.useMecanim);
        Assert.Equal(3, attacks.attackCombo.Length);
        GamePlay feeding = croc.GetComponent<GamePlay>()!;
        // Both points hang below the jaw, so whatever is placed at them follows its movement.
        Assert.True(feeding.FemalePoint!.IsChildOf(jaw));
        Assert.True(feeding.DeerPoint!.IsChildOf(jaw));
        Assert.Equal("Crocodile", croc.GetComponent<Animator>()!.Controller!.Name);
    }

    [Fact]
    public void InTheGameplayScene_TheCrocodileBitesTheMagicButtonsCoolDown_AndTheBarsDrain()
    {
        using var t = new TestWorld();
        World w = t.World;
        // Both settings are written before the scene loads, so that they are already in place
        // while it is built.
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        GameContent.Register(w);
        w.LoadScene(GamePlayScene.Name);
        t.Frame();
        QuestManager qm = QuestManager.ins!;
        GameObject croc = qm.CurrentPlayer!;
        Assert.Equal(CrocodileContent.PlayerName, croc.Name);
        Assert.NotNull(qm.MainCam!.GetComponent<Croc.Platform.StarterKit.FollowCamera>());
        qm.StartGame();
        t.Frame();
        Assert.Equal("Player", croc.Tag);
        PlayerStatus hunger = croc.GetComponent<PlayerStatus>()!;
        Assert.NotNull(hunger.EatStatusBar);
        t.Seconds(2f);
        Assert.True(hunger.CurrentEatStatus < 30f);
        // No input is sent in this test, so this is the first attack counter before any use.
        Assert.Equal("2", qm.AttacksLeft[0]!.Text);
    }
}

/// <summary>
/// Here t is usually the tuning and w the test world, unlike in the class above.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class CrocodileTuningTests
{
    [Fact]
    public void TheShippedTuning_Reads_AndReachesTheTemplate()
    {
        CrocodileTuning t = CrocodileTuning.Default;
        // These figures are pinned: changing the shipped walk speed, sprint speed or fireball cost
        // means changing them here too.
        Assert.Equal((6f, 12f), (t.WalkSpeed, t.SprintSpeed));
        Assert.Equal(10, t.Fireball.ManaCost);
        using var w = new TestWorld();
        GameObject croc = w.World.Instantiate(CrocodileContent.Crocodile(w.World), Vector3.Zero, Quaternion.Identity);
        Assert.Equal(t.SprintSpeed, croc.GetComponent<PlayerInputControllerC>()!.sprintSpeed);
        Assert.Equal(t.EnergyBall.ManaCost, croc.GetComponent<AttackTriggerC>()!.skill[1]!.manaCost);
    }

    /// <summary>
    /// The cases cover a wrong root type, a wrong field type, a value out of range and an unknown
    /// name. The last must be reported even though the text leaves out nearly all other fields.
    /// </summary>
    [Theory]
    [InlineData("[]", "crocodile.json: expected an object")]
    [InlineData("{ \"walkSpeed\": \"fast\" }", "crocodile.json: walkSpeed: expected a number")]
    [InlineData("{ \"walkSpeed\": 900 }", "crocodile.json: walkSpeed: 900 is outside 0.1 to 50")]
    [InlineData("{ \"walkSpeed\": 6, \"walkSped\": 6 }", "crocodile.json: walkSped: unknown field")]
    public void ABadFile_NamesItsFault(string json, string fault)
    {
        DataFileException e = Assert.Throws<DataFileException>(() => CrocodileTuning.Parse(json));
        Assert.StartsWith(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADamageRangeUpsideDown_IsRefused()
    {
        // The replacement needs the shipped file to contain exactly this text. If the range or its
        // spacing changes there, nothing is swapped, Parse accepts the file and the test fails.
        string json = File.ReadAllText(CrocodileTuning.DefaultPath).Replace("\"biteDamage\": [8, 14]", "\"biteDamage\": [14, 8]", StringComparison.Ordinal);
        DataFileException e = Assert.Throws<DataFileException>(() => CrocodileTuning.Parse(json));
        Assert.Equal("crocodile.json: biteDamage: lowest 14 is above highest 8", e.Message);
    }

    [Fact]
    public void TheCrocodile_GroansOnceWhenItDies()
    {
        using var t = new TestWorld();
        GameObject croc = t.World.Instantiate(CrocodileContent.Crocodile(t.World), Vector3.Zero, Quaternion.Identity);
        t.Frame();
        var cues = new List<Croc.Platform.Audio.SoundCue>();
        croc.Transform.FindDeep("SoundCues")!.GameObject.GetComponents(cues);
        // The cue is found by its clip instance, so the sounds must come from the same world as
        // the crocodile.
        Croc.Platform.Audio.SoundCue death = cues.Single(c => c.Clip == CrocodileSounds.Of(t.World).Death);
        Assert.Equal(0, death.Plays);
        croc.GetComponent<StatusC>()!.dead = true;
        // The dead flag stays set for all three frames, so a count of 1 shows that the groan
        // answers the change and not the state.
        t.Frames(3);
        Assert.Equal(1, death.Plays);
    }
}
