/*
 * Checks the smaller aids around play: camera shake, drifting objects, named hit sounds, enemy
 * levels, the aim switch, the obstruction probe, clip choice and the run/walk caption. Most tests
 * build a small world, set the component's fields, advance frames and read the visible result; the
 * clip choice is called directly without a world. Some of the state is static, such as
 * SoundManager.ins and PlayerMecanimAnimationC.isRunning, so both classes share one test
 * collection.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Audio;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

/// <summary>
/// Tests in the same collection do not run in parallel with each other, which keeps one from
/// changing static game state under another.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class HudTests
{
    /// <summary>The largest sway and turn of the gameplay camera over a whole shake from this far away.</summary>
    private static (float Sway, float Turn) ShakeFrom(float distance, bool cameraShowing = true)
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        s.Frames(1);
        Transform cam = s.QM.MainCam!.Transform;
        // Starting from the origin with no rotation, the camera's position length is the sway
        // itself and its angles are the turn itself.
        cam.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        // Hidden before the shaker exists, so the shake meets a hidden camera from its first
        // frame.
        s.QM.MainCam.SetActive(cameraShowing);
        GameObject shaker = s.World.Create("Shaker", new Vector3(distance, 0f, 0f), Quaternion.Identity);
        shaker.AddComponent<CameraShake>();
        float sway = 0f, turn = 0f;
        // Keeps the peak of each measure over all 110 frames, because a shake swings back and its
        // last frame alone could read near zero.
        for (int i = 0; i < 110; i++)
        {
            s.Frames(1);
            sway = MathF.Max(sway, cam.Position.Length());
            Vector3 e = cam.EulerAngles;
            // The angles are wrapped first; otherwise a slight turn to the negative side, read as
            // 359 degrees, would count as a huge one.
            turn = MathF.Max(turn, MathF.Abs(Wrap(e.X)) + MathF.Abs(Wrap(e.Y)) + MathF.Abs(Wrap(e.Z)));
        }
        return (sway, turn);
    }

    /// <summary>
    /// Maps an angle above 180 to its negative equal, so 359 becomes -1 while 180 stays 180.
    /// </summary>
    private static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void CameraShake_WeakensWithDistance_AndStopsAtTheForceDistance()
    {
        (float nearSway, float nearTurn) = ShakeFrom(1f);
        (float halfSway, float halfTurn) = ShakeFrom(50f);
        (float farSway, float farTurn) = ShakeFrom(100f);
        Assert.True(nearSway > 0f && nearTurn > 0f);
        Assert.True(halfSway > 0f); // the sway is summed over frames, so only the turn shows the strength directly
        // At 50, half the distance at which the shake stops, the turn must still be visible but at
        // most three quarters of the turn at distance 1.
        Assert.InRange(halfTurn, 1e-5f, nearTurn * 0.75f);
        // Exactly zero, not merely small: at 100 the shake adds nothing to the camera.
        Assert.Equal(0f, farSway);
        Assert.Equal(0f, farTurn);
    }

    [Fact]
    public void CameraShake_DoesNotPlayWhileTheGameplayCameraIsHidden()
    {
        (float sway, float turn) = ShakeFrom(1f, cameraShowing: false);
        Assert.Equal(0f, sway);
        Assert.Equal(0f, turn);
    }

    [Fact]
    public void Move_VisitsItsPointsInOrder_ThenRestsOnTheFirst()
    {
        using var t = new TestWorld();
        GameObject g = t.World.Create("Drifter");
        Move m = g.AddComponent<Move>();
        m.points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 1) };
        m.orients = new[] { Vector3.Zero };
        m.accuracy = 0.01f;
        var targets = new List<Vector3>();
        for (int i = 0; i < 3000; i++)
        {
            t.Frame();
            // Records a target only when it changes, so the list holds the order of visits and not
            // one entry per frame.
            if (targets.Count == 0 || targets[^1] != m.targetPos) targets.Add(m.targetPos);
        }
        // The object starts on the first point, so it heads for the second one first. The first
        // point appears once, at the end; if the route began again, the second would be listed
        // twice.
        Assert.Equal(new[] { m.points[1], m.points[2], m.points[0] }, targets);
        Assert.True(Vector3.DistanceSquared(g.Transform.Position, m.points[0]) < 0.01f);
    }

    [Theory]
    [InlineData("palm tree", true)]
    [InlineData("Rock", false)]
    public void PlaySound_PlaysOnlyForANameOfAGroup(string name, bool plays)
    {
        using var t = new TestWorld();
        GameObject g = t.World.Create("Sounds");
        g.AddComponent<AudioSource>();
        SoundManager sm = g.AddComponent<SoundManager>();
        var clip = AudioClip.Synthesize("thud", 0.2f, static x => MathF.Sin(x * 400f));
        // All groups share one clip, so the test depends only on whether the name matches some
        // group, not on which one.
        sm.GrassSound = sm.TreeSound = sm.WoodSound = sm.MetalSound = sm.BuildingHitSound = sm.CarHitSound = clip;
        // After this frame the manager has registered itself as the static instance checked below.
        t.Frame();
        Assert.Same(sm, SoundManager.ins);
        sm.PlaySound(name);
        Assert.Equal(plays ? 1 : 0, t.World.Audio.PlayingCount);
    }

    [Fact]
    public void HealthBar1_GivesALevelBelowTheMaximum_AndScalesTheCreature()
    {
        using var t = new TestWorld();
        var seen = new HashSet<int>();
        // Forty creatures are made so that each of the four possible levels has many chances to
        // turn up; the last assertion expects to have seen them all.
        for (int i = 0; i < 40; i++)
        {
            GameObject g = t.World.Create("Lion" + i);
            StatusC st = g.AddComponent<StatusC>();
            st.maxHealth = 100;
            HealthBar1 bar = g.AddComponent<HealthBar1>();
            bar.MaxLevel = 5;
            t.Frame();
            // MaxLevel itself is excluded, so 5 gives levels 1 to 4.
            Assert.InRange(bar.level, 1, 4);
            // Each level adds 10 to the base of 100, so level 3 gives 130 health, filled to the
            // top, and an attack of 3.
            Assert.Equal(100 + 10 * bar.level, st.maxHealth);
            Assert.Equal(st.maxHealth, st.health);
            Assert.Equal(bar.level, st.atk);
            seen.Add(bar.level);
        }
        Assert.Equal(4, seen.Count);
    }
}

[Collection(GameStaticsProbe.Collection)]
public sealed class CameraAidTests
{
    [Fact]
    public void PressingPTwice_ReturnsToTheStartingAimAndCamera()
    {
        using var rig = new BiteRig();
        GameObject cam = rig.World.Create("Cam");
        var follow = cam.AddComponent<Croc.Platform.StarterKit.FollowCamera>();
        follow.LookTarget = rig.Croc.Transform;
        follow.LookHeight = 1.6f;
        // The camera and zoom point are wired before the aim switch has its first frame, and the
        // follow camera already holds the target and height that must come back later.
        rig.Attack.Maincam = cam.Transform;
        rig.Attack.cameraZoomPoint = rig.World.Create("Zoom", rig.Croc.Transform).Transform;
        SwitchAimModeC aim = rig.Croc.AddComponent<SwitchAimModeC>();
        rig.T.Frame();
        // The key press only takes effect in the next frame, where the switch moves the camera to
        // the zoom point, lowers the look height to 1.2 and locks on.
        rig.World.Input.TapKey(Croc.Platform.Input.KeyCode.P);
        rig.T.Frame();
        Assert.Equal(AimType.Raycast, rig.Attack.aimingType);
        Assert.Same(rig.Attack.cameraZoomPoint, follow.LookTarget);
        Assert.Equal(1.2f, follow.LookHeight);
        Assert.True(follow.LockOn);
        // The way back goes through SwitchMode directly and takes effect at once, with no frame in
        // between.
        aim.SwitchMode();
        Assert.Equal(AimType.Normal, rig.Attack.aimingType);
        Assert.Same(rig.Croc.Transform, follow.LookTarget);
        Assert.Equal(1.6f, follow.LookHeight);
        Assert.False(follow.LockOn);
    }

    [Fact]
    public void ObstructionDetector_WithNoTags_NeverBlocks_AndPullingBackNeverBlocks()
    {
        using var t = new TestWorld();
        GameObject wall = t.World.Create("Wall", new Vector3(0f, 0.5f, 0.6f), Quaternion.Identity);
        wall.Tag = Tags.Wall;
        // The wall is 0.2 thick around z = 0.6, so its near face is 0.5 in front of the eye, and
        // it spans heights 0 to 1 around the eye's 0.5.
        wall.AddComponent<Croc.Platform.Physics.BoxCollider>().Size = new Vector3(4f, 1f, 0.2f);
        GameObject points = t.World.Create("Points");
        t.World.Create("Eye", new Vector3(0f, 0.5f, 0f), Quaternion.Identity, points.Transform);
        ObstructionDetector d = points.AddComponent<ObstructionDetector>();
        t.Frames(2);
        Assert.Equal("ObstructionPointsParent", points.Name);
        // The wall is within reach, but with no tags listed nothing counts as an obstacle.
        Assert.False(d.isBiengObstructed(1f));
        d.obstacleTags = new[] { Tags.Wall };
        Assert.True(d.isBiengObstructed(1f));
        Assert.False(d.isBiengObstructed(-1f));
        // A reach of 0.3 ends before the wall's face at 0.5, so even the tagged wall no longer
        // blocks.
        d.obstructionDistance = 0.3f;
        Assert.False(d.isBiengObstructed(1f));
    }

    /// <summary>
    /// The first two rows push forward harder than sideways and still get a side clip, so sideways
    /// is decided first. The others sit at the edges: 0.1 sideways is too little to count, and -0.1
    /// backwards is still idle.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.9f, "right")]
    [InlineData(-0.2f, 0.9f, "left")]
    [InlineData(0.05f, 0.5f, "run")]
    [InlineData(0.1f, -0.3f, "back")]
    [InlineData(0.09f, -0.1f, "idle")]
    public void ClipMode_PicksTheMovementClip_SidewaysFirst(float h, float v, string clip)
    {
        var a = new PlayerAnimationC
        {
            idle = new("idle", 1f, Croc.Platform.Animation.WrapMode.Loop),
            run = new("run", 1f, Croc.Platform.Animation.WrapMode.Loop),
            back = new("back", 1f, Croc.Platform.Animation.WrapMode.Loop),
            left = new("left", 1f, Croc.Platform.Animation.WrapMode.Loop),
            right = new("right", 1f, Croc.Platform.Animation.WrapMode.Loop),
        };
        Assert.Equal(clip, a.PickMovementClip(h, v)!.Name);
    }

    [Fact]
    public void RunWalkCaption_AndTheSuperCancel_FollowWhatThePlayerIsDoing()
    {
        using var t = new TestWorld();
        World w = t.World;
        // The flag is static and outlives a world, so it is set to a known value before the
        // caption first reads it.
        PlayerMecanimAnimationC.isRunning = false;
        GameObject runWalk = w.Create("RunWalkBtn");
        Croc.Platform.UI.Label caption = w.Create("Label", runWalk.Transform).AddComponent<Croc.Platform.UI.Label>();
        w.Localization.SetText("English", RunWalkCaption.RunTerm, "Run (R)");
        w.Localization.SetText("English", RunWalkCaption.WalkTerm, "Walk (R)");
        w.Localization.SetTerm(caption, RunWalkCaption.RunTerm);
        // The component is given no reference to the label, which is a child of its object and
        // already carries the run term.
        runWalk.AddComponent<RunWalkCaption>();
        HitOnpoint super = w.Create("Super").AddComponent<HitOnpoint>();
        super.Enabled = false;
        GameObject cancel = w.Create("Cancel");
        cancel.SetActive(false);
        // The watcher sits on an object of its own, not on the cancel button that it shows and
        // hides.
        w.Create("SuperAttackCancel").AddComponent(new ShowWhileSelecting { super = super, cancel = cancel });
        try
        {
            t.Frame();
            Assert.Equal("Run (R)", caption.Text);
            Assert.False(cancel.ActiveSelf);

            PlayerMecanimAnimationC.isRunning = true;
            super.GetTarget = true;
            t.Frame();
            Assert.Equal("Walk (R)", caption.Text);
            Assert.True(cancel.ActiveSelf);

            // Switching both back shows that the caption and the button follow the state in both
            // directions and do not just react once.
            PlayerMecanimAnimationC.isRunning = false;
            super.GetTarget = false;
            t.Frame();
            Assert.Equal("Run (R)", caption.Text);
            Assert.False(cancel.ActiveSelf);
        }
        finally
        {
            // Runs even when an assertion fails, so a running player does not leak into later
            // tests.
            PlayerMecanimAnimationC.isRunning = false;
        }
    }
}
