namespace FlingHand.Runtime.Animation;

public enum ParameterKind { Float, Int, Bool, Trigger }

/// <summary>A named input of an animation graph with its value when the controller starts.</summary>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float DefaultValue = 0f);

public enum ConditionTest
{
    /// <summary>Bool true or trigger set.</summary>
    IsSet,
    /// <summary>Bool false.</summary>
    IsNotSet,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>One test on a parameter; all of a transition's conditions must hold.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionTest Mode, float Threshold = 0f);

/// <summary>
/// A way from one state (or from any state) to another: taken when all conditions hold and, with an
/// exit time, once the source state's normalised time has reached it. The pose blends over
/// <see cref="BlendDuration"/> seconds. Triggers named in the conditions are consumed when it is taken.
/// </summary>
public sealed class AnimationTransition
{
    internal AnimationTransition(AnimationState? from, AnimationState to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimationState? From { get; }
    public AnimationState To { get; }
    public List<TransitionCondition> Conditions { get; } = new();
    public bool WaitsForExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = one full clip) at which the transition may go.</summary>
    public float ExitTime { get; set; } = 1f;
    public float BlendDuration { get; set; } = 0.1f;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanReenter { get; set; }

    public AnimationTransition When(string parameter, ConditionTest mode = ConditionTest.IsSet, float threshold = 0f)
    {
        Conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    public AnimationTransition WhenNot(string parameter) => When(parameter, ConditionTest.IsNotSet);

    public AnimationTransition AfterExitTime(float normalizedTime = 1f)
    {
        WaitsForExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimationTransition Blend(float seconds)
    {
        BlendDuration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimationTransition AllowSelf(bool allow = true)
    {
        CanReenter = allow;
        return this;
    }
}

/// <summary>A state of a graph: a clip played at a speed, with its outgoing transitions.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationGraph graph, string name, PoseClip? clip)
    {
        Graph = graph;
        Name = name;
        Clip = clip;
    }

    public AnimationGraph Graph { get; }
    public string Name { get; }
    public PoseClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Float parameter multiplying <see cref="Speed"/> (for example a run speed), or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Float parameter added to the normalised time (a phase offset in 0..1), or null.</summary>
    public string? StartOffsetParameter { get; set; }
    public List<AnimationTransition> Transitions { get; } = new();

    /// <summary>Adds a transition from this state to <paramref name="target"/>.</summary>
    public AnimationTransition To(AnimationState target)
    {
        var t = new AnimationTransition(this, target);
        Transitions.Add(t);
        return t;
    }

    public AnimationTransition To(string target) => To(Graph.State(target) ?? throw new ArgumentException($"No state '{target}'."));

    public AnimationState WithSpeed(float speed, string? parameter = null)
    {
        Speed = speed;
        SpeedParameter = parameter;
        return this;
    }

    public AnimationState WithStartOffset(string parameter)
    {
        StartOffsetParameter = parameter;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The shared description of an animation controller: parameters, states (the first added is the
/// default) and transitions. Build it once per kind of rig and give it to every controller.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<AnimationParameter> _parameters = new();
    private readonly List<AnimationState> _states = new();

    public IReadOnlyList<AnimationParameter> Parameters => _parameters;
    public IReadOnlyList<AnimationState> States => _states;
    public List<AnimationTransition> FromAnyTransitions { get; } = new();
    public AnimationState? DefaultState { get; set; }

    public AnimationGraph AddFloat(string name, float defaultValue = 0f) => AddParameter(name, ParameterKind.Float, defaultValue);
    public AnimationGraph AddInt(string name, int defaultValue = 0) => AddParameter(name, ParameterKind.Int, defaultValue);
    public AnimationGraph AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, defaultValue ? 1f : 0f);
    public AnimationGraph AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger);

    public AnimationGraph AddParameter(string name, ParameterKind kind, float defaultValue = 0f)
    {
        if (Parameter(name) != null) throw new ArgumentException($"Parameter '{name}' exists already.");
        _parameters.Add(new AnimationParameter(name, kind, defaultValue));
        return this;
    }

    public AnimationParameter? Parameter(string name)
    {
        foreach (var p in _parameters) if (p.Name == name) return p;
        return null;
    }

    public AnimationState AddState(string name, PoseClip? clip = null)
    {
        if (State(name) != null) throw new ArgumentException($"State '{name}' exists already.");
        var s = new AnimationState(this, name, clip);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimationState? State(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Adds a transition that can be taken from whichever state is playing.</summary>
    public AnimationTransition FromAny(AnimationState target)
    {
        var t = new AnimationTransition(null, target);
        FromAnyTransitions.Add(t);
        return t;
    }

    public AnimationTransition FromAny(string target) => FromAny(State(target) ?? throw new ArgumentException($"No state '{target}'."));
}
