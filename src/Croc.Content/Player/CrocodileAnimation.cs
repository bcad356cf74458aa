/*
 * Builds the crocodile's motion: clips made of rotation and offset channels on named joints, and a
 * state machine that chooses among them. An instance makes its clips as it is constructed, and Of
 * keeps one instance in each world's library; Controller then wires those shared clips into a new
 * controller on each call. Movement, swimming, eating, death and revival follow parameters, while
 * bites, casts, jumps and afflictions are states to be entered by name that return to Move by
 * themselves. Gait, Turn, Bite and Cast each produce a family of clips from a few numbers, and
 * Hold and Keys turn degrees about an axis into rotations.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using M = Croc.Content.Player.CrocodileModel;

namespace Croc.Content.Player;

/// <summary>
/// The crocodile's clips (procedural poses over the model's joints) and its animation-state machine, with
/// every parameter and state name the game's components send it. Each world has its own set of clips
/// (<see cref="Of"/>).
/// </summary>
public sealed class CrocodileAnimation
{
    // State names sent by name from code.
    public const string Move = "Move", Run = "run", Jump = "jump", Swim = "Swim", Eat = "Eat";
    /// <summary>
    /// These must equal the clips' own names, because Controller names the matching states after
    /// the clips. Changing "Bite1" here and not in Bite1Clip would leave the constant pointing at
    /// no state.
    /// </summary>
    public const string Bite1 = "Bite1", Bite2 = "Bite2", Bite3 = "Bite3", FireCast = "FireCast", EnergyCast = "EnergyCast";
    public const string Hurt = "Hurt", Stun = "Stun", Webbed = "Webbed", Iced = "Iced", Death = "Death", Revive = "Revive", LevelUp = "LevelUp";

    /// <summary>Parameters: name and kind.</summary>
    public static readonly (string Name, AnimatorParameterType Type)[] ParameterNames =
    {
        ("horizontal", AnimatorParameterType.Float),
        ("vertical", AnimatorParameterType.Float),
        ("hurt", AnimatorParameterType.Bool),
        ("isRunning", AnimatorParameterType.Bool),
        ("weaponType", AnimatorParameterType.Int),
        ("walk", AnimatorParameterType.Bool),
        ("run", AnimatorParameterType.Bool),
        ("isDead", AnimatorParameterType.Trigger),
        ("Revive", AnimatorParameterType.Trigger),
        ("Swiming", AnimatorParameterType.Bool),
        ("isEating", AnimatorParameterType.Bool),
    };

    /// <summary>
    /// Rotation axes for the channels: X pitches (legs, jaw), Y turns sideways (tail sway) and Z
    /// rolls (the hips in Hurt and Death).
    /// </summary>
    private static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// Construction runs the property initialisers below and so builds the whole set of clips. Use
    /// Of to share one set within a world.
    /// </summary>
    internal CrocodileAnimation()
    {
    }

    /// <summary>The crocodile's clips of world <paramref name="w"/>, made the first time they are asked for.</summary>
    public static CrocodileAnimation Of(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get("CrocodileClips", static () => new CrocodileAnimation());
    }

    /// <summary>
    /// The swing grows from 6 to 12 degrees along the tail and each joint lags the one before, so a
    /// wave runs to the tip. The hips' sine completes one turn in the clip's 3 seconds, so the loop
    /// closes without a jump.
    /// </summary>
    public AnimationClip IdleClip { get; } = new("Idle", 3f, WrapMode.Loop,
        JointChannel.Swing(M.Tail2, Y, 6f, 3f),
        JointChannel.Swing(M.Tail3, Y, 9f, 3f, 0.15f),
        JointChannel.Swing(M.Tail4, Y, 12f, 3f, 0.3f),
        JointChannel.Swing(M.Jaw, X, 2f, 3f),
        new JointChannel(M.Hips, null, static t => new Vector3(0f, 0.015f * MathF.Sin(t * MathF.Tau / 3f), 0f)));

    public AnimationClip WalkClip { get; } = Gait("Walk", 0.9f, 24f, 6f, 14f);
    /// <summary>
    /// The negative swing starts each leg the opposite way from Walk, while hips and tail keep
    /// their direction.
    /// </summary>
    public AnimationClip BackClip { get; } = Gait("Back", 1.0f, -20f, 5f, 10f);
    public AnimationClip RunClip { get; } = Gait("Run", 0.5f, 34f, 9f, 20f);

    public AnimationClip TurnLeftClip { get; } = Turn("TurnLeft", 1f);
    public AnimationClip TurnRightClip { get; } = Turn("TurnRight", -1f);

    /// <summary>
    /// Front and back legs swing in opposite directions. ClampForever holds the last keys, legs 10
    /// degrees off rest, while the state blends back to Move.
    /// </summary>
    public AnimationClip JumpClip { get; } = new("Jump", 0.6f, WrapMode.ClampForever,
        Keys(M.LegFL, new[] { 0f, 0.2f, 0.6f }, new[] { 0f, -40f, -10f }, X),
        Keys(M.LegFR, new[] { 0f, 0.2f, 0.6f }, new[] { 0f, -40f, -10f }, X),
        Keys(M.LegBL, new[] { 0f, 0.2f, 0.6f }, new[] { 0f, 45f, 10f }, X),
        Keys(M.LegBR, new[] { 0f, 0.2f, 0.6f }, new[] { 0f, 45f, 10f }, X),
        Keys(M.Tail1, new[] { 0f, 0.3f, 0.6f }, new[] { 0f, 12f, 0f }, X),
        Keys(M.Neck, new[] { 0f, 0.3f, 0.6f }, new[] { 0f, -10f, 0f }, X));

    /// <summary>
    /// The hips have two channels that do not compete: one rotates them, the other offsets them.
    /// The offset stays between -0.28 and -0.22, so the body rides low and bobs slightly.
    /// </summary>
    public AnimationClip SwimClip { get; } = new("Swim", 1.2f, WrapMode.Loop,
        Hold(M.LegFL, -70f, X), Hold(M.LegFR, -70f, X), Hold(M.LegBL, 70f, X), Hold(M.LegBR, 70f, X),
        JointChannel.Swing(M.Hips, Y, 4f, 1.2f),
        JointChannel.Swing(M.Tail1, Y, 14f, 1.2f, 0.1f),
        JointChannel.Swing(M.Tail2, Y, 20f, 1.2f, 0.2f),
        JointChannel.Swing(M.Tail3, Y, 26f, 1.2f, 0.3f),
        JointChannel.Swing(M.Tail4, Y, 32f, 1.2f, 0.4f),
        new JointChannel(M.Hips, null, static t => new Vector3(0f, -0.25f + 0.03f * MathF.Sin(t * MathF.Tau / 1.2f), 0f)));

    /// <summary>
    /// The jaw runs from 0 to 28 degrees and never past shut. Its 0.4 second cycle fits twice into
    /// the 0.8 second loop; a length that is no multiple of 0.4 would make the jaw jump at the
    /// seam.
    /// </summary>
    public AnimationClip EatClip { get; } = new("Eat", 0.8f, WrapMode.Loop,
        Hold(M.Neck, 18f, X),
        JointChannel.Swing(M.Head, Y, 12f, 0.8f),
        new JointChannel(M.Jaw, static t => MathX.Euler(14f + 14f * MathF.Sin(t * MathF.Tau / 0.4f), 0f, 0f)));

    public AnimationClip Bite1Clip { get; } = Bite("Bite1", 0f, 0f);
    /// <summary>
    /// The second and third bites mirror each other in yaw and roll, so a combo goes straight, to
    /// one side, then to the other.
    /// </summary>
    public AnimationClip Bite2Clip { get; } = Bite("Bite2", 22f, 8f);
    public AnimationClip Bite3Clip { get; } = Bite("Bite3", -22f, -8f);

    public AnimationClip FireCastClip { get; } = Cast("FireCast", 1f);
    public AnimationClip EnergyCastClip { get; } = Cast("EnergyCast", -1f);

    public AnimationClip HurtClip { get; } = new("Hurt", 0.4f, WrapMode.Once,
        Keys(M.Hips, new[] { 0f, 0.1f, 0.4f }, new[] { 0f, 14f, 0f }, Z),
        Keys(M.Neck, new[] { 0f, 0.1f, 0.4f }, new[] { 0f, -25f, 0f }, X),
        Keys(M.Jaw, new[] { 0f, 0.1f, 0.4f }, new[] { 0f, 30f, 0f }, X));

    public AnimationClip StunClip { get; } = new("Stun", 1.6f, WrapMode.Loop,
        Hold(M.Neck, 22f, X),
        JointChannel.Swing(M.Head, Z, 15f, 1.6f),
        Hold(M.Jaw, 10f, X));

    /// <summary>
    /// The hips shake with half the clip's period, so two full shakes end where the loop begins.
    /// </summary>
    public AnimationClip WebbedClip { get; } = new("Webbed", 0.5f, WrapMode.Loop,
        Hold(M.LegFL, -60f, X), Hold(M.LegFR, -60f, X), Hold(M.LegBL, 60f, X), Hold(M.LegBR, 60f, X),
        JointChannel.Swing(M.Hips, Z, 5f, 0.25f),
        Hold(M.Tail1, 25f, Y));

    /// <summary>
    /// Made only of held rotations, so the pose itself is motionless and movement comes just from
    /// blending in and out.
    /// </summary>
    public AnimationClip IcedClip { get; } = new("Iced", 1f, WrapMode.ClampForever,
        Hold(M.Neck, -8f, X), Hold(M.Jaw, 20f, X), Hold(M.Tail2, 10f, Y));

    /// <summary>
    /// ClampForever keeps the body rolled over at 175 degrees until a revival. ReviveClip starts
    /// from that same angle.
    /// </summary>
    public AnimationClip DeathClip { get; } = new("Death", 1.2f, WrapMode.ClampForever,
        Keys(M.Hips, new[] { 0f, 0.8f, 1.2f }, new[] { 0f, 150f, 175f }, Z),
        Keys(M.Jaw, new[] { 0f, 0.6f, 1.2f }, new[] { 0f, 35f, 25f }, X),
        Keys(M.LegFL, new[] { 0f, 1.2f }, new[] { 0f, -50f }, X),
        Keys(M.LegBR, new[] { 0f, 1.2f }, new[] { 0f, 50f }, X));

    /// <summary>
    /// The first key must match the last hips key of DeathClip, or the body would snap to another
    /// roll as it starts to get up.
    /// </summary>
    public AnimationClip ReviveClip { get; } = new("Revive", 1f, WrapMode.Once,
        Keys(M.Hips, new[] { 0f, 0.7f, 1f }, new[] { 175f, 20f, 0f }, Z));

    /// <summary>
    /// Equal keys at 0.5 and 1.1 hold the reared pose for 0.6 seconds. The tail's 0.5 second swing
    /// fits three times into the clip.
    /// </summary>
    public AnimationClip LevelUpClip { get; } = new("LevelUp", 1.5f, WrapMode.Once,
        Keys(M.Hips, new[] { 0f, 0.5f, 1.1f, 1.5f }, new[] { 0f, -25f, -25f, 0f }, X),
        Keys(M.Neck, new[] { 0f, 0.5f, 1.1f, 1.5f }, new[] { 0f, -20f, -20f, 0f }, X),
        Keys(M.Jaw, new[] { 0f, 0.5f, 1.1f, 1.5f }, new[] { 0f, 40f, 40f, 0f }, X),
        JointChannel.Swing(M.Tail2, Y, 25f, 0.5f));

    /// <summary>The bite clips, in combo order.</summary>
    public AnimationClip[] BiteClips => new[] { Bite1Clip, Bite2Clip, Bite3Clip };

    /// <summary>Builds a fresh state machine (each crocodile gets its own).</summary>
    public AnimatorController Controller()
    {
        var c = new AnimatorController("Crocodile");
        foreach ((string name, AnimatorParameterType type) in ParameterNames) c.AddParameter(name, type);
        ControllerLayer l = c.AddLayer("Base");

        var tree = new BlendTree("horizontal", "vertical");
        // Clips sit at their (horizontal, vertical) input: an input of (0, 0.5) lies midway
        // between Idle and Walk. Running is a state of its own, because it also depends on
        // isRunning.
        tree.Add(IdleClip, 0f, 0f).Add(WalkClip, 0f, 1f).Add(BackClip, 0f, -1f).Add(TurnLeftClip, -1f, 0f).Add(TurnRightClip, 1f, 0f);
        ControllerState move = l.AddBlendState(Move, tree);
        l.DefaultState = Move;

        ControllerState run = l.AddState(Run, RunClip);
        ControllerState swim = l.AddState(Swim, SwimClip);
        ControllerState eat = l.AddState(Eat, EatClip);
        move.AddTransition(Swim).WhenSet("Swiming").Over(0.25f);
        run.AddTransition(Swim).WhenSet("Swiming").Over(0.25f);
        swim.AddTransition(Move).WhenClear("Swiming").Over(0.25f);
        move.AddTransition(Eat).WhenSet("isEating").Over(0.2f);
        run.AddTransition(Eat).WhenSet("isEating").Over(0.2f);
        swim.AddTransition(Eat).WhenSet("isEating").Over(0.2f);
        // Eating has this one parameter exit, even when it began in the water. With Swiming still
        // set, the crocodile passes through Move and on to Swim.
        eat.AddTransition(Move).WhenClear("isEating").Over(0.2f);
        // Both conditions must hold to start running, whereas the two separate transitions out of
        // Run let either one stop it. At a vertical of exactly 0.1 neither comparison is true, so
        // the current state stays.
        move.AddTransition(Run).WhenSet("isRunning").When("vertical", ConditionMode.Greater, 0.1f).Over(0.15f);
        run.AddTransition(Move).WhenClear("isRunning").Over(0.15f);
        run.AddTransition(Move).When("vertical", ConditionMode.Less, 0.1f).Over(0.15f);

        // Apart from Revive, which Death leads to, no transition enters these states, so code has
        // to play them by name. They need no parameter to end: exit time takes them back to Move.
        foreach (AnimationClip once in new[] { JumpClip, Bite1Clip, Bite2Clip, Bite3Clip, FireCastClip, EnergyCastClip, HurtClip, ReviveClip, LevelUpClip })
        {
            // Jump is the exception to naming states after clips: its clip is "Jump" but the state
            // is "jump", and names sent from code must match the state.
            string name = once == JumpClip ? Jump : once.Name;
            l.AddState(name, once).AddTransition(Move).AfterExitTime(1f).Over(0.15f);
        }
        // The longer exit time keeps these afflictions on screen past a single pass of their clips
        // before Move resumes.
        foreach (AnimationClip state in new[] { StunClip, WebbedClip, IcedClip })
            l.AddState(state.Name, state).AddTransition(Move).AfterExitTime(2f).Over(0.2f);

        ControllerState death = l.AddState(Death, DeathClip);
        // Starts from any state, so death interrupts a bite, a swim or a stun without a transition
        // from each of them.
        l.AddAnyStateTransition(Death).WhenSet("isDead").Over(0.1f);
        // The only way out that Death itself has; Revive then returns to Move through its own exit
        // time.
        death.AddTransition(Revive).WhenSet("Revive").Over(0.1f);
        // Transitions name their targets as strings, so the check comes last, once the states they
        // refer to have been added.
        c.Validate();
        return c;
    }

    /// <summary>
    /// Diagonal legs move together and the two pairs are half a cycle apart, as in a trot. The neck
    /// turns against the hips by the same angle. Tail swing grows towards the tip: Walk's 14 gives
    /// 8.4, 11.2, 14 and 16.8 degrees.
    /// </summary>
    private static AnimationClip Gait(string name, float period, float legSwing, float hipSway, float tailSway) => new(name, period, WrapMode.Loop,
        JointChannel.Swing(M.LegFL, X, legSwing, period, 0f),
        JointChannel.Swing(M.LegBR, X, legSwing, period, 0f),
        JointChannel.Swing(M.LegFR, X, legSwing, period, 0.5f),
        JointChannel.Swing(M.LegBL, X, legSwing, period, 0.5f),
        JointChannel.Swing(M.Hips, Y, hipSway, period),
        JointChannel.Swing(M.Neck, Y, -hipSway, period),
        JointChannel.Swing(M.Tail1, Y, tailSway * 0.6f, period, 0.1f),
        JointChannel.Swing(M.Tail2, Y, tailSway * 0.8f, period, 0.2f),
        JointChannel.Swing(M.Tail3, Y, tailSway, period, 0.3f),
        JointChannel.Swing(M.Tail4, Y, tailSway * 1.2f, period, 0.4f));

    /// <summary>
    /// The sign of side mirrors the bend while the legs step the same way for both. Neck and tail
    /// take opposite signs, so with side 1 the neck is held at -18 degrees and the tail joints at
    /// 14, 18 and 22.
    /// </summary>
    private static AnimationClip Turn(string name, float side) => new(name, 0.9f, WrapMode.Loop,
        JointChannel.Swing(M.LegFL, X, 18f, 0.9f, 0f),
        JointChannel.Swing(M.LegFR, X, 18f, 0.9f, 0.5f),
        JointChannel.Swing(M.LegBL, X, 12f, 0.9f, 0.5f),
        JointChannel.Swing(M.LegBR, X, 12f, 0.9f, 0f),
        Hold(M.Neck, -side * 18f, Y),
        Hold(M.Tail1, side * 14f, Y),
        Hold(M.Tail2, side * 18f, Y),
        Hold(M.Tail3, side * 22f, Y));

    /// <summary>
    /// The jaw opens to 42 degrees at 0.12 and is shut by 0.2, when the head has come back to half
    /// its yaw (22 becomes 11). The neck's lunge peaks at 0.28 halfway through and returns to zero;
    /// the clamp stops a later time from giving a negative sine and pulling the neck backwards.
    /// </summary>
    private static AnimationClip Bite(string name, float headYaw, float roll) => new(name, 0.35f, WrapMode.Once,
        Keys(M.Jaw, new[] { 0f, 0.12f, 0.2f, 0.35f }, new[] { 0f, 42f, 0f, 0f }, X),
        Keys(M.Head, new[] { 0f, 0.12f, 0.2f, 0.35f }, new[] { Q(0f, 0f, 0f), Q(-14f, headYaw, roll), Q(6f, headYaw * 0.5f, 0f), Q(0f, 0f, 0f) }),
        new JointChannel(M.Neck, null, static t => new Vector3(0f, 0f, 0.28f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.35f, 0f, 1f)))));

    /// <summary>
    /// Opposite signs of side turn the neck 6 degrees one way or the other. The jaw stays wide open
    /// from 0.3 to 0.5, just after the neck's peak.
    /// </summary>
    private static AnimationClip Cast(string name, float side) => new(name, 0.7f, WrapMode.Once,
        Keys(M.Neck, new[] { 0f, 0.3f, 0.7f }, new[] { Q(0f, 0f, 0f), Q(-28f, side * 6f, 0f), Q(0f, 0f, 0f) }),
        Keys(M.Jaw, new[] { 0f, 0.3f, 0.5f, 0.7f }, new[] { 0f, 38f, 38f, 0f }, X),
        Keys(M.Hips, new[] { 0f, 0.3f, 0.7f }, new[] { 0f, -8f, 0f }, X));

    private static Quaternion Q(float x, float y, float z) => MathX.Euler(x, y, z);

    private static JointChannel Hold(string joint, float degrees, Vector3 axis)
    {
        // Computed once outside the lambda, so sampling the channel returns a ready rotation
        // whatever the time.
        Quaternion q = Quaternion.CreateFromAxisAngle(axis, degrees * MathX.Deg2Rad);
        return new JointChannel(joint, _ => q);
    }

    private static JointChannel Keys(string joint, float[] times, float[] degrees, Vector3 axis)
    {
        // Times and degrees pair up by index, so both arrays need the same length and the same
        // order.
        var rotations = new Quaternion[degrees.Length];
        for (int i = 0; i < degrees.Length; i++) rotations[i] = Quaternion.CreateFromAxisAngle(axis, degrees[i] * MathX.Deg2Rad);
        return JointChannel.Keys(joint, times, rotations);
    }

    /// <summary>
    /// For joints that turn about several axes at once, such as the head in Bite, where a single
    /// axis with degrees cannot describe the pose.
    /// </summary>
    private static JointChannel Keys(string joint, float[] times, Quaternion[] rotations) => JointChannel.Keys(joint, times, rotations);
}
