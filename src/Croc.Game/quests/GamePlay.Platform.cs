using Croc.Platform;

namespace Croc.Game;

// Where the feeding component meets the physics: the motor's gravity, bodies and colliders.
public partial class GamePlay
{
    private void SetMotorGravity(float gravity, float maxFallSpeed)
    {
    }

    private void SpawnerEntersWater()
    {
    }

    private void DisableCarriedBody(GameObject prey)
    {
    }

    private static bool HasBody(GameObject obj) => obj.CompareTag("DeathBody");

    private static bool UsesGravity(GameObject obj) => false;

    private static void DisableBoxCollider(GameObject obj)
    {
    }

    private static void LetFall(GameObject obj)
    {
    }
}
