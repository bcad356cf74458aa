using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The controls of play: every action's default keys, mouse button and pad chord, in one table. Actions that
/// the game reads as key codes (the attack key 97, the run key, the skill keys) feed those codes; the axes move
/// and turn; the rest are virtual buttons of the action's name that press the HUD button doing the same thing
/// (<see cref="ActionButton"/>), so a key, a pad button and a click share one operation and its rules.
/// </summary>
public static class PlayerControls
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string TurnLeft = "TurnLeft";
    public const string TurnRight = "TurnRight";
    public const string Bite = "Bite";
    public const string Skill = "Skill";
    public const string Skill1 = "Skill1";
    public const string Skill2 = "Skill2";
    public const string Skill3 = "Skill3";
    public const string Fireball = "Fireball";
    public const string EnergyBall = "EnergyBall";
    public const string SuperAttack = "SuperAttack";
    public const string Jump = "Jump";
    public const string RunHold = "RunHold";
    public const string RunToggle = "Run";
    public const string Aim = "Aim";
    public const string Context = "Context";
    public const string Clan = "Clan";
    public const string Pet = "Pet";
    public const string Care = "Care";
    public const string QuestTray = "QuestTray";
    public const string Minimap = "Minimap";
    public const string Pause = "Pause";

    /// <summary>Super-attack choice: the next and previous creature in reach, and strike.</summary>
    public const string TargetNext = "TargetNext";
    public const string Strike = "Strike";

    private static ActionDefinition Key(string name, KeyCode code, KeyCode[] keys, PadChord pad, int mouse = -1) =>
        new(name, ActionOutput.Key, keys, pad) { Code = code, MouseButton = mouse };

    private static ActionDefinition Btn(string name, KeyCode[] keys, PadChord pad, string? button = null, int mouse = -1) =>
        new(name, ActionOutput.Button, keys, pad) { Button = button, MouseButton = mouse };

    private static ActionDefinition Axis(string name, string axis, float value, KeyCode[] keys) =>
        new(name, ActionOutput.Axis, keys, default) { Button = axis, AxisValue = value };

    private static PadChord P(PadButton b, PadButton modifier = PadButton.None) => new(b, modifier);

    /// <summary>The table of defaults, in the order the settings screen lists them.</summary>
    public static IReadOnlyList<ActionDefinition> Defaults { get; } = new[]
    {
        Axis(MoveForward, TouchInput.Vertical, 1f, new[] { KeyCode.W, KeyCode.UpArrow }),
        Axis(MoveBack, TouchInput.Vertical, -1f, new[] { KeyCode.S, KeyCode.DownArrow }),
        Axis(TurnLeft, TouchInput.Horizontal, -1f, new[] { KeyCode.A, KeyCode.LeftArrow }),
        Axis(TurnRight, TouchInput.Horizontal, 1f, new[] { KeyCode.D, KeyCode.RightArrow }),
        Key(Bite, (KeyCode)AttackTriggerC.AttackKey, new[] { KeyCode.F }, P(PadButton.FaceLeft), mouse: 0),
        Btn(Skill, new[] { KeyCode.Q }, P(PadButton.FaceRight), TouchInput.Fire2, mouse: 1),
        Key(Skill1, KeyCode.Alpha1, new[] { KeyCode.Alpha1 }, P(PadButton.DpadLeft)),
        Key(Skill2, KeyCode.Alpha2, new[] { KeyCode.Alpha2 }, P(PadButton.DpadUp)),
        Key(Skill3, KeyCode.Alpha3, new[] { KeyCode.Alpha3 }, P(PadButton.DpadRight)),
        Btn(Fireball, new[] { KeyCode.Z }, P(PadButton.LeftBumper)),
        Btn(EnergyBall, new[] { KeyCode.X }, P(PadButton.RightBumper)),
        Btn(SuperAttack, new[] { KeyCode.T }, P(PadButton.LeftTrigger)),
        Btn(Jump, new[] { KeyCode.Space }, P(PadButton.FaceDown), TouchInput.Jump),
        Btn(RunHold, new[] { KeyCode.LeftShift }, P(PadButton.RightTrigger)),
        Key(RunToggle, (KeyCode)PlayerMecanimAnimationC.RunKey, new[] { KeyCode.R }, P(PadButton.LeftStick)),
        Key(Aim, (KeyCode)SwitchAimModeC.SwitchKey, new[] { KeyCode.P }, P(PadButton.RightStick)),
        Btn(Context, new[] { KeyCode.E }, P(PadButton.FaceUp)),
        Btn(Clan, new[] { KeyCode.B }, P(PadButton.FaceLeft, PadButton.Back)),
        Btn(Pet, new[] { KeyCode.V }, P(PadButton.FaceUp, PadButton.Back)),
        Btn(Care, new[] { KeyCode.C }, P(PadButton.FaceRight, PadButton.Back)),
        Btn(QuestTray, new[] { KeyCode.Tab }, P(PadButton.FaceDown, PadButton.Back)),
        Key(Minimap, (KeyCode)MinimapOnOffC.ToggleKey, new[] { KeyCode.M }, P(PadButton.DpadDown)),
        Key(Pause, KeyCode.Escape, new[] { KeyCode.Escape }, P(PadButton.Start)),
        Btn(TargetNext, new[] { KeyCode.G }, P(PadButton.DpadRight, PadButton.Back)),
        Btn(Strike, new[] { KeyCode.Return }, P(PadButton.FaceDown, PadButton.LeftTrigger)),
    };

    /// <summary>Puts the table into a binding table (once per world), before its stored bindings are read.</summary>
    public static void Define(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        foreach (ActionDefinition a in Defaults)
            if (!bindings.IsDefined(a.Name)) bindings.Define(a);
    }
}

/// <summary>
/// Presses its HUD button when the action's virtual button goes down (a key or a pad button), exactly as a
/// click does: the same operation with the same rules. A button that cannot be pressed now shows why, in words,
/// in its reason label for a moment.
/// </summary>
public sealed class ActionButton : Component, IUpdate
{
    public string action = "";

    /// <summary>The words shown when the action is pressed while the button is locked (for example "Unlocks at level 3").</summary>
    public Func<string?>? whyNot;

    /// <summary>Where the words show; none to leave them out.</summary>
    public Label? reason;

    private Button? _button;
    private float _reasonUntil;

    protected override void OnStart() => _button = GetComponent<Button>();

    public void Update()
    {
        if (reason != null && _reasonUntil > 0f && Clock.UnscaledTime > _reasonUntil)
        {
            _reasonUntil = 0f;
            reason.GameObject.SetActive(false);
        }
        if (action.Length == 0 || !World.Input.GetButtonDown(action) || _button == null) return;
        string? why = whyNot?.Invoke();
        if (why == null && _button.Interactable)
        {
            _button.Click();
            return;
        }
        ShowReason(why ?? "Not ready yet");
    }

    /// <summary>Shows the reason words for two seconds of real time.</summary>
    public void ShowReason(string why)
    {
        if (reason == null) return;
        reason.Text = why;
        reason.GameObject.SetActive(true);
        _reasonUntil = Clock.UnscaledTime + 2f;
    }
}

/// <summary>Runs while its action is held: starts running on the press and walks again on the release.</summary>
public sealed class RunHoldC : Component, IUpdate
{
    public string action = PlayerControls.RunHold;
    private PlayerMecanimAnimationC? _anim;
    private bool _started;

    protected override void OnStart() => _anim = GetComponent<PlayerMecanimAnimationC>();

    public void Update()
    {
        if (_anim == null || Clock.TimeScale == 0f) return;
        TouchInput input = World.Input;
        if (input.GetButtonDown(action) && !PlayerMecanimAnimationC.isRunning)
        {
            _anim.RunOrWalk();
            _started = PlayerMecanimAnimationC.isRunning;
        }
        else if (_started && !input.GetButton(action))
        {
            _started = false;
            if (PlayerMecanimAnimationC.isRunning) _anim.RunOrWalk();
        }
    }
}

/// <summary>
/// Shows the key (and mouse button) an action is bound to, or its pad buttons while the pad is what the player
/// last pressed, following the binding table as it changes.
/// </summary>
public sealed class KeyHint : Component, IUpdate
{
    public string action = "";
    public Label? label;
    private int _version = -1;
    private bool _pad;

    public void Update()
    {
        InputBindings b = World.Input.Bindings;
        bool pad = World.Input.PadInUse;
        if (label == null || (b.Version == _version && pad == _pad)) return;
        _version = b.Version;
        _pad = pad;
        label.Text = !b.IsDefined(action) ? "" : pad ? b.PadHint(action) : b.Hint(action);
    }
}

/// <summary>
/// Puts a bare number that the game writes into a message (an unlock level) into words through a term with one
/// value ("Unlocks at level {0}").
/// </summary>
public sealed class NumberInWords : Component, ILateUpdate
{
    public string term = "hud.unlocks.at";
    public Label? label;

    public void LateUpdate()
    {
        if (label == null) return;
        string text = label.Text;
        if (text.Length == 0 || text.Length > 6) return;
        foreach (char ch in text)
            if (!char.IsAsciiDigit(ch)) return;
        World.Localization.SetTerm(label, term, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// A desktop bite's aim: while the attack key is held, the crocodile (and the camera's heading, which the bite
/// aims along) turns to the nearest hostile creature within <see cref="reach"/> and <see cref="cone"/> degrees of
/// its nose, so a bite from beside a creature lands instead of lunging past it. It only turns; the player still
/// bites, and nothing happens without the key.
/// </summary>
public sealed class BiteAim : Component, IUpdate
{
    public float reach = 5f;
    public float cone = 70f;
    private readonly List<GameObject> _found = new();
    private Croc.Platform.StarterKit.FollowCamera? _camera;
    private AttackTriggerC? _attack;
    private float _targetHeight;

    protected override void OnStart()
    {
        _attack = GetComponent<AttackTriggerC>();
        _camera = _attack?.Maincam?.GameObject.GetComponent<Croc.Platform.StarterKit.FollowCamera>();
    }

    public void Update()
    {
        if (Clock.TimeScale == 0f || !World.Input.GetKey(AttackTriggerC.AttackKey) || _attack == null || !GameObject.CompareTag(Tags.Player)) return;
        World.FindAllWithTag(Tags.Enemy, _found);
        System.Numerics.Vector3 here = Transform.Position, forward = Transform.Forward;
        float best = reach * reach;
        System.Numerics.Vector3 aim = default;
        bool any = false;
        float cosCone = MathF.Cos(cone * MathF.PI / 180f);
        foreach (GameObject g in _found)
        {
            if (!g.ActiveInHierarchy) continue;
            System.Numerics.Vector3 to = g.Transform.Position - here;
            to.Y = 0f;
            float d = to.LengthSquared();
            if (d >= best || d < 1e-4f) continue;
            if (System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(to), new System.Numerics.Vector3(forward.X, 0f, forward.Z)) < cosCone) continue;
            best = d;
            aim = to;
            any = true;
            _targetHeight = g.Transform.Position.Y;
        }
        _found.Clear();
        if (!any) return;
        float yaw = MathF.Atan2(aim.X, aim.Z) * 180f / MathF.PI;
        Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        if (_camera == null) return;
        _camera.Yaw = yaw < 0f ? yaw + 360f : yaw;
        // The bite flies along the camera's aim: tilt it to the creature, up or down a slope.
        float rise = _targetHeight - (here.Y + 0.6f);
        _camera.Pitch = -MathF.Atan2(rise, MathF.Sqrt(best)) * 180f / MathF.PI;
    }
}

/// <summary>
/// The super attack's choice without a mouse: while targets are being chosen, the next-target action (G, the
/// pad's Back+right) chooses the nearest creature not yet chosen, as a click on it would.
/// </summary>
public sealed class SuperTargetKeys : Component, IUpdate
{
    public string action = PlayerControls.TargetNext;
    private readonly List<GameObject> _enemies = new();
    private readonly ByDistance _byDistance = new();
    private HitOnpoint? _super;

    // Nearest to a point first; one comparer kept for good, so a frame's step allocates nothing.
    private sealed class ByDistance : IComparer<GameObject>
    {
        public System.Numerics.Vector3 Here;

        public int Compare(GameObject? a, GameObject? b) =>
            System.Numerics.Vector3.DistanceSquared(a!.Transform.Position, Here).CompareTo(System.Numerics.Vector3.DistanceSquared(b!.Transform.Position, Here));
    }

    protected override void OnStart() => _super = GetComponent<HitOnpoint>();

    public void Update()
    {
        if (_super == null || !_super.GetTarget || !World.Input.GetButtonDown(action)) return;
        World.FindAllWithTag(Tags.Enemy, _enemies);
        // Nearest first; a creature already chosen (its marker hidden) is passed over by the choice itself.
        _byDistance.Here = Transform.Position;
        _enemies.Sort(_byDistance);
        foreach (GameObject e in _enemies)
            if (e.ActiveInHierarchy && _super.Choose(e)) break;
        _enemies.Clear();
    }
}
