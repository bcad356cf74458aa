using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.StarterKit;

namespace Croc.Game;

// Where the attack controller meets the motor, the follow camera, the physics queries and the damage objects.
public partial class AttackTriggerC
{
    /// <summary>The follow camera on the gameplay camera rig, if it has one.</summary>
    public FollowCamera? FollowCam => Maincam != null && !Maincam.GameObject.IsDestroyed
        ? Maincam.GameObject.GetComponent<FollowCamera>() ?? Maincam.GameObject.GetComponentInChildren<FollowCamera>()
        : null;

    private void SetUpFollowCamera()
    {
        if (FollowCam is not { } cam) return;
        cam.LookTarget = cameraZoomPoint != null && aimingType != AimType.Normal ? cameraZoomPoint : Transform;
        cam.BodyTarget = Transform;
    }

    private void SetLockOn(bool on)
    {
        if (FollowCam is { } cam) cam.LockOn = on;
    }

    /// <summary>The follow camera's aim; the gameplay camera's own rotation while there is no follow camera.</summary>
    private Quaternion FollowAimRotation()
    {
        if (FollowCam is { } cam) return cam.AimRotation;
        return Maincam != null ? Maincam.Rotation : Transform.Rotation;
    }

    private void SetMotorControl(bool on) => PlayerMotorLink.For(GameObject).SetControl(on);

    private void MoveCharacter(Vector3 delta) => PlayerMotorLink.For(GameObject).Move(delta);

    private bool RaycastFromCamera(Ray ray, out GameObject? hit, out Vector3 point)
    {
        hit = null;
        point = ray.Origin;
        if (!World.HasPhysics || !World.Physics.Raycast(ray, out RaycastHit h)) return false;
        hit = h.GameObject;
        point = h.Point;
        return true;
    }

    private void ConfigureDamage(GameObject bullet)
    {
        BulletStatusC? damage = bullet.GetComponent<BulletStatusC>() ?? bullet.GetComponentInChildren<BulletStatusC>();
        if (damage == null) return;
        damage.Setting(str, matk, Tags.Player, GameObject);
        int drain = _stats?.hiddenStatus.drainTouch ?? 0;
        if (drain >= 1) damage.drainHp += drain;
    }
}
