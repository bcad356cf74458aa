/*
 * Checks the creature roster and the objects made from it. CreatureRoster parses and validates the
 * entries, and CreatureContent turns a name into something World.Instantiate can place, with
 * components chosen by the entry's role. The tests cover both ends: exact messages for bad data,
 * then the tag, brain and clips of each built creature, and last the pet call and the corpse.
 */
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Storage;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class CreatureContentTests
{
    [Fact]
    public void TheRoster_HasEveryKindTheWorldNeeds()
    {
        // Only the listed names are required, so extra kinds pass, while renaming or removing one
        // of these fails with its name.
        CreatureRoster r = CreatureRoster.Default;
        foreach (string name in new[] { "Hyena", "Lion", "WildBoar", "Hunter", "Wasp", "LegendaryElephant", "Animal_Deer", "Hare", "Chicken", "Male_Villager", "Women_Villager", "Guy_Tourist", "ClanCroc", "PetLizard", "MateCroc", "KidCroc", "RivalCroc" })
            Assert.True(r.Contains(name), name);
        Assert.True(r["Hunter"].Rifle);
        Assert.True(r["Wasp"].Flying);
        Assert.True(r["LegendaryElephant"].Stability);
    }

    /// <summary>
    /// Fields are checked in a fixed order and the first fault ends the parse: the first row lacks
    /// nearly everything, yet only its role is reported. Indexes in the path count from 0, so the 2
    /// in [1,2,1] is colour[1]. Health is required of a hostile creature.
    /// </summary>
    [Theory]
    [InlineData("{\"creatures\": [{\"name\": \"X\", \"role\": \"monster\"}]}", "creatures.json: creatures[0].role: 'monster' is not one of hostile, prey, clan, pet, mate, kid, rival, insect")]
    [InlineData("{\"creatures\": [{\"name\": \"X\", \"role\": \"hostile\", \"body\": \"quad\", \"size\": 1, \"colour\": [1,1,1], \"accent\": [1,1,1], \"speed\": 2, \"health\": 5, \"atk\": 1, \"skill\": \"fire\"}]}", "creatures.json: creatures[0].skill: 'fire' is not one of poison, silence, stun, web, ice, brave")]
    [InlineData("{\"creatures\": [{\"name\": \"X\", \"role\": \"prey\", \"body\": \"quad\", \"size\": 9, \"colour\": [1,1,1], \"accent\": [1,1,1], \"speed\": 2}]}", "creatures.json: creatures[0].size: 9 is outside 0.1 to 5")]
    [InlineData("{\"creatures\": [{\"name\": \"X\", \"role\": \"hostile\", \"body\": \"quad\", \"size\": 1, \"colour\": [1,1,1], \"accent\": [1,1,1], \"speed\": 2}]}", "creatures.json: creatures[0].health: missing")]
    [InlineData("{\"creatures\": [{\"name\": \"X\", \"role\": \"prey\", \"body\": \"quad\", \"size\": 1, \"colour\": [1,2,1], \"accent\": [1,1,1], \"speed\": 2}]}", "creatures.json: creatures[0].colour[1]: 2 is outside 0 to 1")]
    [InlineData("[1, 2]", "creatures.json: expected an object")]
    public void ABadRoster_NamesItsFirstFault(string json, string fragment)
    {
        var e = Assert.Throws<DataFileException>(() => CreatureRoster.Parse(json));
        // The whole message is compared, despite the parameter's name, so any change of wording or
        // path format has to be made in the rows too.
        Assert.Equal(fragment, e.Message);
    }

    [Fact]
    public void EveryRosterCreature_BuildsWithItsBrainCapsuleAndClips()
    {
        using var t = new TestWorld();
        foreach (CreatureEntry entry in CreatureRoster.Default.Entries)
        {
            GameObject g = t.World.Instantiate(CreatureContent.Creature(t.World, entry.Name), new Vector3(0f, 50f, 0f), Quaternion.Identity);
            Assert.NotNull(g.GetComponent<CharacterCollider>());
            ClipAnimation clips = g.GetComponent<ClipAnimation>()!;
            // These clips are required of every body plan, whatever the role, so a new plan must
            // supply them all.
            foreach (string clip in new[] { CreatureModels.Idle, CreatureModels.Walk, CreatureModels.Run, CreatureModels.Attack0, CreatureModels.Hurt, CreatureModels.Death, CreatureModels.InMouth })
                Assert.NotNull(clips[clip]);
            // The role decides which brain the creature must carry, and for some roles the tag by
            // which others find it.
            switch (entry.Role)
            {
                case CreatureRole.Hostile:
                    Assert.Equal("Enemy", g.Tag);
                    Assert.NotNull(g.GetComponent<AIsetC>());
                    Assert.NotNull(g.GetComponent<PatrollingAiC>());
                    Assert.NotNull(g.GetComponent<StatusC>()!.deathBody);
                    Assert.True(g.GetComponent<AIsetC>()!.attackAnimation.Length > 0);
                    // A kind with a skill uses it: a hit that brings its state, or a buff.
                    if (entry.Skill != null) Assert.Contains(g.GetComponent<Croc.Platform.StarterKit.MonsterSkills>()!.Skills, k => k.Skill!.Name == "Skill_" + entry.Skill);
                    break;
                case CreatureRole.Prey:
                    Assert.Equal("Eatable", g.Tag);
                    Assert.NotNull(g.GetComponent<MyPatrollingAIScript>());
                    break;
                case CreatureRole.Clan or CreatureRole.Pet:
                    Assert.NotNull(g.GetComponent<AIfriendC>());
                    break;
                case CreatureRole.Mate or CreatureRole.Kid:
                    Assert.NotNull(g.GetComponent<FollowPlayer>());
                    break;
                case CreatureRole.Insect:
                    // Scenery until an insect quest's nest switches its catch volume on.
                    Assert.Equal("insect", g.Tag);
                    Assert.False(g.Transform.Find("Catch")!.GameObject.GetComponent<CapsuleCollider>()!.Enabled);
                    break;
                // Rival is the one role left for this arm. A role added later would land here too
                // and be required to have a RaceController until it gets its own case.
                default:
                    Assert.NotNull(g.GetComponent<RaceController>());
                    break;
            }
        }
        // Steps the world with the whole roster alive in it, so the creatures are run as well as
        // built.
        t.Frames(3);
    }

    [Fact]
    public void ThePetCall_BringsAPetLizardToItsCaster()
    {
        using var t = new TestWorld();
        GameObject croc = t.World.Create("Crocodile");
        croc.Tag = Tags.Player;
        // The call leaves the new pet in this component's pet field, so even this bare caster
        // needs one.
        AttackTriggerC attacks = croc.AddComponent<AttackTriggerC>();
        GameObject call = t.World.Instantiate(CreatureContent.PetCall(t.World), new Vector3(2f, 0f, 2f), Quaternion.Identity);
        // Names the caster before any frame runs; this is the object that must end up as the pet's
        // master.
        call.GetComponent<BulletStatusC>()!.Setting(5, 0, "Player", croc);
        t.Frames(2);
        Assert.NotNull(attacks.pet);
        Assert.Equal("PetLizard", attacks.pet!.Name);
        Assert.Same(croc, attacks.pet.GetComponent<AIfriendC>()!.master);
        // The call is spent once the pet is there: it must be gone within the same two frames.
        Assert.True(call.IsDestroyed);
    }

    [Fact]
    public void AHostileCorpse_IsAnEatableDeathBody()
    {
        using var t = new TestWorld();
        GameObject body = t.World.Instantiate(CreatureContent.Corpse(t.World, "Lion"), Vector3.Zero, Quaternion.Identity);
        // The tag and the name both matter to feeding: the meal tests find a carcass by the
        // DeathBody tag and a piece of its name, as Lion is in LionBody.
        Assert.Equal("DeathBody", body.Tag);
        Assert.Equal("LionBody", body.Name);
        Assert.NotNull(body.GetComponent<DestroyObjectC>());
    }
}
