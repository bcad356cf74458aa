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
    private static readonly string[] Tags = { "Enemy", "CheckPoint", "DeathBody" };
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
        if (qm == null || !qm.OkPressed || qm.isCompleted || qm.Failed || !GameObject.CompareTag("Player")) return;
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

        if (target.CompareTag("Enemy"))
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
        enemy.Tag = GameObject.Untagged;
        World.Destroy(enemy);
        qm.CheckQuestProgress();
    }

    private GameObject? Nearest(GameObject root)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        Vector3 here = Transform.Position;
        foreach (string tag in Tags)
        {
            World.FindAllWithTag(tag, _found);
            foreach (GameObject g in _found)
            {
                if (!g.Transform.IsChildOf(root.Transform)) continue;
                if (tag == "DeathBody" && (g.GetComponent<Rigidbody>() is { UseGravity: true } || GetComponent<GamePlay>() is { EatBtn.ActiveSelf: true, Eatable: { } offered } && offered != g)) continue;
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

/// <summary>Keeps a camera behind and above the player, turning with it; it jumps into place when switched on.</summary>
public sealed class PlaceholderFollowCamera : Component, ILateUpdate
{
    public GameObject? target;
    public Vector3 offset = new(0f, 7f, -12f);

    /// <summary>How far ahead of the player the camera looks.</summary>
    public float lookAhead = 3f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float follow = 4f;

    private bool _placed;

    protected override void OnEnable() => _placed = false;

    public void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        Transform t = target.Transform;
        Vector3 wanted = t.Position + Vector3.Transform(offset, t.Rotation);
        float k = _placed ? 1f - MathF.Exp(-follow * Clock.DeltaTime) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(t.Position + t.Forward * lookAhead + new Vector3(0f, 1.5f, 0f));
    }
}

/// <summary>Stands in for a panel's opening animation: once shown, it tells the controller the animation is over.</summary>
public sealed class PanelAnimationEvent : Component
{
    public QuestManager? quest;
    public float seconds = 0.5f;

    protected override void OnEnable()
    {
        if (quest != null && quest.GameObject.ActiveInHierarchy) quest.waitForAnimation(seconds);
    }
}

/// <summary>Loads a scene after a delay of game time.</summary>
public sealed class SceneAfter : Component, IUpdate
{
    public string scene = "";
    public float seconds = 1f;
    private float _elapsed;

    public void Update()
    {
        _elapsed += Clock.DeltaTime;
        if (_elapsed < seconds || scene.Length == 0) return;
        World.LoadScene(scene);
        scene = "";
    }
}

/// <summary>Shows the minimap while its panel shows, whoever switches the panel.</summary>
public sealed class MinimapPanel : Component
{
    protected override void OnEnable() => World.Minimap.Visible = true;

    protected override void OnDisable() => World.Minimap.Visible = false;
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
