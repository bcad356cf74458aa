using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// Plays the crocodile the way a player does, through the input layer only: it turns the camera (and so the
/// crocodile's heading) towards a goal with the "Mouse X" axis, walks with "Vertical", and holds the attack key
/// while a hostile creature is in front of it. Nothing is moved, healed or killed by hand.
/// </summary>
internal sealed class Pilot
{
    private const KeyCode BiteKey = (KeyCode)97;
    private readonly TestWorld _t;

    public Pilot(TestWorld t) => _t = t;

    private World W => _t.World;

    public GameObject Croc => QuestManager.ins!.Player[0]!;

    /// <summary>Steers one frame towards <paramref name="goal"/>; bites when <paramref name="bite"/> is set and something hostile is near in front.</summary>
    public void Steer(Vector3 goal, bool bite, float stopAt = 0.5f)
    {
        Transform me = Croc.Transform;
        Vector3 to = goal - me.Position;
        to.Y = 0f;
        float distance = to.Length();
        Vector3 fwd = me.Forward;
        fwd.Y = 0f;
        float angle = distance > 1e-3f && fwd.LengthSquared() > 1e-6f
            ? MathF.Atan2(fwd.X * to.Z - fwd.Z * to.X, Vector2.Dot(new Vector2(fwd.X, fwd.Z), new Vector2(to.X, to.Z))) * 180f / MathF.PI
            : 0f;
        W.Input.SetAxis(TouchInput.MouseX, Math.Clamp(-angle / 15f, -1f, 1f));
        // Close to something to bite: only turn to face it (a small push lets the heading follow), then bite.
        float close = bite ? 2.6f : stopAt;
        float push = distance <= close ? (MathF.Abs(angle) > 20f ? 0.05f : 0f) : MathF.Abs(angle) < 50f ? 1f : 0.15f;
        W.Input.SetAxis(TouchInput.Vertical, push);
        W.Input.SetKey(BiteKey, bite && distance < 4f && MathF.Abs(angle) < 35f);
    }

    public void Stop()
    {
        W.Input.SetAxis(TouchInput.MouseX, 0f);
        W.Input.SetAxis(TouchInput.Vertical, 0f);
        W.Input.SetKey(BiteKey, false);
    }

    /// <summary>Runs frames, steering towards whatever <paramref name="goal"/> names each frame, until <paramref name="done"/>.</summary>
    public bool Play(Func<Vector3?> goal, Func<bool> done, int maxFrames, bool bite = false, float stopAt = 0.5f)
    {
        bool ok = _t.Host.RunUntil(() =>
        {
            if (done()) return true;
            // Someone speaks: read on, as a player presses the next button.
            if (W.Find("PopUpCanvas/Talk/Next")?.GetComponent<Croc.Platform.UI.Button>() is { } next)
            {
                next.Click();
                Stop();
                return false;
            }
            Vector3? g = goal();
            if (g is { } p) Steer(p, bite, stopAt);
            else Stop();
            return false;
        }, maxFrames);
        Stop();
        return ok;
    }

    /// <summary>The nearest active object tagged <paramref name="tag"/> whose name holds <paramref name="fragment"/>.</summary>
    private readonly HashSet<GameObject> eaten = new();

    /// <summary>Leaves <paramref name="g"/> out of later searches (a carcass once its meal began).</summary>
    public void Done(GameObject g) => eaten.Add(g);

    public GameObject? Nearest(string tag, string fragment)
    {
        var list = new List<GameObject>();
        W.FindAllWithTag(tag, list);
        GameObject? best = null;
        float bestD = float.MaxValue;
        Vector3 me = Croc.Transform.Position;
        foreach (GameObject g in list)
        {
            if (!g.ActiveInHierarchy || !g.Name.Contains(fragment, StringComparison.Ordinal)) continue;
            // Something already eaten, touched or spent keeps its tag a moment with its volume switched off.
            if (g.GetComponent<Croc.Platform.Physics.Collider>() is { Enabled: false }) continue;
            if (eaten.Contains(g)) continue;
            float d = Vector3.DistanceSquared(me, g.Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = g;
            }
        }
        return best;
    }
}
