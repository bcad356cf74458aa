using System.Numerics;

namespace Croc.Platform.Animation;

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    /// <summary>A flag that stays set until a transition that tests it fires, which clears it.</summary>
    Trigger = 3,
}

public enum ConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If = 0,
    /// <summary>Bool is clear.</summary>
    IfNot = 1,
    Greater = 2,
    Less = 3,
    Equals = 4,
    NotEqual = 5,
}

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float Default);

public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>A move from a state (or from any state) to a target state when every condition holds.</summary>
public sealed class StateTransition
{
    internal StateTransition(string target) => Target = target;

    public string Target { get; }

    public List<TransitionCondition> Conditions { get; } = new();

    /// <summary>Waits until the state has played <see cref="ExitTime"/> of its length (as a fraction).</summary>
    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>For any-state transitions: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public StateTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    public StateTransition WhenSet(string parameter) => When(parameter, ConditionMode.If);

    public StateTransition WhenClear(string parameter) => When(parameter, ConditionMode.IfNot);

    public StateTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public StateTransition Over(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>Clips blended by one or two float parameters (positions in parameter space).</summary>
public sealed class BlendTree
{
    public BlendTree(string parameterX, string? parameterY = null)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }

    public string? ParameterY { get; }

    public List<(AnimationClip Clip, Vector2 Position)> Children { get; } = new();

    public BlendTree Add(AnimationClip clip, float x, float y = 0f)
    {
        Children.Add((clip, new Vector2(x, y)));
        return this;
    }
}

public sealed class ControllerState
{
    internal ControllerState(string name, AnimationClip? clip, BlendTree? tree)
    {
        Name = name;
        Clip = clip;
        Blend = tree;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public BlendTree? Blend { get; }

    public float Speed { get; set; } = 1f;

    public List<StateTransition> Transitions { get; } = new();

    public StateTransition AddTransition(string target)
    {
        var t = new StateTransition(target);
        Transitions.Add(t);
        return t;
    }
}

public sealed class ControllerLayer
{
    internal ControllerLayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>How strongly this layer overrides the layers below it.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>When set, the layer moves only this joint and everything under it.</summary>
    public string? MaskJoint { get; set; }

    /// <summary>State entered at start; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public List<ControllerState> States { get; } = new();

    public List<StateTransition> AnyStateTransitions { get; } = new();

    public ControllerState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new ControllerState(name, clip, null) { Speed = speed };
        States.Add(s);
        return s;
    }

    public ControllerState AddBlendState(string name, BlendTree tree, float speed = 1f)
    {
        var s = new ControllerState(name, null, tree) { Speed = speed };
        States.Add(s);
        return s;
    }

    public StateTransition AddAnyStateTransition(string target)
    {
        var t = new StateTransition(target);
        AnyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// An animation-state machine as data: parameters, and layers of states joined by transitions. Content
/// authors one per kind of model; many animators can share it.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<ControllerLayer> Layers { get; } = new();

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public ControllerLayer AddLayer(string name)
    {
        var l = new ControllerLayer(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>Checks names: duplicate or unknown states and parameters throw with a clear message.</summary>
    public void Validate()
    {
        var pars = new HashSet<string>(StringComparer.Ordinal);
        foreach (AnimatorParameter p in Parameters)
            if (!pars.Add(p.Name)) throw new InvalidOperationException($"Controller '{Name}' has two parameters named '{p.Name}'.");
        foreach (ControllerLayer l in Layers)
        {
            var states = new HashSet<string>(StringComparer.Ordinal);
            foreach (ControllerState s in l.States)
                if (!states.Add(s.Name)) throw new InvalidOperationException($"Layer '{l.Name}' of '{Name}' has two states named '{s.Name}'.");
            if (l.DefaultState != null && !states.Contains(l.DefaultState))
                throw new InvalidOperationException($"Layer '{l.Name}' of '{Name}' starts in unknown state '{l.DefaultState}'.");
            void Check(StateTransition t)
            {
                if (!states.Contains(t.Target)) throw new InvalidOperationException($"A transition of layer '{l.Name}' of '{Name}' leads to unknown state '{t.Target}'.");
                foreach (TransitionCondition c in t.Conditions)
                    if (!pars.Contains(c.Parameter)) throw new InvalidOperationException($"A transition to '{t.Target}' in '{Name}' tests unknown parameter '{c.Parameter}'.");
            }
            foreach (StateTransition t in l.AnyStateTransitions) Check(t);
            foreach (ControllerState s in l.States)
                foreach (StateTransition t in s.Transitions) Check(t);
        }
    }
}
