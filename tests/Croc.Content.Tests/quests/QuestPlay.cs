using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// Plays the crocodile with physical keys through the binding table, as a player does: turn with A and D,
/// walk with W, bite with F. Fixed frames; every step gives up after a bounded number of frames.
/// </summary>
internal sealed class QuestPlay
{
    private readonly TestWorld _t;

    public QuestPlay(TestWorld t) => _t = t;

    private TouchInput Input => _t.World.Input;

    public GameObject Croc => QuestManager.ins!.Player[0]!;

    /// <summary>Turns toward a point and walks until it is within <paramref name="reach"/>; false when it never got there.</summary>
    public bool WalkTo(Vector3 target, float reach, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Vector3 here = Croc.Transform.Position;
            Vector3 to = target - here;
            to.Y = 0f;
            if (to.Length() <= reach)
            {
                Release();
                return true;
            }
            float angle = SignedAngle(Croc.Transform.Forward, to);
            Hold(KeyCode.D, angle > 6f);
            Hold(KeyCode.A, angle < -6f);
            Hold(KeyCode.W, MathF.Abs(angle) < 40f);
            _t.Frame();
        }
        Release();
        return false;
    }

    /// <summary>Faces a creature and holds the bite key until it is dead; false when it still lives.</summary>
    public bool BiteUntilDead(GameObject prey, int maxFrames = 1500)
    {
        StatusC? stats = prey.GetComponent<StatusC>();
        for (int i = 0; i < maxFrames; i++)
        {
            if (stats == null || stats.health <= 0 || prey.IsDestroyed) break;
            Vector3 to = prey.Transform.Position - Croc.Transform.Position;
            float angle = SignedAngle(Croc.Transform.Forward, to);
            Hold(KeyCode.D, angle > 8f);
            Hold(KeyCode.A, angle < -8f);
            Hold(KeyCode.F, true);
            _t.Frame();
        }
        Release();
        _t.Frames(2);
        return stats == null || stats.health <= 0;
    }

    public void Tap(KeyCode key)
    {
        Input.TapDeviceKey(key);
        _t.Frame();
    }

    public void Hold(KeyCode key, bool down) => Input.SetDeviceKey(key, down);

    public void Release()
    {
        foreach (KeyCode k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F })
            Input.SetDeviceKey(k, false);
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about the up axis, positive to the right.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z);
        a *= 180f / MathF.PI;
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }

    /// <summary>The quest's live creatures of a name, nearest first.</summary>
    public List<GameObject> Quarry(string name)
    {
        QuestManager qm = QuestManager.ins!;
        GameObject root = qm.CurrentQuestRecord!.Quest!;
        var list = new List<GameObject>();
        for (int i = 0; i < root.Transform.ChildCount; i++)
            if (root.Transform.GetChild(i) is { } c && c.GameObject.ActiveInHierarchy && c.GameObject.CompareTag("Enemy") && c.GameObject.Name.Contains(name, StringComparison.Ordinal)) list.Add(c.GameObject);
        Vector3 here = Croc.Transform.Position;
        list.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, here).CompareTo(Vector3.DistanceSquared(b.Transform.Position, here)));
        return list;
    }

    /// <summary>What the test itself does where a flow test checks the quest controller, not the play: the creature's death as a kill runs it.</summary>
    public static void Defeat(GameObject enemy)
    {
        StatusC stats = enemy.GetComponent<StatusC>()!;
        stats.health = 0;
        stats.Death();
    }
}
