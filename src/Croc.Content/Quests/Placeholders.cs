using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;

namespace Croc.Content;

/// <summary>
/// Plays the placeholder world on its own until the crocodile can walk, bite and touch things: while play runs
/// it walks the player to the nearest target of the quest being played and acts on it the way the real
/// contacts will (a hostile creature is defeated, a checkpoint is reached, a body is offered for eating).
/// </summary>
public sealed class PlaceholderHunter : Component, IUpdate
{
    private static readonly string[] Watched = { Tags.Enemy, Tags.CheckPoint, Tags.DeathBody };
    private readonly List<GameObject> _found = new();

    public QuestManager? quest;
    public float speed = 8f;
    public float reach = 1.6f;

    /// <summary>Seconds spent biting a creature before it falls.</summary>
    public float biteTime = 0.5f;

    private float _biting;

    public void Update()
    {
        // The player has taken the controls: the crocodile is theirs from now on.
        if (World.Input.AnyKey || World.Input.GetAxis("Vertical") != 0f || World.Input.GetAxis("Horizontal") != 0f)
        {
            Enabled = false;
            return;
        }
        QuestManager? qm = quest;
        if (qm == null || !qm.OkPressed || qm.isCompleted || qm.Failed || !GameObject.CompareTag(Tags.Player)) return;
        GameObject? root = qm.isInDailyMission ? qm.CurrentMissionRecord?.Mission : qm.CurrentQuestRecord?.Quest;
        if (root == null || !root.ActiveInHierarchy) return;

        GameObject? target = Nearest(root);
        if (target == null) return;
        Vector3 here = Transform.Position;
        Vector3 there = target.Transform.Position;
        there.Y = here.Y;
        Vector3 to = there - here;
        float distance = to.Length();
        if (distance > reach)
        {
            float step = MathF.Min(distance - reach * 0.5f, speed * Clock.DeltaTime);
            Transform.Position = here + to / distance * step;
            Transform.LookAt(there);
            _biting = 0f;
            return;
        }

        if (target.CompareTag(Tags.Enemy))
        {
            _biting += Clock.DeltaTime;
            if (_biting < biteTime) return;
            _biting = 0f;
            Defeat(qm, target);
        }
        // Checkpoints and carcasses report themselves through the player's trigger volume.
    }

    /// <summary>The bite that finishes a creature: its combat statistics run the death (quest count, score).</summary>
    private void Defeat(QuestManager qm, GameObject enemy)
    {
        if (enemy.GetComponent<StatusC>() is { } stats)
        {
            stats.health = 0;
            stats.Death();
            return;
        }
        enemy.Tag = Tags.Untagged;
        World.Destroy(enemy);
        qm.CheckQuestProgress();
    }

    private GameObject? Nearest(GameObject root)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        Vector3 here = Transform.Position;
        foreach (string tag in Watched)
        {
            World.FindAllWithTag(tag, _found);
            foreach (GameObject g in _found)
            {
                if (!g.Transform.IsChildOf(root.Transform)) continue;
                if (tag == Tags.DeathBody && (g.GetComponent<Rigidbody>() is { UseGravity: true } || GetComponent<GamePlay>() is { EatBtn.ActiveSelf: true, Eatable: { } offered } && offered != g)) continue;
                float d = Vector3.DistanceSquared(here, g.Transform.Position);
                if (d < bestD)
                {
                    bestD = d;
                    best = g;
                }
            }
        }
        _found.Clear();
        return best;
    }
}

internal static class Shapes
{
    public static GameObject Solid(World w, string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        GameObject g = w.Create(name, position, rotation ?? Quaternion.Identity, parent);
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return g;
    }
}
