/*
 * Drives the player's movement through a small simulated world: a floor, a crocodile with a
 * collider and motor, and the input component that turns stick and button state into motor
 * requests. Each test sets axes or buttons, advances the world by frames or seconds, then reads
 * the motor, the input component or the crocodile's height. Nothing reacts until time is advanced,
 * so the order of press, step and release matters. The constructor builds the scene afresh for
 * each case, and Dispose takes it down.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

/// <summary>
/// Sharing a collection keeps xUnit from running these tests in parallel with others in it, which
/// matters because the running flag used below is static and not part of the test's world.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class MovementTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly GameObject _croc;
    private readonly PlayerInputControllerC _input;
    private readonly CharacterMotor _motor;

    public MovementTests()
    {
        // The box is one unit high and centred at -0.5, so its top lies at y = 0. The collider's
        // centre at 0.6 is half its height of 1.2, putting the feet at the object's own position.
        // The half second at the end lets the crocodile drop the last 0.1 onto the floor, so tests
        // begin grounded.
        World w = _t.World;
        GameObject ground = w.Create("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        _croc = w.Create("Croc", new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        CharacterCollider cc = _croc.AddComponent<CharacterCollider>();
        cc.Height = 1.2f;
        cc.Radius = 0.5f;
        cc.Center = new Vector3(0f, 0.6f, 0f);
        _motor = _croc.AddComponent<CharacterMotor>();
        _input = _croc.AddComponent<PlayerInputControllerC>();
        _input.doubleJump = true;
        _t.Seconds(0.5f);
    }

    public void Dispose()
    {
        _t.World.Input.ReleaseAll();
        _t.Dispose();
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void TheStick_AsksTheMotorForTheSquareOfItsPush(float v, float length)
    {
        // A quarter turn makes the crocodile's forward the world's X axis, so the sign check on X
        // also shows that the request follows its facing: -0.5 gives length 0.25 pointing
        // backwards.
        _croc.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        _t.World.Input.SetAxis("Vertical", v);
        _t.World.Input.SetAxis("Horizontal", 0.8f); // sideways input asks for nothing
        _t.Frame();
        Assert.Equal(length, _motor.InputMoveDirection.Length(), 4);
        if (length > 0f) Assert.Equal(MathF.Sign(v), MathF.Sign(_motor.InputMoveDirection.X));
    }

    [Theory]
    [InlineData(true, 0.6f, 12f)]
    [InlineData(true, 0.4f, 6f)]
    [InlineData(false, 0.9f, 6f)]
    public void Running_LetsTheMotorSprint_WithAtLeastHalfAPush(bool running, float v, float expected)
    {
        PlayerMecanimAnimationC.isRunning = running;
        _t.World.Input.SetAxis("Vertical", v);
        _t.Frame();
        Assert.Equal(expected, _motor.MaxForwardSpeed);
    }

    [Fact]
    public void ASecondJumpInTheAir_LiftsOnce_UntilTheCrocodileLands()
    {
        Assert.True(_motor.IsGrounded);
        _t.World.Input.SetButton("Jump", true);
        _t.Frames(2);
        _t.World.Input.SetButton("Jump", false);
        _t.Frames(8);
        Assert.False(_motor.IsGrounded);
        float before = _croc.Transform.Position.Y;
        _t.World.Input.SetButton("Jump", true);
        _t.Frame();
        _t.World.Input.SetButton("Jump", false);
        Assert.True(_input.airJump);
        _t.Seconds(0.2f);
        // At 8 units a second, 0.2 seconds of lift gives about 1.6, so 1.2 leaves room for frame
        // rounding.
        Assert.True(_croc.Transform.Position.Y > before + 1.2f); // 8 units a second upwards
        _t.Seconds(0.1f);
        Assert.False(_input.airJump);
        // The lift is over but the crocodile is still in the air, so this press must not count:
        // the total stays at 1 until a landing clears airMove.
        _t.World.Input.SetButton("Jump", true);
        _t.Frame();
        _t.World.Input.SetButton("Jump", false);
        Assert.Equal(1, _input.DoubleJumps);

        _t.Seconds(3f);
        Assert.True(_motor.IsGrounded);
        Assert.False(_input.airMove);
        _t.World.Input.SetButton("Jump", true);
        _t.Frames(2);
        _t.World.Input.SetButton("Jump", false);
        _t.Frames(8);
        _t.World.Input.SetButton("Jump", true);
        _t.Frame();
        _t.World.Input.SetButton("Jump", false);
        Assert.Equal(2, _input.DoubleJumps);
    }

    [Fact]
    public void LeavingPlayDuringTheDoubleJumpsLift_DoesNotLeaveTheCrocodileRising()
    {
        _t.World.Input.SetButton("Jump", true);
        _t.Frames(2);
        _t.World.Input.SetButton("Jump", false);
        _t.Frames(8);
        _t.World.Input.SetButton("Jump", true);
        _t.Frame();
        _t.World.Input.SetButton("Jump", false);
        Assert.True(_input.airJump);

        _croc.SetActive(false); // a failure hides the crocodile mid-lift; its routine stops
        _t.Frames(2);
        _croc.SetActive(true);
        // The stopped routine can no longer end the lift itself, so the flag and the frozen
        // gravity have to be cleared another way, or the crocodile would never fall.
        Assert.False(_input.airJump);
        Assert.False(_motor.FreezeGravity);
        _t.Seconds(3f);
        Assert.True(_motor.IsGrounded);
    }

    [Fact]
    public void WithoutDoubleJump_OrWhilePaused_NothingMore()
    {
        _input.doubleJump = false;
        _t.World.Input.SetButton("Jump", true);
        _t.Frames(2);
        _t.World.Input.SetButton("Jump", false);
        _t.Frames(8);
        _t.World.Input.SetButton("Jump", true);
        _t.Frame();
        Assert.Equal(0, _input.DoubleJumps);

        // With time stopped, even a full push must leave the motor's requested direction at zero.
        _t.World.Clock.TimeScale = 0f;
        _t.World.Input.SetAxis("Vertical", 1f);
        _t.Frame();
        Assert.Equal(Vector3.Zero, _motor.InputMoveDirection);
        _t.World.Clock.TimeScale = 1f;
    }
}
