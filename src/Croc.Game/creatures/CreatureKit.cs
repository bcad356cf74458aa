using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Physics;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>Small helpers the creature components share: moving, facing, clips, voices and floating bars.</summary>
internal static class CreatureKit
{
    /// <summary>The clip animation of a model: on the model, else among its children.</summary>
    public static ClipAnimation? Clips(GameObject? model)
    {
        if (model == null || model.IsDestroyed) return null;
        return model.GetComponent<ClipAnimation>() ?? model.GetComponentInChildren<ClipAnimation>(includeInactive: true);
    }

    /// <summary>The animation-state machine of a model: on the model, else among its children.</summary>
    public static Animator? StateMachine(GameObject? model)
    {
        if (model == null || model.IsDestroyed) return null;
        return model.GetComponent<Animator>() ?? model.GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>The idle/moving switch every creature brain shares: the "run" flag in state-machine mode, else a cross-fade to the clip.</summary>
    public static void Locomotion(bool useMecanim, Animator? animator, ClipAnimation? clips, AnimationClip? clip, bool running)
    {
        if (useMecanim) animator?.SetBool("run", running);
        else CrossFade(clips, clip);
    }

    public static void CrossFade(ClipAnimation? clips, AnimationClip? clip, float fade = ClipAnimation.DefaultFade)
    {
        if (clips == null || clip == null) return;
        clips.CrossFade(clip, fade);
    }

    public static void PlayNow(ClipAnimation? clips, AnimationClip? clip)
    {
        if (clips == null || clip == null) return;
        clips.Play(clip);
    }

    /// <summary>Puts a clip on layer <paramref name="layer"/> (the hurt clip overrides the others on 10).</summary>
    public static void SetLayer(ClipAnimation? clips, AnimationClip? clip, int layer)
    {
        if (clips == null || clip == null) return;
        clips.State(clip).Layer = layer;
    }

    /// <summary>Moves a creature: through its character collider when it has a live one, else its transform.</summary>
    public static void Move(GameObject go, Vector3 delta)
    {
        CharacterCollider? cc = go.GetComponent<CharacterCollider>();
        if (cc != null && cc.IsActiveAndEnabled)
        {
            cc.Move(delta);
            return;
        }
        go.Transform.Position += delta;
    }

    /// <summary>
    /// A step along the ground: through its character collider sideways with gravity, so a creature follows the
    /// ground down a hill or off a ledge (a plain move only ever lifts it onto rising ground, and it went on at a
    /// hilltop's height over lower ground and water); its transform without one. The step's height is dropped.
    /// </summary>
    public static void Walk(GameObject go, Vector3 delta)
    {
        CharacterCollider? cc = go.GetComponent<CharacterCollider>();
        float dt = go.World.Clock.DeltaTime;
        if (cc != null && cc.IsActiveAndEnabled && dt > 0f)
        {
            cc.SimpleMove(new Vector3(delta.X, 0f, delta.Z) / dt);
            return;
        }
        go.Transform.Position += delta;
    }

    /// <summary>Moves a character at a horizontal speed with gravity (its transform without a character collider).</summary>
    public static void SimpleMove(GameObject go, Vector3 speed, float dt)
    {
        CharacterCollider? cc = go.GetComponent<CharacterCollider>();
        if (cc != null && cc.IsActiveAndEnabled)
        {
            cc.SimpleMove(speed);
            return;
        }
        go.Transform.Position += new Vector3(speed.X, 0f, speed.Z) * dt;
    }

    /// <summary>A point with the creature's own height put in.</summary>
    public static Vector3 AtOwnHeight(Transform self, Vector3 point) => new(point.X, self.Position.Y, point.Z);

    /// <summary>Turns to look at a point with the own height put in (no tilting).</summary>
    public static void FaceFlat(Transform self, Vector3 point)
    {
        Vector3 d = AtOwnHeight(self, point) - self.Position;
        if (d.LengthSquared() < 1e-10f) return;
        self.Rotation = MathX.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>Turns to look straight at a point, tilting included.</summary>
    public static void FaceFull(Transform self, Vector3 point)
    {
        Vector3 d = point - self.Position;
        if (d.LengthSquared() < 1e-10f) return;
        self.Rotation = MathX.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>Sets the heading (yaw) in degrees, keeping pitch and roll.</summary>
    public static void SetYaw(Transform t, float yaw)
    {
        Vector3 e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    public static bool Alive(GameObject? go) => go != null && !go.IsDestroyed;

    /// <summary>Shows or hides a floating bar canvas together with an audio source on the canvas object.</summary>
    public static void ShowCanvas(Canvas? canvas, bool on)
    {
        if (canvas == null || canvas.IsDestroyed) return;
        canvas.Enabled = on;
        AudioSource? sound = canvas.GameObject.GetComponent<AudioSource>();
        if (sound != null) sound.Enabled = on;
    }

    public static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null || source.IsDestroyed) return;
        source.PlayOnce(clip);
    }

    /// <summary>Sets up every damage component among the copy's children, or the root's when none of the children has one.</summary>
    public static void SetUpDamage(GameObject copy, int atk, int matk, string side, GameObject owner, List<BulletStatusC> scratch, bool childrenFirst)
    {
        scratch.Clear();
        if (childrenFirst)
        {
            Transform t = copy.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                AddAll(t.GetChild(i).GameObject, scratch);
            }
        }
        if (scratch.Count == 0)
        {
            copy.GetComponent<BulletStatusC>()?.Setting(atk, matk, side, owner);
            return;
        }
        for (int i = 0; i < scratch.Count; i++) scratch[i].Setting(atk, matk, side, owner);
        scratch.Clear();
    }

    private static void AddAll(GameObject go, List<BulletStatusC> into)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is BulletStatusC b) into.Add(b);
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) AddAll(t.GetChild(i).GameObject, into);
    }
}
