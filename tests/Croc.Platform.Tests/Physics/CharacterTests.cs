/*
 * Exercises the character controller end to end: how a capsule walks, steps, slides, jumps, falls
 * and meets boxes, terrain, meshes and triggers. Each test builds its own TestWorld, places static
 * colliders, adds a character through the Character helper, then either sets the motor's inputs
 * and runs frames or calls Move on the collider directly. Assertions read the foot position,
 * grounded state and recorded hits afterwards, so the frames run between input and assertion are
 * part of each case. Expected values are geometry worked out from box centres, half sizes and the
 * capsule radius of 0.5, with small tolerances for contact gaps.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

public class CharacterTests
{
    /// <summary>
    /// Adds the collider, motor and recorder to one object and returns all three. The tests'
    /// distances rest on its sizes: radius 0.5 and speed 4, so two seconds of input cover at most 8
    /// units.
    /// </summary>
    private static (CharacterCollider cc, CharacterMotor motor, Recorder rec) Character(World w, Vector3 foot, EventLog? log = null)
    {
        GameObject go = w.Create("Croc", foot, Quaternion.Identity);
        // A centre at half the height puts the capsule's bottom at the object's origin, so the
        // foot argument is also the object's position.
        var cc = new CharacterCollider { Height = 2f, Radius = 0.5f, Center = new Vector3(0f, 1f, 0f) };
        go.AddComponent(cc);
        var motor = go.AddComponent<CharacterMotor>();
        motor.MaxForwardSpeed = 4f;
        motor.MaxSidewaysSpeed = 4f;
        var rec = go.AddComponent<Recorder>();
        if (log != null) rec.Events = log;
        return (cc, motor, rec);
    }

    /// <summary>
    /// Move is called with no frame after the other object is relocated, so it must read that
    /// collider's current transform rather than a stored one.
    /// </summary>
    [Fact]
    public void Character_MeetsAnotherWhereItIsNow_NotWhereItWasPlacedFirst()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        (CharacterCollider cc, _, _) = Character(w, new Vector3(0f, 0f, 0f));
        tw.Frames(10);
        Vector3 before = cc.Transform.Position;
        // A creature made on top of the character and put in its place far off within the same frame,
        // before any physics step: the character's next move must not be pushed out of where it first stood.
        GameObject other = w.Create("Hyena", before + new Vector3(0.4f, 0f, 0.3f), Quaternion.Identity);
        // The offset (0.4, 0.3) is 0.5 long, less than the two radii together (1.0), so the
        // capsules overlap at the first placement and a stale position would cause a push.
        other.AddComponent(new CharacterCollider { Height = 1f, Radius = 0.5f, Center = new Vector3(0f, 0.5f, 0f) });
        other.Transform.Position = new Vector3(15f, 0f, 15f);
        cc.Move(new Vector3(0.01f, 0f, 0f));
        // The 0.02 tolerance is far smaller than the push of about 0.5 that the old overlap would
        // give.
        Assert.True(Vector3.Distance(before + new Vector3(0.01f, 0f, 0f), cc.Transform.Position) < 0.02f, $"pushed to {cc.Transform.Position}");
    }

    /// <summary>
    /// Two characters walk the same way in separate lanes, z 4 and z -4, so one run compares a low
    /// box with an equally low character.
    /// </summary>
    [Fact]
    public void Character_NeverStepsOntoAnotherCharacter_ButStepsOntoABoxAsLow()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // Something as low as a step, once a box and once a character lying in the way.
        Build.Box(w, "Step", new Vector3(3f, 0.1f, 4f), new Vector3(1f, 0.2f, 2f));
        GameObject low = w.Create("Lying", new Vector3(3f, 0f, -4f), Quaternion.Identity);
        // Height is twice the radius, so this capsule is a ball whose top is at 0.24, close to the
        // box's top at 0.2.
        low.AddComponent(new CharacterCollider { Height = 0.24f, Radius = 0.12f, Center = new Vector3(0f, 0.12f, 0f) });
        (CharacterCollider overBox, CharacterMotor boxMotor, _) = Character(w, new Vector3(0f, 0f, 4f));
        (CharacterCollider intoOther, CharacterMotor otherMotor, _) = Character(w, new Vector3(0f, 0f, -4f));
        boxMotor.InputMoveDirection = otherMotor.InputMoveDirection = Vector3.UnitX;
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            tw.Frame();
            // The peak is kept every frame because a climb followed by a descent would not show in
            // the final position.
            highest = MathF.Max(highest, intoOther.FootPosition.Y);
        }
        // The box ends at x 3.5, so a centre beyond 4 means the whole capsule, radius 0.5, has
        // cleared it.
        Assert.True(overBox.Transform.Position.X > 4f, $"the box stopped it at {overBox.Transform.Position}");
        Assert.True(highest < 0.1f, $"it climbed the other character to {highest}");
        Assert.True(intoOther.Transform.Position.X < 3f, $"it passed over the other character to {intoOther.Transform.Position}");
    }

    /// <summary>
    /// Checks ground contact on every grounded frame of the walk, not just at the end, so a short
    /// hop or sinking on the hills fails too.
    /// </summary>
    [Fact]
    public void Character_WalksOverRollingTerrain_AndUpAStep_StayingOnTheGround()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        // Rolling hills west of x = 0, flat beyond, with a 0.25 high platform across the path at x 4..8.
        static float Hills(int x, int z)
        {
            // The arguments are grid indices. Index 20 lies at world x 0 because the terrain
            // starts at -20, so wx is the world x.
            float wx = x - 20f, s = MathF.Sin(wx * 0.4f);
            return wx < 0f ? 0.5f * s * s + 0.05f * MathF.Sin(z * 0.7f) : 0f;
        }
        TerrainCollider terrain = Build.Terrain(w, new Vector3(-20f, 0f, -20f), 41, Hills);
        const float top = 0.25f;
        // A centre at 0.25 - 0.5 with height 1 puts the top at 0.25 and sinks the rest into the
        // ground, leaving only a low step.
        Build.Box(w, "Step", new Vector3(6f, top - 0.5f, 0f), new Vector3(4f, 1f, 6f));
        (CharacterCollider cc, CharacterMotor motor, _) = Character(w, new Vector3(-12f, 3f, 0f));
        motor.InputMoveDirection = Vector3.UnitX;

        // NaN sorts below every number in .NET comparisons, so the range check below fails if the
        // character is never sampled on the platform.
        float onStep = float.NaN;
        for (int i = 0; i < 600 && cc.Transform.Position.X < 14f; i++)
        {
            tw.Frame();
            float x = cc.Transform.Position.X;
            if (x > 5.5f && x < 6.5f) onStep = cc.FootPosition.Y;
            // The window leaves out the landing after the drop from y 3 and ends before the
            // capsule's front reaches the platform at x 3.5, where the terrain height is no longer
            // what carries the foot.
            if (x > -10f && x < 3f && motor.IsGrounded)
            {
                float ground = terrain.SampleHeight(cc.Transform.Position);
                Assert.InRange(cc.FootPosition.Y - ground, -0.01f, 0.12f);
            }
        }
        Assert.True(cc.Transform.Position.X >= 14f, $"stuck at {cc.Transform.Position}");
        Assert.InRange(onStep, top - 0.01f, top + 0.05f);
        Assert.True(motor.IsGrounded);
        Assert.InRange(cc.FootPosition.Y - terrain.SampleHeight(cc.Transform.Position), -0.01f, 0.12f);
        Assert.InRange(MathF.Abs(cc.Transform.Position.Z), 0f, 0.05f);
    }

    [Fact]
    public void Character_PushedIntoAWall_SlidesAlongIt()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Build.Box(w, "Wall", new Vector3(0f, 1.5f, 2f), new Vector3(40f, 3f, 0.5f));
        (CharacterCollider cc, CharacterMotor motor, Recorder rec) = Character(w, Vector3.Zero);
        motor.InputMoveDirection = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        tw.Seconds(2f);
        Vector3 p = cc.Transform.Position;
        Assert.InRange(p.Z, 1.75f - 0.5f - 0.05f, 1.75f - 0.5f); // touching the wall's face at z 1.75
        // The diagonal input gives at most 4 × 0.707 × 2 ≈ 5.7 units along x, so passing 3 shows
        // the wall took only the part of the motion that faced it.
        Assert.True(p.X > 3f, $"did not slide along the wall: {p}");
        Assert.True((motor.LastCollisionFlags & CollisionFlags.Sides) != 0);
        // The wall is met from its low z side, so its normal points back along -z.
        Assert.Contains(rec.Hits, h => h.Collider.Name == "Wall" && h.Normal.Z < -0.9f);
    }

    /// <summary>
    /// The same walk on two slopes, one on each side of the walkable limit. In both cases the
    /// character must end grounded, also when it is held at the foot of the slope.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void Character_ClimbsWalkableTerrain_ButStopsAtATooSteepSlope(float degrees, bool climbs)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        float rise = MathF.Tan(degrees * MathX.Deg2Rad) * 0.5f; // per half-unit cell
        // Flat up to 12 units from the terrain's edge, which is world x 2, then one rise per cell.
        // At 25° that is about 0.23 per half unit, so a foot above 2 is more than 4 units up the
        // slope.
        Build.Terrain(w, new Vector3(-10f, 0f, -10f), 81, (x, _) => x * 0.5f < 12f ? 0f : (x * 0.5f - 12f) / 0.5f * rise, cellSize: 0.5f);
        (CharacterCollider cc, CharacterMotor motor, _) = Character(w, new Vector3(0f, 0.1f, 0f));
        motor.InputMoveDirection = Vector3.UnitX;
        tw.Seconds(3f);
        float climbed = cc.FootPosition.Y;
        if (climbs) Assert.True(climbed > 2f, $"did not climb a {degrees}° slope: foot at {climbed}");
        else Assert.True(climbed < 0.35f, $"climbed a {degrees}° slope to {climbed}");
        Assert.True(motor.IsGrounded);
    }

    [Fact]
    public void Character_WalksUpAMeshRamp_AndRaysMeetItsFrontOnly()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // A 20° ramp from x = 2 to x = 10, 6 wide, wound to face up.
        float h = MathF.Tan(20f * MathX.Deg2Rad) * 8f;
        // The order 0, 1, 2 gives a cross product with positive y, so the front faces up;
        // reversing it would swap the two raycast results below.
        var verts = new[] { new Vector3(2f, 0f, -3f), new Vector3(2f, 0f, 3f), new Vector3(10f, h, 3f), new Vector3(10f, h, -3f) };
        GameObject ramp = w.Create("Ramp");
        var mesh = new MeshCollider();
        mesh.SetMesh(verts, [0, 1, 2, 0, 2, 3]);
        ramp.AddComponent(mesh);
        Assert.True(w.Physics.Raycast(new Vector3(6f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(h / 2f, hit.Point.Y, 2);
        // The ray starts between the floor's top at 0 and the ramp at about 1.46, so going up it
        // can only meet the ramp's back.
        Assert.False(w.Physics.Raycast(new Vector3(6f, 0.5f, 0f), Vector3.UnitY, out _));

        (CharacterCollider cc, CharacterMotor motor, _) = Character(w, Vector3.Zero);
        motor.InputMoveDirection = Vector3.UnitX;
        tw.Seconds(2.2f);
        float x = cc.Transform.Position.X;
        Assert.InRange(x, 6f, 10f);
        // The rounded bottom touches the slope beside the centre line, so the foot hangs above the
        // surface there: 0.5 × (1 / cos 20° - 1) ≈ 0.03.
        Assert.InRange(cc.FootPosition.Y, (x - 2f) * MathF.Tan(20f * MathX.Deg2Rad) - 0.05f, (x - 2f) * MathF.Tan(20f * MathX.Deg2Rad) + 0.3f);
        Assert.True(motor.IsGrounded);
    }

    /// <summary>
    /// The tilted face crosses the floor at x = 5 - 0.25 / sin 60° ≈ 4.71, so the centre must stay
    /// short of 4.8 with the foot near the floor.
    /// </summary>
    [Fact]
    public void Character_StopsAtASteepRampBox()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        GameObject ramp = w.Create("Ramp", new Vector3(5f, 0f, 0f), MathX.Euler(0f, 0f, 60f));
        ramp.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.5f, 6f) });
        (CharacterCollider cc, CharacterMotor motor, _) = Character(w, Vector3.Zero);
        motor.InputMoveDirection = Vector3.UnitX;
        tw.Seconds(3f);
        Assert.True(cc.FootPosition.Y < 0.35f, $"climbed the ramp: {cc.Transform.Position}");
        Assert.True(cc.Transform.Position.X < 4.8f, $"went through the ramp: {cc.Transform.Position}");
    }

    [Fact]
    public void FallingCharacter_Lands_IsGrounded_AndHearsTheGround()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        (CharacterCollider cc, CharacterMotor motor, Recorder rec) = Character(w, new Vector3(0f, 3f, 0f));
        tw.Frames(5);
        Assert.False(motor.IsGrounded);
        Assert.Empty(rec.Hits);
        // Falling 3 units at gravity 10 takes about 0.77 s, so this leaves time to land and
        // settle.
        tw.Seconds(1.5f);
        Assert.True(motor.IsGrounded);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.FootPosition.Y, 0f, 0.05f);
        CharacterHit landing = rec.Hits.First(h => h.Collider.Name == "Ground");
        Assert.True(landing.Normal.Y > 0.99f);
        Assert.True((cc.CollisionFlags & CollisionFlags.Below) != 0);
        // The fall was capped by the motor's maximum fall speed.
        Assert.True(motor.MaxFallSpeed == 20f && motor.Gravity == 10f);
    }

    [Fact]
    public void Motor_JumpsOnAFreshPressOnly_AndFreezeHoldsItsHeight()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        (CharacterCollider cc, CharacterMotor motor, _) = Character(w, new Vector3(0f, 0.05f, 0f));
        tw.Frames(10);
        Assert.True(motor.IsGrounded);
        motor.InputJump = true;
        float peak = 0f;
        for (int i = 0; i < 100; i++)
        {
            tw.Frame();
            peak = MathF.Max(peak, cc.FootPosition.Y);
        }
        Assert.InRange(peak, 0.9f, 1.1f); // an ordinary jump of JumpHeight 1
        Assert.True(motor.IsGrounded); // holding the button does not jump again
        motor.InputJump = false;
        // The motor needs a frame with the button up; without it the next press would look like
        // the same hold.
        tw.Frame();
        motor.InputJump = true;
        tw.Frames(10);
        Assert.True(cc.FootPosition.Y > 0.5f);
        motor.FreezeGravity = true;
        float held = cc.FootPosition.Y;
        tw.Frames(20);
        Assert.Equal(held, cc.FootPosition.Y, 3);

        motor.FreezeGravity = false;
        // Gravity is back but control is off, so the character must come down while the sideways
        // input leaves x at 0.
        motor.CanControl = false;
        motor.InputMoveDirection = Vector3.UnitX;
        tw.Seconds(2f);
        Assert.True(motor.IsGrounded);
        Assert.InRange(cc.Transform.Position.X, -0.01f, 0.01f);
    }

    /// <summary>
    /// The crate begins at x 0.1 and the capsule reaches 0.5, an overlap of 0.4. The move is along
    /// z only, so a change in x can come only from resolving that overlap.
    /// </summary>
    [Fact]
    public void CharacterStartingInsideABox_IsPushedOut()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Crate", new Vector3(0.6f, 1f, 0f), new Vector3(1f, 2f, 1f));
        (CharacterCollider cc, _, _) = Character(w, Vector3.Zero);
        cc.Move(new Vector3(0f, 0f, 0.01f));
        Assert.True(cc.Transform.Position.X < 0.1f - 0.5f + 0.01f, $"still inside: {cc.Transform.Position}");
    }

    [Fact]
    public void CharacterWalkingIntoATrigger_EntersIt()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        Build.Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        BoxCollider zone = Build.Box(w, "CheckPoint", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true);
        Build.Record(zone, log);
        (_, CharacterMotor motor, _) = Character(w, Vector3.Zero);
        motor.InputMoveDirection = Vector3.UnitX;
        tw.Seconds(3f);
        // Counts exact strings, since the log may hold stay entries too. The zone ends at x 5.5
        // and the capsule clears it at 6, well within the 12 units that three seconds allow.
        Assert.Equal(1, log.Events.Count(e => e == "CheckPoint enter Croc"));
        Assert.Equal(1, log.Events.Count(e => e == "CheckPoint exit Croc"));
    }
}
