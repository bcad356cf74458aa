using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Autoplay;

/// <summary>
/// The bot's hands in a quest: it confirms what the quest shows (the tutorial, cut scenes, talks, the
/// briefing, hints, offers), then steers the crocodile to what the objective needs with the camera's "Mouse X"
/// axis and "Vertical", runs when far, bites and casts at hostile creatures in front of it, eats and drinks
/// through the HUD's offers, works itself loose when it is stuck, and plays the care screen with the mouse.
/// </summary>
internal sealed class QuestPilot
{
    private const KeyCode BiteKey = (KeyCode)97;
    private const int TapFinger = 13;
    private static readonly string[] SearchTags = { Tags.Enemy, Tags.CheckPoint, Tags.Props, Tags.Vehicle, Tags.DeathBody, Tags.Eatable };

    private readonly World _world;
    private readonly PointerRouter _pointer;
    private readonly Random _random;
    private readonly List<GameObject> _found = new();
    private readonly List<Camera> _cameras = new();
    private readonly HashSet<GameObject> _spent = new();
    private readonly List<DragDropScript> _items = new();
    private readonly List<DamageAreaC> _hazards = new();
    private readonly Dodger _dodger;
    private bool _hazardsFound;
    // A snare or fire reaches the crocodile this far from its middle (its own reach and the crocodile's body).
    private const float HazardClearance = 4.5f;
    // How far above the crocodile's feet a creature can be and still be bitten.
    private const float FoeReachAbove = 2f;
    // A carcass that counts is gone to rather than live prey of the same meal up to this much farther off:
    // it lies still, and a deer outruns the crocodile's walk.
    private const float BodyOverPrey = 20f;

    private GoalMarker? _marker;
    private float _castWait;
    private float _stuckClock;
    private Vector3 _stuckFrom;
    private float _unstick;
    private float _unstickTurn;
    private Vector3 _detour, _detourOn;
    private bool _detourSecond;
    private float _detourTime;
    private int _unsticks;
    private float _wanderClock;
    private Vector3 _wander;
    private GameObject? _lastGoal;
    private float _sameGoal;
    private float _bitePhase;
    private float _weave;
    private float _hop;

    // The care screen's drag in progress: 0 none, then the frames of the carry.
    private int _drag;
    private Vector2 _dragFrom, _dragTo;
    private int _careItem;

    public QuestPilot(World world, PointerRouter pointer, int seed)
    {
        _world = world;
        _pointer = pointer;
        _random = new Random(seed);
        _dodger = new Dodger(world, _hazards);
    }

    /// <summary>Dodges begun so far (bites, skills and shots seen coming).</summary>
    public int Dodges => _dodger.Dodges;

    /// <summary>Whether it gets out of the way of what it sees coming (on unless turned off to compare).</summary>
    public bool Dodge { get; set; } = true;

    private TouchInput Input => _world.Input;

    /// <summary>A new scene: lets go of everything and forgets the last one's objects.</summary>
    public void Reset()
    {
        Release();
        _spent.Clear();
        _items.Clear();
        _cameras.Clear();
        _hazards.Clear();
        _hazardsFound = false;
        _dodger.Reset();
        _lastGoal = null;
        _unstick = 0f;
        _detourTime = 0f;
        _detourSecond = false;
        _stuckClock = 0f;
        _sameGoal = 0f;
    }

    /// <summary>Lets go of every axis and key the pilot holds.</summary>
    public void Release()
    {
        Input.SetAxis(TouchInput.MouseX, 0f);
        Input.SetAxis(TouchInput.Vertical, 0f);
        Input.SetKey(BiteKey, false);
        Input.SetDeviceKey(KeyCode.LeftShift, false);
        Input.SetButton(TouchInput.Jump, false);
        if (_drag > 0) _pointer.MouseUp(0);
        _drag = 0;
        _marker = null;
    }

    /// <summary>One frame of play; true when it pressed a widget (the caller lets the screen answer first).</summary>
    public bool Drive(QuestManager qm, float dt, bool confirmOnly)
    {
        if (Confirm(qm)) return true;
        if (confirmOnly) return false;
        GameObject? me = qm.CurrentPlayer;
        if (me == null || !qm.OkPressed || qm.isCompleted || qm.Failed)
        {
            Release();
            return false;
        }
        if (KidCareSystem.ins.LiveIn(_world) is { } care && qm.careCanvas is { ActiveInHierarchy: true })
        {
            Stand();
            return Care(care);
        }
        if (_world.Clock.TimeScale <= 0f)
        {
            Stand();
            return false;
        }
        // The care quests: the kid is looked after on its own screen.
        if (qm.CurrentTargetName == "Kid" && !qm.isInDailyMission && qm.CareBtn is { } careBtn && Press(careBtn.GameObject)) return true;

        GamePlay? feeding = me.GetComponent<GamePlay>();
        if (Offers(qm, me, feeding)) return true;
        if (feeding is { inAction: true })
        {
            Stand();
            return false;
        }
        GameObject? goal = Goal(qm, me);
        Vector3 target = goal?.Transform.Position ?? Wander(qm, me, dt);
        bool hostile = goal != null && goal.CompareTag(Tags.Enemy);
        GameObject? foe = hostile ? goal : NearestFoe(me, 6f);
        if (goal != _lastGoal)
        {
            _lastGoal = goal;
            _sameGoal = 0f;
        }
        _sameGoal += dt;
        // A thing walked onto that did not count (a carcass whose meal did not start) is left for another.
        if (goal != null && !hostile && _sameGoal > 25f)
        {
            _spent.Add(goal);
            _lastGoal = null;
        }
        if (foe != null && foe != goal && Flat(foe.Transform.Position - me.Transform.Position).Length() < 6f) target = foe.Transform.Position;
        target = AroundHazards(me.Transform.Position, target);
        if (Dodge && _dodger.Step(me, dt))
        {
            // Out of the way first; the chase, the bites and the casts resume when the danger is past.
            Input.SetKey(BiteKey, false);
            Input.SetButton(TouchInput.Jump, false);
            _stuckClock = 0f;
            _stuckFrom = me.Transform.Position;
            return false;
        }
        Steer(qm, me, target, foe != null, goal != null && goal.CompareTag(Tags.Eatable), dt);
        return false;
    }

    // ------------------------------------------------------------ panels and offers

    private bool Confirm(QuestManager qm)
    {
        if (ClickPath("PopUpCanvas/Tutorial/Skip")) return true;
        if (qm.dialogPnl is { ActiveInHierarchy: true } && ClickChild(qm.dialogPnl, "Skip")) return true;
        if (ClickPath("PopUpCanvas/Talk/Next")) return true;
        if (qm.InstructionPanel is { ActiveInHierarchy: true } && ClickChild(qm.InstructionPanel, "Ok")) return true;
        if (ClickPath("PopUpCanvas/Hint/Close")) return true;
        if (qm.AtkWatchVideoPnl is { ActiveInHierarchy: true } && ClickChild(qm.AtkWatchVideoPnl, "Close")) return true;
        return false;
    }

    /// <summary>The eat and drink offers of the HUD: a meal the objective counts, food when hungry, water when thirsty.</summary>
    private bool Offers(QuestManager qm, GameObject me, GamePlay? feeding)
    {
        if (feeding == null || feeding.inAction) return false;
        PlayerStatus? status = me.GetComponent<PlayerStatus>() ?? PlayerStatus.ins.LiveIn(_world);
        if (feeding.EatBtn is { ActiveInHierarchy: true } eat)
        {
            bool wanted = (qm.isInDailyMission ? 0 : qm.CurrentQuestRecord?.EatsInLevel ?? 0) > qm.EatCount || status is { EatFill: < 0.6f };
            if (wanted && Press(eat))
            {
                if (feeding.Eatable is { } meal) _spent.Add(meal);
                return true;
            }
        }
        if (feeding.DrinkBtn is { ActiveInHierarchy: true } drink && status is { DrinkFill: < 0.7f } && Press(drink)) return true;
        return false;
    }

    // ------------------------------------------------------------ goals

    private GameObject? Goal(QuestManager qm, GameObject me)
    {
        _marker ??= _world.FindObjectOfType<GoalMarker>();
        string? target = qm.CurrentTargetName;
        Vector3 from = me.Transform.Position;
        if (_marker?.Target is { } shown && !_spent.Contains(shown) && Live(shown)) return StillOne(qm, target, from, shown);
        GameObject? best = Search(qm, target, from);
        if (best == null && _spent.Count > 0)
        {
            // Everything left was given up on from where the crocodile stood then: try it again from here
            // rather than wander until it is walked over by chance.
            _spent.Clear();
            best = Search(qm, target, from);
        }
        // A quest whose creatures wait for a call (the war drum) or a place (the legend's grove).
        return best != null ? StillOne(qm, target, from, best) : Nearest(Tags.Props, "Drum", from);
    }

    /// <summary>Prey on the run as the goal: a carcass that counts for the same meal instead, unless it is much farther.</summary>
    private GameObject StillOne(QuestManager qm, string? target, Vector3 from, GameObject goal)
    {
        if (!goal.CompareTag(Tags.Eatable) || string.IsNullOrEmpty(target) || Nearest(Tags.DeathBody, target, from) is not { } body
            || !qm.IsMealTarget(body.Name)) return goal;
        return Flat(body.Transform.Position - from).Length() < Flat(goal.Transform.Position - from).Length() + BodyOverPrey ? body : goal;
    }

    private GameObject? Search(QuestManager qm, string? target, Vector3 from)
    {
        if (string.IsNullOrEmpty(target)) return null;
        // Prey of the target's name is worth chasing only where a meal counts: where the quest wants
        // checkpoints and no meals (the hare bodies) the live hares lead nowhere.
        QuestReqs? quest = qm.isInDailyMission ? null : qm.CurrentQuestRecord;
        bool preyCounts = quest == null || quest.EatsInLevel > qm.EatCount || quest.CheckPointsInLevel <= qm.checkPoints;
        GameObject? best = null;
        foreach (string tag in SearchTags)
        {
            if (tag == Tags.Eatable && !preyCounts) continue;
            GameObject? g = Nearest(tag, target, from);
            if (g != null && (best == null || Vector3.DistanceSquared(from, g.Transform.Position) < Vector3.DistanceSquared(from, best.Transform.Position))) best = g;
        }
        return best;
    }

    // A carcass already eaten (it lies where it fell, the marker passes it by and no meal is offered) is not live either.
    private bool Live(GameObject g) => !g.IsDestroyed && g.ActiveInHierarchy && g.GetComponent<Collider>() is not { Enabled: false }
        && g.GetComponent<StatusC>() is not { dead: true } && !(g.CompareTag(Tags.DeathBody) && GamePlay.Eaten(g));

    private GameObject? Nearest(string tag, string fragment, Vector3 from)
    {
        _found.Clear();
        _world.FindAllWithTag(tag, _found);
        GameObject? best = null;
        float bestSq = float.MaxValue;
        foreach (GameObject g in _found)
        {
            if (!Live(g) || _spent.Contains(g) || !g.Name.Contains(fragment, StringComparison.OrdinalIgnoreCase)) continue;
            float d = Vector3.DistanceSquared(from, g.Transform.Position);
            if (d < bestSq)
            {
                bestSq = d;
                best = g;
            }
        }
        _found.Clear();
        return best;
    }

    private GameObject? NearestFoe(GameObject me, float within)
    {
        _found.Clear();
        _world.FindAllWithTag(Tags.Enemy, _found);
        GameObject? best = null;
        float bestSq = within * within;
        foreach (GameObject g in _found)
        {
            if (!Live(g)) continue;
            // One hovering above the crocodile's reach (a wasp) is not stood under: bites cannot reach it.
            if (g.Transform.Position.Y - me.Transform.Position.Y > FoeReachAbove) continue;
            float d = Vector3.DistanceSquared(me.Transform.Position, g.Transform.Position);
            if (d < bestSq)
            {
                bestSq = d;
                best = g;
            }
        }
        _found.Clear();
        return best;
    }

    /// <summary>Nothing to go to: the quest's place first, then a new point around it every few seconds.</summary>
    private Vector3 Wander(QuestManager qm, GameObject me, float dt)
    {
        Vector3 home = (qm.isInDailyMission ? qm.CurrentMissionRecord?.Mission : qm.CurrentQuestRecord?.Quest)?.Transform.Position ?? me.Transform.Position;
        _wanderClock -= dt;
        if (_wanderClock <= 0f || Flat(_wander - me.Transform.Position).Length() < 2f)
        {
            _wanderClock = 8f;
            float a = (float)(_random.NextDouble() * Math.PI * 2.0);
            float r = 8f + (float)_random.NextDouble() * 30f;
            _wander = home + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        }
        return _wander;
    }

    /// <summary>A snare or fire close to the straight way to <paramref name="target"/>: a point beside it instead.</summary>
    private Vector3 AroundHazards(Vector3 from, Vector3 target)
    {
        if (_hazards.Count == 0 && !_hazardsFound)
        {
            _world.FindObjectsOfType(_hazards);
            _hazardsFound = true;
        }
        Vector3 way = Flat(target - from);
        float length = way.Length();
        if (length < 1e-3f) return target;
        Vector3 dir = way / length;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        float nearest = float.MaxValue;
        Vector3 result = target;
        foreach (DamageAreaC h in _hazards)
        {
            if (h.IsDestroyed || !h.GameObject.ActiveInHierarchy) continue;
            Vector3 rel = Flat(h.Transform.Position - from);
            float along = Vector3.Dot(rel, dir);
            float across = Vector3.Dot(rel, side);
            if (along < -1f || along > length - 1.5f || MathF.Abs(across) > HazardClearance || along >= nearest) continue;
            nearest = along;
            // Pass on the side away from it, far enough to clear it.
            float pass = across >= 0f ? -HazardClearance - 1f : HazardClearance + 1f;
            result = from + dir * Math.Max(along, 0f) + side * (across + pass);
            result.Y = target.Y;
        }
        return result;
    }

    // ------------------------------------------------------------ moving and fighting

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Stand()
    {
        Input.SetAxis(TouchInput.MouseX, 0f);
        Input.SetAxis(TouchInput.Vertical, 0f);
        Input.SetKey(BiteKey, false);
        Input.SetDeviceKey(KeyCode.LeftShift, false);
        Input.SetButton(TouchInput.Jump, false);
    }

    private void Steer(QuestManager qm, GameObject me, Vector3 goal, bool fight, bool chase, float dt)
    {
        Transform t = me.Transform;
        Vector3 to = Flat(goal - t.Position);
        float distance = to.Length();
        Vector3 fwd = Flat(t.Forward);
        float angle = distance > 1e-3f && fwd.LengthSquared() > 1e-6f
            ? MathF.Atan2(fwd.X * to.Z - fwd.Z * to.X, fwd.X * to.X + fwd.Z * to.Z) * 180f / MathF.PI
            : 0f;

        if (_unstick > 0f)
        {
            // Working loose: back off turning, then a jump forward.
            _unstick -= dt;
            Input.SetAxis(TouchInput.MouseX, _unstickTurn);
            Input.SetAxis(TouchInput.Vertical, _unstick > 0.5f ? -1f : 1f);
            Input.SetButton(TouchInput.Jump, _unstick is < 0.5f and > 0.3f);
            Input.SetKey(BiteKey, false);
            return;
        }
        if (_detourTime > 0f && !fight)
        {
            // Round the obstacle: a point to one side first.
            _detourTime -= dt;
            if (Flat(_detour - t.Position).Length() <= 1.5f && _detourSecond)
            {
                // Beside the obstacle: then past it, along the way it stood in.
                _detour = _detourOn;
                _detourSecond = false;
                _detourTime = 4f;
            }
            if (Flat(_detour - t.Position).Length() > 1.5f)
            {
                goal = _detour;
                to = Flat(goal - t.Position);
                distance = to.Length();
                angle = MathF.Atan2(fwd.X * to.Z - fwd.Z * to.X, fwd.X * to.X + fwd.Z * to.Z) * 180f / MathF.PI;
            }
            else _detourTime = 0f;
        }
        // Closing on a foe from afar: weave from side to side, so shots from ahead miss.
        _weave += dt;
        float steerAngle = fight && distance > 7f ? angle + 28f * MathF.Sin(_weave * 5f) : angle;
        Input.SetAxis(TouchInput.MouseX, Math.Clamp(-steerAngle / 15f, -1f, 1f));
        float close = fight ? 2.6f : 0.3f;
        float push = distance <= close ? (MathF.Abs(angle) > 20f ? 0.05f : 0f) : MathF.Abs(angle) < 50f ? 1f : 0.15f;
        Input.SetAxis(TouchInput.Vertical, push);
        bool race = qm.CurrentTargetName == "Finish";
        // Running when far, in a race, closing on a foe, and after prey (it flees faster than the crocodile walks).
        Input.SetDeviceKey(KeyCode.LeftShift, push >= 1f && (distance > 14f || race || chase || (fight && distance > 6f)));
        // Bites in quick presses (each press is a bite of the combo); the held bite turns to the nearest foe in front.
        _bitePhase = (_bitePhase + dt) % 0.3f;
        Input.SetKey(BiteKey, fight && distance < 4.5f && MathF.Abs(angle) < 60f && _bitePhase < 0.18f);
        if (fight && distance < 1.4f && MathF.Abs(angle) > 60f) Input.SetAxis(TouchInput.Vertical, -0.6f);

        // A raised goal close ahead (a stone to hop on): jump, and again in the air.
        float rise = goal.Y - t.Position.Y;
        _hop = !fight && rise > 1.5f && distance < 4f ? _hop + dt : 0f;
        Input.SetButton(TouchInput.Jump, _hop is > 0f and < 0.08f or > 0.3f and < 0.38f);

        // Magic at a hostile creature ahead: the fire ball, and the energy ball when it is open.
        _castWait -= dt;
        if (fight && _castWait <= 0f && distance < 18f && MathF.Abs(angle) < (distance < 5f ? 30f : 8f))
        {
            Input.TapDeviceKey(_random.Next(3) == 0 ? KeyCode.X : KeyCode.Z);
            _castWait = 1.2f;
        }

        // Stuck: pushing for two seconds without getting anywhere.
        _stuckClock += dt;
        if (push < 1f || distance < 3f)
        {
            _stuckClock = 0f;
            _stuckFrom = t.Position;
        }
        else if (_stuckClock > 2f)
        {
            if (Flat(t.Position - _stuckFrom).Length() < 1.5f)
            {
                _unsticks++;
                _unstick = 1.2f;
                _unstickTurn = (_unsticks & 1) == 0 ? 1f : -1f;
                // Then a way round: a point beside the obstacle, to the left and right by turns, wider each time,
                // and from there a point past it (a hut is wider than one step aside clears).
                Vector3 side = distance > 1e-3f ? Vector3.Normalize(new Vector3(-to.Z, 0f, to.X)) : Vector3.UnitX;
                Vector3 ahead = distance > 1e-3f ? to / distance : Vector3.Zero;
                float wide = 5f + 3f * ((_unsticks - 1) / 2 % 3);
                _detour = t.Position + side * (_unstickTurn * wide) - ahead * 2f;
                _detourOn = t.Position + side * (_unstickTurn * wide) + ahead * Math.Min(wide + 2f, distance);
                _detourSecond = true;
                _detourTime = 3f;
            }
            _stuckClock = 0f;
            _stuckFrom = t.Position;
        }
    }

    // ------------------------------------------------------------ the care screen

    private bool Care(KidCareSystem care)
    {
        if (_drag > 0)
        {
            _drag++;
            float k = Math.Min(1f, (_drag - 2) / 12f);
            if (_drag > 2) _pointer.MouseMove(Vector2.Lerp(_dragFrom, _dragTo, k));
            if (_drag >= 16)
            {
                _pointer.MouseUp(0);
                _drag = 0;
                return true;
            }
            return false;
        }
        if (care.GuidePnl is { ActiveInHierarchy: true } guide && ClickChild(guide, "Next")) return true;
        if (care.inAction || care.Kid == null) return false;
        List<DragDropScript> items = _items;
        items.Clear();
        care.GameObject.GetComponentsInChildren(items);
        if (items.Count == 0 && care.MainCanvas != null) care.MainCanvas.GetComponentsInChildren(items);
        if (items.Count == 0) _world.FindObjectsOfType(items);
        for (int n = 0; n < items.Count; n++)
        {
            DragDropScript d = items[(_careItem + n) % items.Count];
            if (!d.GameObject.ActiveInHierarchy || d.IsReturning || d.IsHeld) continue;
            bool useful = d.item switch
            {
                Item_Type.Toy => care.ToysCount > 0,
                Item_Type.Wash => care.washCount > 0,
                Item_Type.Bones or Item_Type.Cake => care.BonesCount > 0,
                _ => false,
            };
            if (!useful) continue;
            Camera? cam = DragDropScript.View(_world, d.GameObject.Layer, _cameras);
            if (cam == null) return false;
            Vector3 from = cam.WorldToScreenPoint(d.Transform.Position);
            Vector3 to = cam.WorldToScreenPoint(care.Kid.Transform.Position);
            _careItem = (_careItem + n + 1) % items.Count;
            _dragFrom = new Vector2(from.X, from.Y);
            _dragTo = new Vector2(to.X, to.Y);
            _pointer.MouseMove(_dragFrom);
            _pointer.MouseDown(0);
            _drag = 1;
            return false;
        }
        return false;
    }

    // ------------------------------------------------------------ taps

    private bool ClickPath(string path) => _world.Find(path) is { } g && Press(g);

    private bool ClickChild(GameObject panel, string child) => panel.Transform.Find(child) is { } t && Press(t.GameObject);

    private bool Press(GameObject g)
    {
        if (!g.ActiveInHierarchy || g.GetComponent<Button>() is not { Interactable: true }) return false;
        if (g.GetComponent<RectTransform>() is not { } rt) return false;
        _world.Ui.Layout();
        _pointer.Tap(TapFinger, rt.ScreenRect.Center);
        return true;
    }
}
