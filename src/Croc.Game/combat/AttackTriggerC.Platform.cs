using System.Numerics;
using Croc.Platform;

namespace Croc.Game;

// Where the attack controller meets the motor, the follow camera, the physics queries and the damage objects.
public partial class AttackTriggerC
{
    private void SetUpFollowCamera()
    {
    }

    private void SetLockOn(bool on)
    {
    }

    /// <summary>The follow camera's aim; the gameplay camera's own rotation while there is no follow camera.</summary>
    private Quaternion FollowAimRotation() => Maincam != null ? Maincam.Rotation : Transform.Rotation;

    private void SetMotorControl(bool on)
    {
    }

    private void MoveCharacter(Vector3 delta) => Transform.Position += delta;

    private static bool RaycastFromCamera(Ray ray, out GameObject? hit, out Vector3 point)
    {
        hit = null;
        point = ray.Origin;
        return false;
    }

    private void ConfigureDamage(GameObject bullet)
    {
    }
}
