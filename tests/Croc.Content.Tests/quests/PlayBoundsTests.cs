/*
 * Plays the gameplay and training scenes with simulated keys and checks where the crocodile ends
 * up. Play loads a scene, starts it and wraps the world in a QuestPlay, which holds keys and walks
 * to points; frames then advance the simulation and the tests read positions, health and the
 * respawn count. The last test builds its own world, because it has to pass through the tutorial
 * and briefing by tapping their buttons.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>What the crocodile meets in play: creatures are solid, a close bite hits, the world has edges and a floor.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class PlayBoundsTests
{
    /// <summary>
    /// The world comes back inside the tuple, so the caller must dispose it; each test wraps T in a
    /// using block for that.
    /// </summary>
    private static (TestWorld T, QuestManager Qm, QuestPlay Play) Play(string scene = GamePlayScene.Name)
    {
        var t = new TestWorld();
        t.World.Settings.SetInt("Tutorial", 1);
        GameContent.Register(t.World);
        t.World.LoadScene(scene);
        t.Frame();
        QuestManager qm = QuestManager.ins!;
        qm.StartGame();
        t.Frames(2);
        return (t, qm, new QuestPlay(t));
    }

    [Fact]
    public void WalkingIntoACreature_StopsAtItsSide_AndABiteFromThereHits()
    {
        (TestWorld t, QuestManager _, QuestPlay play) = Play();
        using (t)
        {
            var found = new List<GameObject>();
            t.World.FindAllWithTag(Tags.Enemy, found);
            // Picks the nearest active enemy that has a StatusC, since the bite is judged by its
            // health; First throws if there is none.
            GameObject lion = found.Where(g => g.ActiveInHierarchy && g.GetComponent<StatusC>() != null)
                .OrderBy(g => Vector3.Distance(g.Transform.Position, play.Croc.Transform.Position)).First();
            Assert.True(play.WalkTo(lion.Transform.Position, 3f));
            // Push on into it for two seconds.
            Vector3 lionAt = lion.Transform.Position;
            for (int i = 0; i < 100; i++)
            {
                // Measured anew each frame to steer at the lion's starting point. An angle of 5
                // holds D, -5 holds A, and 1 holds neither, so the crocodile does not swing from
                // side to side.
                float angle = QuestPlay.SignedAngle(play.Croc.Transform.Forward, lionAt - play.Croc.Transform.Position);
                play.Hold(KeyCode.D, angle > 2f);
                play.Hold(KeyCode.A, angle < -2f);
                play.Hold(KeyCode.W, true);
                t.Frame();
            }
            play.Release();
            Vector3 to = lionAt - play.Croc.Transform.Position;
            // Height is dropped so that a slope or a tall body does not pass for distance kept on
            // the ground.
            to.Y = 0f;
            Assert.True(to.Length() > 1.2f, $"the crocodile walked into the lion ({to.Length():0.00} apart)");
            StatusC stats = lion.GetComponent<StatusC>()!;
            // Read just before the bite, so earlier changes of health do not count.
            int before = stats.health;
            play.Hold(KeyCode.F, true);
            t.Seconds(0.6f);
            play.Release();
            Assert.True(stats.health < before, $"a bite at close range missed ({to.Length():0.00} apart, croc {play.Croc.Transform.Position} fwd {play.Croc.Transform.Forward}, lion {lion.Transform.Position}, bites {play.Croc.GetComponent<AttackTriggerC>()!.c})");
        }
    }

    [Fact]
    public void TheGroundsEdge_HoldsTheCrocodileIn()
    {
        (TestWorld t, QuestManager _, QuestPlay play) = Play(Croc.Content.Player.TrainingGround.Name);
        using (t)
        {
            PlayArea bounds = play.Croc.GetComponent<PlayArea>()!;
            // An area with no real width would hold the crocodile still and make the edge check
            // pass for the wrong reason.
            Assert.True(bounds.max.X > bounds.min.X + 10f, $"{bounds.min} to {bounds.max}");   // the training ground's floor, a few units in
            // Walk west for long enough to cross the whole ground twice.
            Assert.True(play.WalkTo(new Vector3(-2000f, 0f, 0f), 1f, maxFrames: 2500) == false);
            Vector3 p = play.Croc.Transform.Position;
            Assert.Equal(bounds.min.X, p.X, 0.01f);
            // Being held at the edge must not lift the crocodile or drop it through the floor.
            Assert.InRange(p.Y, -0.5f, 3f);
        }
    }

    [Fact]
    public void FallingBelowTheGround_PutsTheCrocodileBackWhereItLastStood()
    {
        // The training ground: a floor to fall through (a rolling terrain holds a character up by itself).
        (TestWorld t, QuestManager _, QuestPlay play) = Play(Croc.Content.Player.TrainingGround.Name);
        using (t)
        {
            play.Hold(KeyCode.W, true);
            t.Seconds(1f);
            play.Release();
            // The pause lets the walk come to rest, so the position read next is the one the
            // crocodile last stood on.
            t.Seconds(0.5f);
            Vector3 stood = play.Croc.Transform.Position;
            // Keeps x and z and changes the height alone, so the return has to restore the height
            // without moving it sideways.
            play.Croc.Transform.Position = new Vector3(stood.X, -40f, stood.Z);
            t.Frames(2);
            PlayArea bounds = play.Croc.GetComponent<PlayArea>()!;
            Assert.Equal(1, bounds.respawns);
            Assert.True(Vector3.Distance(stood, play.Croc.Transform.Position) < 0.5f, $"back at {play.Croc.Transform.Position}, stood at {stood}");
            t.Seconds(1f);
            Assert.True(play.Croc.Transform.Position.Y > -1f);
            // Still one after another second: a second respawn would mean it was put back
            // somewhere it falls from again.
            Assert.Equal(1, bounds.respawns);
        }
    }

    [Fact]
    public void StandingStill_AfterTheTutorialAndTheBriefing_TheCrocodileStaysWhereItIs()
    {
        // Runs with the full engine systems and a fixed seed, and leaves the tutorial setting
        // unwritten so that its panel opens.
        using var t = new TestWorld(new WorldOptions { Systems = EngineSystems.Full, Seed = 1 });
        World w = t.World;
        GameContent.Register(w);
        w.LoadScene(GamePlayScene.Name);
        t.Seconds(0.3f);
        // The button's rectangle is valid after a layout, and the tap is aimed at its centre. The
        // same is done again for the briefing, which opens later.
        w.Ui.Layout();
        w.Pointer.Tap(9, w.Find("PopUpCanvas/Tutorial/Skip")!.GetComponent<Croc.Platform.UI.RectTransform>()!.ScreenRect.Center);
        t.Seconds(2.2f);
        w.Ui.Layout();
        w.Pointer.Tap(9, w.Find("PopUpCanvas/Briefing/Ok")!.GetComponent<Croc.Platform.UI.RectTransform>()!.ScreenRect.Center);
        GameObject croc = QuestManager.ins!.Player[0]!;
        // Taken right after the tap that closes the briefing, so a drift caused by that tap is
        // measured too.
        Vector3 start = croc.Transform.Position;
        t.Seconds(4f);
        Vector3 moved = croc.Transform.Position - start;
        // Settling onto the ground may change the height, so movement is judged on the level
        // alone.
        moved.Y = 0f;
        Assert.True(moved.Length() < 0.05f, $"the crocodile went {moved.Length():0.00} units by itself");
    }
}
