using System.Numerics;

namespace Croc.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a model. Game code sets parameters during the frame; at the end
/// of the frame each layer takes at most one transition (any-state transitions first, then the current
/// state's, in the order authored), states advance, and the joints are posed. A transition that tests a
/// trigger clears it when it fires. Layers with a higher index override lower ones.
/// Unknown parameter and state names are reported once to the log and otherwise ignored.
/// </summary>
public sealed class Animator : Component
{
    private sealed class LayerRun
    {
        public ControllerLayer Def = null!;
        public AnimationState[][] Slots = null!; // per state, per clip
        public float[][] BlendWeights = null!;
        public int Current = -1;
        public float Time; // normalised
        public int Previous = -1;
        public float PreviousTime;
        public float FadeElapsed;
        public float FadeLength;
    }

    private AnimatorController? _controller;
    private PoseMixer? _mixer;
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private float[] _values = Array.Empty<float>();
    private AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    private readonly Dictionary<string, int> _params = new(StringComparer.Ordinal);
    private bool _jointsPending;
    internal AnimationSlot Slot = AnimationSlot.None;
    private HashSet<(int Kind, string Name)>? _reported;

    /// <summary>The state machine. Setting it resets every layer to its default state and parameters to their defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Bind();
        }
    }

    /// <summary>Playback speed of the whole machine.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Length;

    // ------------------------------------------------------------ parameters

    /// <summary>Sets a float parameter; a value that is not a number (a speed from a zero-length move) counts as 0.</summary>
    public void SetFloat(string name, float value) => Set(name, float.IsNaN(value) ? 0f : value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name);

    public int GetInteger(string name) => (int)Get(name);

    public bool GetBool(string name) => Get(name) != 0f;

    public bool HasParameter(string name) => _params.ContainsKey(name);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!_params.TryGetValue(name, out int i))
        {
            if (FirstReport(0, name)) Log.Once($"animparam:{GameObject.Name}:{name}", LogLevel.Warning, $"Animator of '{GameObject.Name}' has no parameter '{name}'.");
            return;
        }
        if (_types[i] != type && !(type == AnimatorParameterType.Bool && _types[i] == AnimatorParameterType.Trigger))
        {
            if (FirstReport(1, name)) Log.Once($"animtype:{GameObject.Name}:{name}", LogLevel.Warning, $"Parameter '{name}' of '{GameObject.Name}' is a {_types[i]}, set as a {type}.");
            return;
        }
        _values[i] = _types[i] == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    // Game code asks every frame: an unknown name is looked up here before any message is built for the log.
    private bool FirstReport(int kind, string name) => (_reported ??= new()).Add((kind, name));

    private float Get(string name) => _params.TryGetValue(name, out int i) ? _values[i] : 0f;

    // ------------------------------------------------------------ states

    /// <summary>
    /// Plays a state at once (no fade). With layer -1, the first layer that has a state of that name. Without a
    /// time, a state that is already playing goes on where it is (asking every frame does not freeze it; one
    /// being faded into takes full weight at once) and any other starts from its beginning; with a time (a
    /// fraction of its length) it jumps there.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>; asking for the state already playing or being faded into changes nothing.</summary>
    public bool CrossFade(string stateName, float seconds, int layer = -1) => Enter(stateName, layer, float.NegativeInfinity, seconds);

    public string? CurrentStateName(int layer = 0)
    {
        LayerRun? l = Layer(layer);
        return l == null || l.Current < 0 ? null : l.Def.States[l.Current].Name;
    }

    public bool IsInState(string stateName, int layer = 0) => CurrentStateName(layer) == stateName;

    public bool IsInTransition(int layer = 0) => Layer(layer)?.Previous >= 0;

    /// <summary>How far the current state of a layer has played, as a fraction of its length (counts past 1 when looping).</summary>
    public float CurrentNormalizedTime(int layer = 0) => Layer(layer)?.Time ?? 0f;

    /// <summary>The number of clip entries the current state of a layer is playing (1 for a plain clip state, 0 for none).</summary>
    public int GetCurrentClipCount(int layer = 0)
    {
        LayerRun? l = Layer(layer);
        if (l == null || l.Current < 0) return 0;
        ControllerState s = l.Def.States[l.Current];
        if (s.Blend == null) return s.Clip == null ? 0 : 1;
        ComputeBlend(s.Blend, l.BlendWeights[l.Current]);
        int n = 0;
        foreach (float w in l.BlendWeights[l.Current])
            if (w > 1e-4f) n++;
        return n;
    }

    private LayerRun? Layer(int index) => (uint)index < (uint)_layers.Length ? _layers[index] : null;

    private bool Enter(string stateName, int layer, float normalizedTime, float fade)
    {
        for (int li = 0; li < _layers.Length; li++)
        {
            if (layer >= 0 && li != layer) continue;
            LayerRun l = _layers[li];
            int si = IndexOf(l.Def.States, stateName);
            if (si < 0) continue;
            if (l.Current == si)
            {
                if (float.IsNegativeInfinity(normalizedTime))
                {
                    // Already the state (or fading into it): it goes on; a play ends the fade at once.
                    if (fade <= 0f) l.Previous = -1;
                    return true;
                }
                fade = 0f;
            }
            if (float.IsNegativeInfinity(normalizedTime)) normalizedTime = 0f;
            Begin(l, si, normalizedTime, fade);
            return true;
        }
        if (FirstReport(2, stateName)) Log.Once($"animstate:{GameObject.Name}:{stateName}", LogLevel.Warning, $"Animator of '{GameObject.Name}' has no state '{stateName}'.");
        return false;
    }

    private static int IndexOf(List<ControllerState> states, string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return i;
        return -1;
    }

    // A state entered again (a transition to itself) restarts at once: it has one set of clip states, so it
    // cannot fade out of itself, and fading in from nothing would sag the model towards its rest pose.
    private static void Begin(LayerRun l, int state, float normalizedTime, float fade)
    {
        if (fade > 0f && l.Current >= 0 && l.Current != state)
        {
            l.Previous = l.Current;
            l.PreviousTime = l.Time;
            l.FadeElapsed = 0f;
            l.FadeLength = fade;
        }
        else
        {
            l.Previous = -1;
        }
        l.Current = state;
        l.Time = normalizedTime;
    }

    // ------------------------------------------------------------ binding and evaluation

    private void Bind()
    {
        _params.Clear();
        _layers = Array.Empty<LayerRun>();
        if (_controller == null || GameObject == null)
        {
            _mixer = null;
            return;
        }
        _controller.Validate();
        int pc = _controller.Parameters.Count;
        _values = new float[pc];
        _types = new AnimatorParameterType[pc];
        for (int i = 0; i < pc; i++)
        {
            AnimatorParameter p = _controller.Parameters[i];
            _params[p.Name] = i;
            _types[i] = p.Type;
            _values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.Default;
        }
        _mixer = new PoseMixer(Transform);
        _jointsPending = true;
        _layers = new LayerRun[_controller.Layers.Count];
        for (int li = 0; li < _layers.Length; li++)
        {
            ControllerLayer def = _controller.Layers[li];
            var run = new LayerRun
            {
                Def = def,
                Slots = new AnimationState[def.States.Count][],
                BlendWeights = new float[def.States.Count][],
            };
            for (int si = 0; si < def.States.Count; si++)
            {
                ControllerState s = def.States[si];
                int clips = s.Blend?.Children.Count ?? (s.Clip == null ? 0 : 1);
                var slots = new AnimationState[clips];
                for (int c = 0; c < clips; c++)
                {
                    AnimationClip clip = s.Blend != null ? s.Blend.Children[c].Clip : s.Clip!;
                    AnimationState st = _mixer.Add($"{def.Name}/{s.Name}/{c}", clip);
                    st.Layer = li;
                    if (st.WrapMode == WrapMode.Once) st.WrapMode = WrapMode.ClampForever;
                    slots[c] = st;
                }
                run.Slots[si] = slots;
                run.BlendWeights[si] = new float[clips];
            }
            int start = def.DefaultState == null ? (def.States.Count > 0 ? 0 : -1) : IndexOf(def.States, def.DefaultState);
            run.Current = start;
            _layers[li] = run;
        }
    }

    /// <summary>
    /// Looks the model's joints and layer masks up again and takes their current poses as the rest pose. Done
    /// by itself before the first frame's evaluation, so a model may be built after its controller was set.
    /// </summary>
    public void Rebind()
    {
        if (_mixer == null) return;
        _jointsPending = false;
        for (int li = 0; li < _layers.Length; li++)
        {
            ControllerLayer def = _layers[li].Def;
            Transform? mask = def.MaskJoint == null ? null : def.MaskJoint.Length == 0 ? Transform : Transform.FindDeep(def.MaskJoint);
            if (def.MaskJoint != null && mask == null)
                Log.Warning($"Layer '{def.Name}' of '{GameObject.Name}' masks unknown joint '{def.MaskJoint}'.");
            foreach (AnimationState[] slots in _layers[li].Slots)
            {
                foreach (AnimationState st in slots)
                {
                    st.Mixing.Clear();
                    if (mask != null) st.Mixing.Add((mask, true));
                }
            }
        }
        _mixer.Rebind();
    }

    internal void Tick(float dt)
    {
        if (_mixer == null) return;
        if (_jointsPending) Rebind();
        dt *= Speed;
        for (int li = 0; li < _layers.Length; li++)
        {
            LayerRun l = _layers[li];
            if (l.Current < 0) continue;
            if (l.Previous < 0) TakeTransition(l);
            Advance(l, dt);
            Weigh(l);
        }
        _mixer.Evaluate();
    }

    private void TakeTransition(LayerRun l)
    {
        List<StateTransition> any = l.Def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            StateTransition t = any[i];
            if (!t.CanTransitionToSelf && l.Def.States[l.Current].Name == t.Target) continue;
            if (Fire(l, t)) return;
        }
        List<StateTransition> own = l.Def.States[l.Current].Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Fire(l, own[i])) return;
    }

    private bool Fire(LayerRun l, StateTransition t)
    {
        if (t.HasExitTime && l.Time < t.ExitTime) return false;
        List<TransitionCondition> conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        for (int i = 0; i < conds.Count; i++)
        {
            if (_params.TryGetValue(conds[i].Parameter, out int p) && _types[p] == AnimatorParameterType.Trigger) _values[p] = 0f;
        }
        int target = IndexOf(l.Def.States, t.Target);
        if (target < 0) return false;
        Begin(l, target, 0f, t.Duration);
        return true;
    }

    private bool Holds(in TransitionCondition c)
    {
        if (!_params.TryGetValue(c.Parameter, out int p)) return false;
        float v = _values[p];
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private float StateLength(LayerRun l, int state)
    {
        ControllerState s = l.Def.States[state];
        if (s.Blend == null) return s.Clip?.Length ?? 1f;
        float[] w = l.BlendWeights[state];
        ComputeBlend(s.Blend, w);
        float len = 0f, sum = 0f;
        for (int i = 0; i < w.Length; i++)
        {
            len += w[i] * s.Blend.Children[i].Clip.Length;
            sum += w[i];
        }
        return sum > 0f ? len / sum : 1f;
    }

    private void Advance(LayerRun l, float dt)
    {
        l.Time += dt * l.Def.States[l.Current].Speed / StateLength(l, l.Current);
        if (l.Previous >= 0)
        {
            l.PreviousTime += dt * l.Def.States[l.Previous].Speed / StateLength(l, l.Previous);
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeLength - 1e-5f) l.Previous = -1;
        }
    }

    private void Weigh(LayerRun l)
    {
        for (int s = 0; s < l.Slots.Length; s++)
        {
            AnimationState[] slots = l.Slots[s];
            for (int c = 0; c < slots.Length; c++)
            {
                slots[c].Enabled = false;
                slots[c].Weight = 0f;
            }
        }
        float fade = l.Previous >= 0 ? Math.Clamp(l.FadeElapsed / l.FadeLength, 0f, 1f) : 1f;
        float layerWeight = Math.Clamp(l.Def.Weight, 0f, 1f);
        Put(l, l.Current, l.Time, fade * layerWeight);
        if (l.Previous >= 0 && l.Previous != l.Current) Put(l, l.Previous, l.PreviousTime, (1f - fade) * layerWeight);
    }

    private void Put(LayerRun l, int state, float normalizedTime, float weight)
    {
        AnimationState[] slots = l.Slots[state];
        ControllerState def = l.Def.States[state];
        float[] bw = l.BlendWeights[state];
        if (def.Blend != null) ComputeBlend(def.Blend, bw);
        else if (bw.Length > 0) bw[0] = 1f;
        for (int c = 0; c < slots.Length; c++)
        {
            float w = weight * bw[c];
            AnimationState st = slots[c];
            st.Weight = w;
            st.Enabled = w > 0f;
            st.NormalizedTime = normalizedTime;
        }
    }

    private void ComputeBlend(BlendTree tree, float[] weights)
    {
        int n = tree.Children.Count;
        if (n == 0) return;
        var p = new Vector2(Get(tree.ParameterX), tree.ParameterY == null ? 0f : Get(tree.ParameterY));
        if (tree.ParameterY == null)
        {
            // One dimension: the two neighbours around the parameter share the weight.
            Array.Clear(weights);
            int below = -1, above = -1;
            for (int i = 0; i < n; i++)
            {
                float x = tree.Children[i].Position.X;
                if (x <= p.X && (below < 0 || x > tree.Children[below].Position.X)) below = i;
                if (x >= p.X && (above < 0 || x < tree.Children[above].Position.X)) above = i;
            }
            if (below < 0) weights[above] = 1f;
            else if (above < 0 || above == below) weights[below] = 1f;
            else
            {
                float a = tree.Children[below].Position.X, b = tree.Children[above].Position.X;
                float f = (p.X - a) / (b - a);
                weights[below] = 1f - f;
                weights[above] = f;
            }
            return;
        }
        // Two dimensions: inverse squared distance, exact on a child's own point.
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float d2 = Vector2.DistanceSquared(p, tree.Children[i].Position);
            if (d2 < 1e-8f)
            {
                Array.Clear(weights);
                weights[i] = 1f;
                return;
            }
            weights[i] = 1f / d2;
            sum += weights[i];
        }
        for (int i = 0; i < n; i++) weights[i] /= sum;
    }

    protected override void OnCreate()
    {
        if (_controller != null && _mixer == null) Bind();
    }

    protected override void OnEnable() => World.Animation.Add(this);

    protected override void OnDisable() => World.Animation.Remove(this);
}
