namespace MergeBattery.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition that tests it is taken.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>The flag or trigger is set.</summary>
    If,
    /// <summary>The flag is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test a transition makes of a parameter.</summary>
public sealed class AnimatorCondition
{
    public readonly AnimatorConditionMode mode;
    public readonly string parameter;
    internal readonly float threshold;
    internal int _index = -1;

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }
}

/// <summary>
/// A way from one state to another, taken when all its conditions hold and, with an exit time, once
/// the state has played that far (in passes: 1 is the end of the first pass).
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly AnimatorState destination;
    internal readonly List<AnimatorCondition> _conditions = new();
    public bool hasExitTime;
    /// <summary>Normalized time (passes) the state must have reached; used when <see cref="hasExitTime"/> is set.</summary>
    internal float exitTime = 1f;
    /// <summary>For transitions from any state: whether the destination may restart itself.</summary>
    internal bool canTransitionToSelf;

    internal AnimatorTransition(AnimatorState destination) => this.destination = destination;

    internal IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Requires a flag or trigger to be set.</summary>
    public AnimatorTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);

    /// <summary>Requires a flag to be clear.</summary>
    public AnimatorTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);

    /// <summary>Waits until the state has played to <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a state machine: the clip it plays and the ways out of it.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    internal readonly int nameHash;
    public AnimationClip? clip;
    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float speed = 1f;
    internal readonly List<AnimatorTransition> _transitions = new();
    internal int _index;

    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
        _index = index;
    }

    internal IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}

/// <summary>
/// A state machine definition: parameters, states and transitions. It is shared by every animator
/// that plays it (templates and their copies); each animator keeps its own parameter values and time.
/// The first state added is the default one.
/// </summary>
public sealed class AnimatorController
{
    public readonly string name;
    internal readonly List<(string name, int hash, AnimatorParameterType type, float defaultValue)> _parameters = new();
    internal readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorTransition> _anyState = new();
    AnimatorState? _defaultState;
    internal int _version;

    public AnimatorController(string name = "Controller") => this.name = name;

    internal IReadOnlyList<AnimatorState> States => _states;
    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    internal int ParameterCount => _parameters.Count;

    internal AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            _defaultState = value;
            _version++;
        }
    }

    internal AnimatorController AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        var hash = Animator.StringToHash(parameterName);
        foreach (var p in _parameters)
        {
            if (p.hash == hash) throw new ArgumentException($"Controller '{name}' already has a parameter '{parameterName}' (or one with the same hash).", nameof(parameterName));
        }
        _parameters.Add((parameterName, hash, type, defaultValue));
        _version++;
        return this;
    }

    public AnimatorController AddBool(string parameterName, bool defaultValue = false) => AddParameter(parameterName, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string parameterName) => AddParameter(parameterName, AnimatorParameterType.Trigger);

    public AnimatorState AddState(string stateName, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(Animator.StringToHash(stateName)) >= 0) throw new ArgumentException($"Controller '{name}' already has a state '{stateName}'.", nameof(stateName));
        var s = new AnimatorState(stateName, clip, _states.Count);
        _states.Add(s);
        _defaultState ??= s;
        _version++;
        return s;
    }

    /// <summary>A transition that can leave whichever state is playing; these are tested before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        _version++;
        return t;
    }

    internal int FindState(int hash)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].nameHash == hash) return i;
        }
        return -1;
    }

    internal int FindParameter(int hash)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].hash == hash) return i;
        }
        return -1;
    }

    /// <summary>Checks the transitions and resolves their conditions; a condition naming no parameter is a content error.</summary>
    internal void Prepare()
    {
        foreach (var t in _anyState) Check(t);
        foreach (var s in _states)
        {
            foreach (var t in s._transitions) Check(t);
        }
    }

    void Check(AnimatorTransition t)
    {
        var d = FindState(t.destination.nameHash);
        if (d < 0 || !ReferenceEquals(_states[d], t.destination))
        {
            throw new InvalidOperationException($"Controller '{name}': a transition leads to state '{t.destination.name}' of another controller.");
        }
        foreach (var c in t._conditions) ResolveCondition(c);
    }

    internal int ResolveCondition(AnimatorCondition c)
    {
        c._index = FindParameter(Animator.StringToHash(c.parameter));
        if (c._index < 0) throw new InvalidOperationException($"Controller '{name}': a transition tests unknown parameter '{c.parameter}'.");
        return c._index;
    }
}
