using System.Numerics;

namespace Croc.Game;

/// <summary>The arithmetic of the crocodile's stick, speeds and double jump, kept apart from the component.</summary>
public static class PlayerMoveRules
{
    /// <summary>Lift of the double jump in the crocodile's own frame, per unit of the forward stick.</summary>
    public const float LiftUp = 2f;
    public const float LiftScale = 4f;
    public const float DoubleJumpSeconds = 0.25f;

    /// <summary>
    /// The wanted move in the crocodile's own frame: straight ahead or straight back, its length the square of
    /// the push (half a push asks for a quarter of the speed), never longer than 1.
    /// </summary>
    public static Vector3 WantedDirection(float vertical)
    {
        if (vertical == 0f || !float.IsFinite(vertical)) return Vector3.Zero;
        float l = MathF.Abs(vertical);
        float m = MathF.Min(1f, l);
        return new Vector3(0f, 0f, MathF.Sign(vertical) * m * m);
    }

    /// <summary>Maximum forward speed: the sprint while running with the stick pushed at least halfway either way.</summary>
    public static float ForwardSpeed(bool isRunning, float vertical, float walkSpeed, float sprintSpeed) =>
        isRunning && (vertical >= 0.5f || vertical <= -0.5f) ? sprintSpeed : walkSpeed;

    /// <summary>Lift velocity during the double jump, in the crocodile's own frame.</summary>
    public static Vector3 LiftVelocity(float vertical) => new Vector3(0f, LiftUp, vertical) * LiftScale;

    /// <summary>
    /// Starts a double jump when none was used in this airborne phase. Returns false (nothing changes) when
    /// one was.
    /// </summary>
    public static bool TryBeginDoubleJump(ref bool airJump, ref bool airMove)
    {
        if (airMove) return false;
        airJump = true;
        airMove = true;
        return true;
    }

    /// <summary>Landing on ground below ends the airborne phase; returns whether it did.</summary>
    public static bool Land(ref bool airMove, bool groundBelow)
    {
        if (!airMove || !groundBelow) return false;
        airMove = false;
        return true;
    }
}
