using System.Numerics;
using Croc.Autoplay;
using Croc.Content.Player;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.StarterKit;

namespace Croc.Desktop.Tests;

/// <summary>
/// The autoplay pilot against one hostile creature on the training ground, headless at a fixed step and seed:
/// the same fight with and without its dodging, the creature placed in front of the crocodile and facing it.
/// </summary>
public sealed class AutoplayDodgeTests
{
    private const float Step = 0.02f;

    private sealed record Fight(int Taken, int Dealt, int Dodges);

    /// <summary>
    /// Plays <paramref name="seconds"/> of the fight; with <paramref name="skill"/> the creature is made to use
    /// its kind's skill on the second frame (what it does now and then on its own), so the fight opens with it.
    /// </summary>
    private static Fight Play(string creature, float distance, bool skill, bool dodge, float seconds)
    {
        GameStatics.Reset();
        var w = new World(new WorldOptions { Seed = 7, Systems = EngineSystems.Full });
        try
        {
            w.Settings.SetInt(SettingsKeys.Tutorial, 1);
            w.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
            PlayerControls.Define(w.Input.Bindings);
            w.Scenes.Add(TrainingGround.Name, world => TrainingGround.Build(world));
            w.LoadScene(TrainingGround.Name);
            var host = new Host(w, Step);
            host.RunFrames(30);
            QuestManager qm = QuestManager.ins.LiveIn(w)!;
            GameObject croc = qm.CurrentPlayer!;
            Vector3 at = croc.Transform.Position;
            Vector3 ahead = Vector3.Normalize(new Vector3(croc.Transform.Forward.X, 0f, croc.Transform.Forward.Z));
            Vector3 ground = new(at.X + ahead.X * distance, 0f, at.Z + ahead.Z * distance);
            // Named for the ground's quest target, so the pilot goes for it from any distance.
            GameObject foe = Placeables.CreatureAt(w, creature, ground, null, "Lion " + creature);
            foe.Transform.Rotation = MathX.LookRotation(-ahead);
            StatusC me = croc.GetComponent<StatusC>()!;
            StatusC it = foe.GetComponent<StatusC>()!;
            var pilot = new QuestPilot(w, w.Pointer, 3) { Dodge = dodge };
            int taken = 0, dealt = 0;
            int myLast = me.health, itLast = it.health;
            for (int f = 0; f < (int)(seconds / Step) && !me.dead && !it.dead; f++)
            {
                if (skill && f == 2)
                {
                    MonsterSkills kit = foe.GetComponent<MonsterSkills>()!;
                    kit.Activate(kit.Skills[^1]);
                }
                pilot.Drive(qm, Step, confirmOnly: false);
                host.RunFrame(Step);
                taken += Math.Max(0, myLast - me.health);
                dealt += Math.Max(0, itLast - it.health);
                myLast = me.health;
                itLast = it.health;
            }
            return new Fight(taken, dealt, pilot.Dodges);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Theory]
    // A hunter at its shooting distance: its aimed shots come every couple of seconds.
    [InlineData("Hunter", 13f, false, 6f)]
    // Far off, it walks in firing its long shots.
    [InlineData("Hunter", 26f, false, 8f)]
    // A rhino's stunning charge wound up from the edge of its reach, with its bites after.
    [InlineData("Rhino", 5f, true, 1.5f)]
    public void Dodging_WhatTheCreatureShowsComing_CostsTheCrocodileLess(string creature, float distance, bool skill, float seconds)
    {
        Fight standing = Play(creature, distance, skill, dodge: false, seconds);
        Fight dodging = Play(creature, distance, skill, dodge: true, seconds);
        string both = $"{creature}: without dodging {standing}, dodging {dodging}";
        Assert.True(standing.Taken > 0, both);
        Assert.True(dodging.Dodges > 0, both);
        Assert.True(dodging.Taken < standing.Taken, both);
    }

    [Fact]
    public void TheDodgingPilot_StillKillsAHunter()
    {
        Fight dodging = Play("Hunter", 13f, skill: false, dodge: true, seconds: 8f);
        Assert.True(dodging.Dealt >= 50, $"{dodging}");
    }
}
