using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Input;

namespace Croc.Autoplay;

/// <summary>
/// The pilot's eye for danger and its feet to get out of it. It watches what a player watches: a hostile
/// creature in its attack pose (the wind-up of a bite, a skill or a shot) with the crocodile in front of it, how
/// big the creature looks and whether it carries a rifle, and the balls and shots flying (where each one is from
/// frame to frame). A bite or skill coming is answered by backing straight off, still facing the creature, out
/// of its reach; a shot coming by turning and running off its line, away from snares and fires. A dodge is held
/// until the danger is past, then the pilot goes on with what it was doing.
/// </summary>
internal sealed class Dodger
{
    /// <summary>The strike lands this long into a wind-up pose (a bite 0.45 s, a shot 0.5 s): past it, nothing to dodge.</summary>
    private const float StrikeAt = 0.5f;
    private const float ShotSpeed = 30f;
    private const float ShooterRange = 34f;
    /// <summary>How far from the crocodile's middle a blow still reaches it (its body, head and tail round it).</summary>
    private const float HurtRadius = 2.6f;
    private const float HurtAhead = 0.6f;
    /// <summary>A snare or fire reaches the crocodile this far from its middle (its own reach and the crocodile's body).</summary>
    private const float HazardRoom = 4.5f;
    private const float BackSpeed = 5.5f;
    private const float CloseEnoughToBite = 5f;

    private readonly World _world;
    private readonly List<DamageAreaC> _hazards;
    private readonly List<GameObject> _foes = new();
    private readonly List<BulletShotC> _shots = new();
    private readonly Dictionary<GameObject, bool> _rifles = new();
    private Dictionary<GameObject, Vector3> _seen = new();
    private Dictionary<GameObject, Vector3> _seenNext = new();

    // A bite or skill coming: backing off along _away until _backLeft runs out.
    private float _backLeft;
    private Vector3 _away;

    // A shot coming along a line (from _lineFrom along _lineDir) until _lineLeft runs out: off it, slanting on _lineOn.
    private float _lineLeft;
    private Vector3 _lineFrom, _lineDir, _lineOn;
    private bool _inLine;

    /// <param name="hazards">The snares and fires the pilot knows of (it fills the list); side-steps keep clear of them.</param>
    public Dodger(World world, List<DamageAreaC> hazards)
    {
        _world = world;
        _hazards = hazards;
    }

    /// <summary>Dodges begun (a danger seen while not already dodging).</summary>
    public int Dodges { get; private set; }

    public bool Dodging => _backLeft > 0f || _inLine;

    private TouchInput Input => _world.Input;

    /// <summary>A new scene: forgets what it saw.</summary>
    public void Reset()
    {
        _backLeft = _lineLeft = 0f;
        _inLine = false;
        _rifles.Clear();
        _seen.Clear();
        _seenNext.Clear();
    }

    /// <summary>
    /// One frame: looks for danger and, while a dodge lasts, sets the movement and camera axes and running
    /// (the caller lets go of bites and jumps). True while dodging.
    /// </summary>
    public bool Step(GameObject me, float dt)
    {
        Vector3 here = me.Transform.Position;
        Vector3 fwd = Flat(me.Transform.Forward);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        bool was = Dodging;
        _backLeft -= dt;
        _lineLeft -= dt;
        Look(here, fwd, dt);
        _inLine = false;
        if (_backLeft > 0f)
        {
            Move(me, _away, backOff: true);
        }
        else if (_lineLeft > 0f)
        {
            // Off the line far enough: the pilot goes on (towards the shooter, at a slant to the line).
            Vector3 side = new(-_lineDir.Z, 0f, _lineDir.X);
            float across = Vector3.Dot(Flat(here + fwd * HurtAhead - _lineFrom), side);
            _inLine = MathF.Abs(across) < HurtRadius + 0.3f;
            if (_inLine) Move(me, OffLine(here, side, across, _lineOn), backOff: false);
        }
        if (Dodging && !was) Dodges++;
        return Dodging;
    }

    // ------------------------------------------------------------ what is seen

    private void Look(Vector3 here, Vector3 fwd, float dt)
    {
        bool shooters = false;
        _foes.Clear();
        _world.FindAllWithTag(Tags.Enemy, _foes);
        foreach (GameObject foe in _foes)
        {
            if (!Seen(foe)) continue;
            Vector3 rel = Flat(here - foe.Transform.Position);
            float d = rel.Length();
            if (d > ShooterRange + 6f) continue;
            bool rifle = Rifle(foe);
            shooters |= rifle;
            float pose = AttackPose(foe);
            if (pose < 0f || pose > StrikeAt + 0.15f) continue;
            Vector3 face = Flat(foe.Transform.Forward);
            if (face.LengthSquared() < 1e-6f) continue;
            face = Vector3.Normalize(face);
            Vector3 side = new(-face.Z, 0f, face.X);
            float along = Vector3.Dot(rel, face);
            if (rifle)
            {
                // Aimed where the crocodile stood when the wind-up began: off that line before the shot arrives,
                // running on towards the shooter at a slant. Close by, a bite stops the shot sooner.
                float across = Vector3.Dot(rel, side);
                if (d > ShooterRange || d < CloseEnoughToBite || along < 0f || MathF.Abs(across) > HurtRadius) continue;
                Line(foe.Transform.Position, face, -rel / d, StrikeAt - pose + d / ShotSpeed + 0.15f);
            }
            else
            {
                // A bite (the first attack pose) or a skill (the second) lands in front of the creature, as far
                // out as its body is big. Backed out of only where that can be done before it lands; otherwise
                // the pilot's own bites go on (they stop a creature that can be stopped).
                float size = Size(foe);
                bool skill = pose >= 0f && SkillPose(foe);
                float reach = 0.9f * size + (skill ? 1.2f : 0.9f) * MathF.Max(1f, size) + HurtRadius + 0.3f;
                float need = reach - d;
                float can = BackSpeed * (StrikeAt - 0.05f - pose) - 0.25f;
                if (need <= 0f || need > can || along < 0.3f * d || Room(here, rel / d) < HazardRoom) continue;
                float left = StrikeAt + 0.2f - pose;
                if (left <= _backLeft) continue;
                _backLeft = left;
                _away = d > 1e-3f ? rel / d : -face;
            }
        }
        _foes.Clear();
        if (shooters || _seen.Count > 0) Shots(here, fwd, dt);
    }

    /// <summary>A shot is coming along a line for <paramref name="left"/> seconds; the latest such line is dodged.</summary>
    private void Line(Vector3 from, Vector3 dir, Vector3 on, float left)
    {
        if (_lineLeft > 0f && left <= _lineLeft && Vector3.Dot(dir, _lineDir) > 0.95f) return;
        _lineFrom = Flat(from);
        _lineDir = dir;
        _lineOn = on;
        _lineLeft = MathF.Max(_lineLeft, left);
    }

    /// <summary>The balls and shots in flight: one whose way passes the crocodile soon is stepped out of.</summary>
    private void Shots(Vector3 here, Vector3 fwd, float dt)
    {
        _world.FindObjectsOfType(_shots);
        _seenNext.Clear();
        foreach (BulletShotC shot in _shots)
        {
            GameObject g = shot.GameObject;
            Vector3 p = g.Transform.Position;
            _seenNext[g] = p;
            if (dt <= 0f || !_seen.TryGetValue(g, out Vector3 before)) continue;
            Vector3 v = Flat(p - before) / dt;
            float speed = v.Length();
            // A copy handed out again jumps: no speed to read from that.
            if (speed < 4f || speed > 80f) continue;
            Vector3 rel = Flat(here + fwd * HurtAhead - p);
            float t = Vector3.Dot(rel, v) / (speed * speed);
            if (t <= 0f || t > 0.7f) continue;
            Vector3 dir = v / speed;
            Vector3 side = new(-dir.Z, 0f, dir.X);
            float across = Vector3.Dot(rel, side);
            if (MathF.Abs(across) > HurtRadius) continue;
            Line(p, dir, fwd, t + 0.15f);
        }
        _shots.Clear();
        (_seen, _seenNext) = (_seenNext, _seen);
    }

    private static bool Seen(GameObject g) => !g.IsDestroyed && g.ActiveInHierarchy && g.GetComponent<StatusC>() is not { dead: true };

    /// <summary>Seconds into an attack pose the creature shows, or −1 when it shows none.</summary>
    private static float AttackPose(GameObject foe)
    {
        if (foe.GetComponent<ClipAnimation>() is not { } clips) return -1f;
        float best = -1f;
        for (int i = 0; i < clips.StateCount; i++)
        {
            AnimationState s = clips.GetStateAt(i);
            if (!s.Enabled || s.Weight < 0.5f || !s.Name.StartsWith("attack", StringComparison.Ordinal)) continue;
            if (best < 0f || s.Time < best) best = s.Time;
        }
        return best;
    }

    /// <summary>Whether the pose shown is the second attack pose (a skill: it reaches farther).</summary>
    private static bool SkillPose(GameObject foe) =>
        foe.GetComponent<ClipAnimation>() is { } clips && clips["attack1"] is { Enabled: true, Weight: >= 0.5f };

    /// <summary>A side-step that keeps going the way <paramref name="on"/> points, at a slant of about 50 degrees off it.</summary>
    private static Vector3 Slant(Vector3 side, Vector3 on) => Vector3.Normalize(side * 0.77f + on * 0.64f);

    /// <summary>Whether the creature's model carries a rifle (looked at once per creature).</summary>
    private bool Rifle(GameObject foe)
    {
        if (_rifles.TryGetValue(foe, out bool rifle)) return rifle;
        rifle = foe.Transform.FindDeep("Rifle") != null;
        _rifles[foe] = rifle;
        return rifle;
    }

    /// <summary>How big the creature's body is drawn (1 for the ordinary size).</summary>
    private static float Size(GameObject foe) => foe.Transform.Find("Model") is { } model ? MathF.Max(0.3f, model.LocalScale.X) : 1f;

    /// <summary>
    /// The way off a line, slanting on along <paramref name="on"/>: to the side the crocodile already stands
    /// unless a snare or fire lies that way, then the other side, then straight across; of ways that all pass one,
    /// the one that keeps farthest from it.
    /// </summary>
    private Vector3 OffLine(Vector3 here, Vector3 side, float across, Vector3 on)
    {
        Vector3 way = across >= 0f ? side : -side;
        Vector3 best = Slant(way, on);
        float bestRoom = Room(here, best);
        if (bestRoom >= HazardRoom) return best;
        foreach (Vector3 other in (ReadOnlySpan<Vector3>)[Slant(-way, on), way, -way])
        {
            float room = Room(here, other);
            if (room >= HazardRoom) return other;
            if (room > bestRoom)
            {
                bestRoom = room;
                best = other;
            }
        }
        return best;
    }

    /// <summary>How close the next few metres along <paramref name="way"/> pass to a snare or fire.</summary>
    private float Room(Vector3 here, Vector3 way)
    {
        float room = float.MaxValue;
        foreach (DamageAreaC h in _hazards)
        {
            if (h.IsDestroyed || !h.GameObject.ActiveInHierarchy) continue;
            Vector3 rel = Flat(h.Transform.Position - here);
            float along = Math.Clamp(Vector3.Dot(rel, way), 0f, 4f);
            room = MathF.Min(room, (rel - way * along).Length());
        }
        return room;
    }

    // ------------------------------------------------------------ moving

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Move(GameObject me, Vector3 away, bool backOff)
    {
        Vector3 fwd = Flat(me.Transform.Forward);
        float angle = fwd.LengthSquared() > 1e-6f
            ? MathF.Atan2(fwd.X * away.Z - fwd.Z * away.X, fwd.X * away.X + fwd.Z * away.Z) * 180f / MathF.PI
            : 0f;
        if (backOff && MathF.Abs(angle) > 110f)
        {
            // The way out lies behind: back off still facing the danger, squaring up to it.
            float square = angle - MathF.Sign(angle) * 180f;
            Input.SetAxis(TouchInput.MouseX, Math.Clamp(-square / 15f, -1f, 1f));
            Input.SetAxis(TouchInput.Vertical, -1f);
            Input.SetDeviceKey(KeyCode.LeftShift, false);
            return;
        }
        // Turn hard to the way out and run.
        Input.SetAxis(TouchInput.MouseX, Math.Clamp(-angle / 6f, -4f, 4f));
        Input.SetAxis(TouchInput.Vertical, MathF.Abs(angle) < 100f ? 1f : 0.3f);
        Input.SetDeviceKey(KeyCode.LeftShift, true);
    }
}
