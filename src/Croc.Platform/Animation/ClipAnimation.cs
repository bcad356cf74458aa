namespace Croc.Platform.Animation;

/// <summary>
/// Plays named clips on a model (this object and the joints under it). Each clip added gets a state with a
/// layer, speed, weight, time and enabled flag. States advance in game time and the joints are posed once per
/// frame at the end of the frame, after every component's late step.
/// <para>
/// <see cref="Play"/> switches a state on at full weight at once and stops the others of its layer;
/// <see cref="CrossFade"/> fades it in while the others of its layer fade out (0.2 s unless told).
/// States of higher layers override lower ones for the joints they move.
/// </para>
/// </summary>
public sealed class ClipAnimation : Component, IReusable, IBuiltAhead
{
    public const float DefaultFade = 0.2f;

    private PoseMixer? _mixer;
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);

    private bool _jointsPending = true;
    internal AnimationSlot Slot = AnimationSlot.None;
    private HashSet<string>? _reported; // unknown names already logged: asking every frame builds no message

    private PoseMixer Mixer => _mixer ??= new PoseMixer(Transform);

    public int StateCount => Mixer.States.Count;

    public AnimationState GetStateAt(int index) => Mixer.States[index];

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name] => _byName.GetValueOrDefault(name);

    /// <summary>Adds a clip under its own name (or another); adding a name twice replaces nothing and returns the first state.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (_byName.TryGetValue(name, out AnimationState? existing)) return existing;
        AnimationState s = Mixer.Add(name, clip);
        _byName[name] = s;
        return s;
    }

    /// <summary>The state of a clip, adding the clip first when this model does not have it yet.</summary>
    public AnimationState State(AnimationClip clip) => AddClip(clip);

    /// <summary>Plays a clip (added on first use) as <see cref="Play(string)"/> does.</summary>
    public bool Play(AnimationClip clip) => Play(AddClip(clip).Name);

    /// <summary>Cross-fades to a clip (added on first use) as <see cref="CrossFade(string, float)"/> does.</summary>
    public bool CrossFade(AnimationClip clip, float fadeLength = DefaultFade) => CrossFade(AddClip(clip).Name, fadeLength);

    /// <summary>
    /// Looks the joints up again and takes their current poses as the rest pose. Done by itself before the first
    /// evaluation, so clips may be added before the model's joints are built; call it after rebuilding a model.
    /// </summary>
    public void Rebind()
    {
        _jointsPending = false;
        Mixer.Rebind();
    }

    /// <summary>Plays a state at once at full weight from its start, stopping the other states of its layer.</summary>
    public bool Play(string name)
    {
        AnimationState? s = Find(name);
        if (s == null) return false;
        foreach (AnimationState o in Mixer.States)
            if (o != s && o.Layer == s.Layer) StopState(o);
        Start(s, 1f);
        return true;
    }

    /// <summary>
    /// Fades a state in to full weight over <paramref name="fadeLength"/> seconds and the other states of its
    /// layer out; a state that was not playing starts from its beginning.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = DefaultFade)
    {
        AnimationState? s = Find(name);
        if (s == null) return false;
        // Asked again while it runs (movement code asks every frame), a cross-fade keeps its pace; a new one
        // paces every state of the layer to arrive together, so the layer's weights keep their sum on the way.
        bool again = s.Enabled && s.Fading && s.FadeTo >= 1f && !s.StopWhenFaded;
        if (!s.Enabled) Start(s, 0f);
        if (!again) FadeTo(s, 1f, fadeLength, stopWhenFaded: false);
        foreach (AnimationState o in Mixer.States)
        {
            if (o == s || o.Layer != s.Layer || !o.Enabled) continue;
            if (again && o.Fading && o.FadeTo <= 0f && o.StopWhenFaded) continue;
            FadeTo(o, 0f, fadeLength, stopWhenFaded: true);
        }
        return true;
    }

    /// <summary>Fades one state towards a weight without touching the others.</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        AnimationState? s = Find(name);
        if (s == null) return false;
        if (!s.Enabled) Start(s, 0f);
        if (!(s.Fading && s.FadeTo == targetWeight)) FadeTo(s, targetWeight, fadeLength, stopWhenFaded: targetWeight <= 0f);
        return true;
    }

    public void Stop(string name)
    {
        AnimationState? s = Find(name);
        if (s != null) StopState(s);
    }

    public void Stop()
    {
        foreach (AnimationState s in Mixer.States) StopState(s);
    }

    /// <summary>A pooled copy's next life starts with no clip playing.</summary>
    public void Reuse() => Stop();

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out AnimationState? s) && s.Enabled;

    public bool IsPlayingAny
    {
        get
        {
            foreach (AnimationState s in Mixer.States)
                if (s.Enabled) return true;
            return false;
        }
    }

    private AnimationState? Find(string name)
    {
        if (_byName.TryGetValue(name, out AnimationState? s)) return s;
        if ((_reported ??= new(StringComparer.Ordinal)).Add(name)) Log.Once($"anim:{GameObject.Name}:{name}", LogLevel.Warning, $"'{GameObject.Name}' has no clip named '{name}'.");
        return null;
    }

    // From the beginning of the clip (its end when it plays backwards).
    private static void Start(AnimationState s, float weight)
    {
        s.Enabled = true;
        s.Weight = weight;
        s.Time = s.Speed < 0f ? s.Length : 0f;
        s.Fading = false;
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.Time = 0f;
        s.Fading = false;
    }

    // A fade brings the weight to its target in the fade length, whatever weight it starts from.
    private static void FadeTo(AnimationState s, float target, float length, bool stopWhenFaded)
    {
        if (!(length > 0f))
        {
            s.Weight = target;
            s.Fading = false;
            if (stopWhenFaded && target <= 0f) StopState(s);
            return;
        }
        s.FadeTo = target;
        s.FadeSpeed = MathF.Abs(target - s.Weight) / length;
        s.Fading = true;
        s.StopWhenFaded = stopWhenFaded;
    }

    /// <summary>Advances the states by <paramref name="dt"/> game seconds and poses the joints.</summary>
    internal void Tick(float dt)
    {
        if (_jointsPending) Rebind();
        List<AnimationState> states = Mixer.States;
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (!s.Enabled) continue;
            if (s.Fading)
            {
                float w = MathX.MoveTowards(s.Weight, s.FadeTo, s.FadeSpeed * dt);
                if (MathF.Abs(w - s.FadeTo) <= 1e-4f)
                {
                    s.Weight = s.FadeTo;
                    s.Fading = false;
                    if (s.StopWhenFaded && s.FadeTo <= 0f)
                    {
                        StopState(s);
                        continue;
                    }
                }
                else
                {
                    s.Weight = w;
                }
            }
            s.Time += dt * s.Speed;
            if (s.WrapMode == WrapMode.Once && (s.Time > s.Length || s.Time < 0f)) StopState(s);
        }
        Mixer.Evaluate();
    }

    /// <summary>Built ahead into a pool: its joints are looked up now, in their built poses, not at its first pose in play.</summary>
    void IBuiltAhead.BuiltAhead()
    {
        if (_jointsPending) Rebind();
    }

    protected override void OnEnable() => World.Animation.Add(this);

    protected override void OnDisable() => World.Animation.Remove(this);
}
