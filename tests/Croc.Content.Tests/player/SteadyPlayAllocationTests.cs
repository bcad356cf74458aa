using System.Numerics;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// Play on the training ground, headless at a fixed step, allocates nothing once each activity has run once:
/// the first rounds build what a level builds once (the pools' copies, the texts of the bars, the physics
/// grid's cells along the path), the next must build nothing.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class SteadyPlayAllocationTests
{
    private const int Frames = 240;
    private const int WarmUpRounds = 4;

    public enum Activity
    {
        // The stick forward, the same path each round: input, motor, states, bars, follow camera, footsteps.
        Walking,

        // The bite key held at the training post: the combo and its lunges, damage objects, pop-ups, sparks.
        Biting,

        // Hit again and again: the reel, the hurt voice, the camera shake, the health bar's text and glide.
        BeingHurt,
    }

    [Theory]
    [InlineData(Activity.Walking)]
    [InlineData(Activity.Biting)]
    [InlineData(Activity.BeingHurt)]
    public void ARoundOfPlayOnceWarm_AllocatesNothing(Activity activity)
    {
        using var t = new TestWorld(1f / 60f, seed: 5);
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        PlayerControls.Define(w.Input.Bindings);
        w.Scenes.Add(TrainingGround.Name, world => TrainingGround.Build(world));
        w.LoadScene(TrainingGround.Name);
        t.Frames(65);
        GameObject croc = QuestManager.ins.LiveIn(w)!.CurrentPlayer!;
        Assert.NotNull(croc.GetComponent<HealthBarCanvasC>());

        for (int i = 0; i < WarmUpRounds; i++) Play(t, croc, activity);
        Assert.Equal(0L, AllocatedBy(() => Play(t, croc, activity)));
        if (activity == Activity.Biting) Assert.True(croc.GetComponent<AttackTriggerC>()!.BitesDelivered > 0);
    }

    private static long AllocatedBy(Action round)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        round();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Play(TestWorld t, GameObject croc, Activity activity)
    {
        TouchInput input = t.World.Input;
        StatusC stat = croc.GetComponent<StatusC>()!;
        AttackTriggerC attack = croc.GetComponent<AttackTriggerC>()!;
        switch (activity)
        {
            case Activity.Walking:
                croc.Transform.SetPositionAndRotation(new Vector3(60f, 0f, 60f), Quaternion.Identity);
                input.SetAxis(TouchInput.Vertical, 0.8f);
                t.Frames(Frames);
                input.SetAxis(TouchInput.Vertical, 0f);
                break;
            case Activity.Biting:
                croc.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                input.SetKey(KeyCode.A, true);
                t.Frames(Frames);
                input.SetKey(KeyCode.A, false);
                t.Frames(60); // the last combo ends
                break;
            case Activity.BeingHurt:
                for (int i = 0; i < Frames; i++)
                {
                    // Health down and up over the whole bar, so every text of it shows.
                    stat.health = Math.Max(1, stat.maxHealth - i % stat.maxHealth);
                    if (i % 20 == 0) attack.Flinch(Vector3.UnitX);
                    t.Frame();
                }
                stat.health = stat.maxHealth;
                t.Frames(150); // the shakes end
                break;
        }
    }
}
