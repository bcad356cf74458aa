using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game;

// Where the feeding component meets the physics: the player's trigger volume, the motor's gravity, bodies
// and colliders.
public partial class GamePlay : ITriggerListener
{
    public void OnTriggerEnter(Collider other) => ContactEnter(other.GameObject);

    public void OnTriggerExit(Collider other) => ContactExit(other.GameObject);

    private void SetMotorGravity(float gravity, float maxFallSpeed) => PlayerMotorLink.For(GameObject).SetGravity(gravity, maxFallSpeed);

    private void SpawnerEntersWater()
    {
        SpawnSystem.ins.LiveIn(World)?.DestroyAllEnemies();
    }

    /// <summary>Caught prey goes limp: its own motor and collider stop.</summary>
    private static void DisableCarriedBody(GameObject prey)
    {
        if (prey.GetComponent<CharacterMotor>() is { } m) m.Enabled = false;
        if (prey.GetComponent<CharacterCollider>() is { } c) c.Enabled = false;
    }

    private static bool HasBody(GameObject obj) => obj.GetComponent<Rigidbody>() != null;

    private static bool UsesGravity(GameObject obj) => obj.GetComponent<Rigidbody>() is { UseGravity: true };

    /// <summary>Whether a carcass has been eaten: its meal lets it fall, and a falling body offers no meal again.</summary>
    public static bool Eaten(GameObject body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return UsesGravity(body);
    }

    private static void DisableBoxCollider(GameObject obj)
    {
        if (obj.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    private static void LetFall(GameObject obj)
    {
        if (obj.GetComponent<Rigidbody>() is not { } body) return;
        body.UseGravity = true;
        body.IsKinematic = false;
    }
}
