namespace MergeBattery.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, on game time (so nothing moves and no
/// event fires while the time scale is 0). Each frame, in its Update: first one transition is taken
/// if one is due (any-state transitions before the playing state's own, each list in order; the
/// triggers a taken transition tests are used up), then the playing state's clip advances by the
/// frame's game delta times <see cref="speed"/> and the state's speed, its events fire, and the
/// clip poses the object.
/// <para>
/// Events fire once per pass, in time order, even when one frame's delta spans several of them or
/// several passes of a looping clip; an event at time 0 fires when the state starts and at every
/// loop. An event calls the parameterless method of its name on every behaviour of this object that
/// has one (enabled or not), like a message; the methods are looked up once and cached. A missing
/// method is a content error and throws. When an event changes the state (Play, a disable, a
/// deactivation or a destroy), the rest of that frame's events of the old pass are dropped.
/// </para>
/// <para>
/// Enabling the animator (or activating its object) starts the default state afresh and clears
/// the triggers; flags and numbers keep what was last set, so values written while the object was
/// hidden hold when it is shown again.
/// </para>
/// <para>
/// With <see cref="AnimatorCullingMode.CullUpdateTransforms"/> in a game that is never drawn
/// (<see cref="Game.Headless"/>), the state machine, its time and its events run as always but the
/// clips do not write the pose; <see cref="WritePose"/> writes the one that is owed, for code that
/// reads a limb.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? _controller;
    /// <summary>Multiplies the playback rate; 0 freezes the animator, negative values count as 0.</summary>
    public float speed = 1f;
    /// <summary>Whether the pose is written when nobody can see it.</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    // Per-animator state; a copy made from a template gets its own (see ResetCopiedEngineState).
    float[]? _values;
    bool[]? _triggers;
    int _boundVersion = -1;
    AnimatorController? _bound;
    int _state = -1;
    float _time;
    int _passes;
    bool _atPassStart;
    int _stateChanges;
    // The last pose asked for, and whether culling left it unwritten.
    AnimationClip? _poseClip;
    float _poseTime;
    bool _poseOwed;
    Dictionary<AnimationEvent, Receiver[]>? _receivers;
    int _receiversForComponentCount;

    readonly struct Receiver
    {
        public readonly Behaviour target;
        public readonly Action call;

        public Receiver(Behaviour target, Action call)
        {
            this.target = target;
            this.call = call;
        }
    }

    /// <summary>The state machine to play; setting it restarts at its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = null;
            _state = -1;
            if (value is not null && IsActiveAndEnabled) Restart();
        }
    }

    /// <summary>A stable number for a parameter or state name, for the int overloads.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: the same name gives the same number in every run.
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }
        return unchecked((int)h);
    }

    internal override void ResetCopiedEngineState()
    {
        _values = null;
        _triggers = null;
        _bound = null;
        _boundVersion = -1;
        _state = -1;
        _time = 0;
        _passes = 0;
        _atPassStart = false;
        _receivers = null;
        _receiversForComponentCount = 0;
        _poseClip = null;
        _poseTime = 0;
        _poseOwed = false;
    }

    /// <summary>
    /// Writes the pose the animator last took if culling left it unwritten: afterwards the rig is as it
    /// would be had every pose been written.
    /// </summary>
    public void WritePose()
    {
        if (!_poseOwed) return;
        _poseOwed = false;
        _poseClip!.Sample(Transform, _poseTime);
    }

    void Pose(AnimationClip clip, float time)
    {
        if (cullingMode == AnimatorCullingMode.CullUpdateTransforms && Game.Headless)
        {
            // Each pose sets every value it animates, so only the last one asked for matters.
            _poseClip = clip;
            _poseTime = time;
            _poseOwed = true;
            return;
        }
        _poseOwed = false;
        clip.Sample(Transform, time);
    }

    protected override void OnEnable() => Restart();

    // Pooled copies are made (and woken) while the scene is built: binding and looking the event
    // methods up then means showing one later allocates nothing.
    protected override void Awake() => Prepare();

    protected override void Start() => Prepare();

    void Prepare()
    {
        // Look the event methods up before play so the first strike does not pay for reflection.
        if (!Bind()) return;
        // Index loops: a foreach over the read-only list of events would box its enumerator, and pooled copies
        // prepare again each time they are shown.
        var states = _controller!._states;
        for (var i = 0; i < states.Count; i++)
        {
            var clip = states[i].clip;
            if (clip is null) continue;
            var events = clip.Events;
            for (var k = 0; k < events.Count; k++) TryResolve(events[k], out _);
        }
    }

    protected override void Update() => Advance(Game.Time.DeltaTime);

    void Restart()
    {
        if (!Bind()) return;
        if (_triggers is not null) Array.Clear(_triggers);
        var d = _controller!.DefaultState;
        if (d is null)
        {
            _state = -1;
            return;
        }
        Enter(d._index, 0f);
    }

    /// <summary>Makes sure the per-animator values match the controller; false without a controller.</summary>
    bool Bind()
    {
        var c = _controller;
        if (c is null) return false;
        if (ReferenceEquals(_bound, c) && _boundVersion == c._version) return true;
        c.Prepare();
        var n = c._parameters.Count;
        var oldValues = _values;
        var oldTriggers = _triggers;
        var sameController = ReferenceEquals(_bound, c);
        _values = new float[n];
        _triggers = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var keep = sameController && oldValues is not null && i < oldValues.Length;
            _values[i] = keep ? oldValues![i] : c._parameters[i].defaultValue;
            _triggers[i] = keep && oldTriggers![i];
        }
        if (!sameController) _state = -1;
        _bound = c;
        _boundVersion = c._version;
        return true;
    }

    // ---- parameters ----

    int Param(int hash)
    {
        if (!Bind()) return -1;
        return _controller!.FindParameter(hash);
    }

    internal void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>Sets a flag. Unknown names are ignored.</summary>
    public void SetBool(int id, bool value)
    {
        var i = Param(id);
        if (i >= 0) _values![i] = value ? 1f : 0f;
    }

    internal bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id)
    {
        var i = Param(id);
        if (i < 0) return false;
        return _controller!._parameters[i].type == AnimatorParameterType.Trigger ? _triggers![i] : _values![i] != 0f;
    }

    internal void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    internal void SetFloat(int id, float value)
    {
        var i = Param(id);
        if (i >= 0) _values![i] = value;
    }

    internal float GetFloat(string name) => GetFloat(StringToHash(name));

    internal float GetFloat(int id)
    {
        var i = Param(id);
        return i < 0 ? 0f : _values![i];
    }

    internal void SetInteger(string name, int value) => SetFloat(StringToHash(name), value);

    internal void SetInteger(int id, int value) => SetFloat(id, value);

    internal int GetInteger(string name) => (int)GetFloat(StringToHash(name));

    internal int GetInteger(int id) => (int)GetFloat(id);

    internal void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(int id)
    {
        var i = Param(id);
        if (i >= 0) _triggers![i] = true;
    }

    internal void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    internal void ResetTrigger(int id)
    {
        var i = Param(id);
        if (i >= 0) _triggers![i] = false;
    }

    // ---- states ----

    internal AnimatorState? CurrentState => _state >= 0 && _controller is not null && _state < _controller._states.Count ? _controller._states[_state] : null;

    internal string? CurrentStateName => CurrentState?.name;

    /// <summary>Seconds into the current pass of the playing state.</summary>
    internal float CurrentStateTime => _time;

    /// <summary>How far the playing state has got, in passes (1.5 is half-way through the second).</summary>
    internal float CurrentStateNormalizedTime
    {
        get
        {
            var len = CurrentState?.clip?.length ?? 0f;
            return len > 0 ? _passes + _time / len : 1f;
        }
    }

    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime);

    /// <summary>Starts a state at once, at <paramref name="normalizedTime"/> of its first pass.</summary>
    public void Play(int stateHash, float normalizedTime = 0f)
    {
        if (!Bind()) return;
        var i = _controller!.FindState(stateHash);
        if (i < 0) throw new ArgumentException($"Controller '{_controller.name}' has no state with that name.", nameof(stateHash));
        Enter(i, normalizedTime);
    }

    void Enter(int state, float normalizedTime)
    {
        _state = state;
        _passes = 0;
        _stateChanges++;
        var clip = _controller!._states[state].clip;
        var len = clip?.length ?? 0f;
        var nt = Math.Clamp(normalizedTime, 0f, 1f);
        _time = len > 0 ? nt * len : 0f;
        _atPassStart = true;
        if (clip is not null) Pose(clip, _time);
    }

    // ---- the frame ----

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of game time: the animator's own frame step.</summary>
    internal void Advance(float deltaTime)
    {
        var dt = deltaTime * (speed > 0 ? speed : 0f);
        if (!(dt > 0) || !Bind() || _state < 0) return;
        TakeTransition();
        var state = _controller!._states[_state];
        var stateDt = dt * (state.speed > 0 ? state.speed : 0f);
        if (stateDt > 0) Play(state, stateDt);
    }

    void TakeTransition()
    {
        var c = _controller!;
        foreach (var t in c._anyState)
        {
            if (!t.canTransitionToSelf && t.destination._index == _state) continue;
            if (Ready(t))
            {
                Take(t);
                return;
            }
        }
        var own = c._states[_state]._transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Ready(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    bool Ready(AnimatorTransition t)
    {
        if (t.hasExitTime && CurrentStateNormalizedTime < t.exitTime) return false;
        var conds = t._conditions;
        var parameters = _controller!._parameters;
        for (var k = 0; k < conds.Count; k++)
        {
            var cond = conds[k];
            var i = cond._index >= 0 ? cond._index : _controller.ResolveCondition(cond);
            var trigger = parameters[i].type == AnimatorParameterType.Trigger;
            var v = _values![i];
            var ok = cond.mode switch
            {
                AnimatorConditionMode.If => trigger ? _triggers![i] : v != 0f,
                AnimatorConditionMode.IfNot => trigger ? !_triggers![i] : v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                _ => v != cond.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        var parameters = _controller!._parameters;
        foreach (var cond in t._conditions)
        {
            if (parameters[cond._index].type == AnimatorParameterType.Trigger) _triggers![cond._index] = false;
        }
        Enter(t.destination._index, 0f);
    }

    void Play(AnimatorState state, float dt)
    {
        var clip = state.clip;
        if (clip is null)
        {
            _time += dt;
            return;
        }
        var len = clip.length;
        var changes = _stateChanges;
        if (len <= 1e-6f)
        {
            // A clip with no length is a single moment: its events fire once, when it starts.
            if (_atPassStart)
            {
                _atPassStart = false;
                if (!Fire(clip, float.NegativeInfinity, float.PositiveInfinity, true, changes)) return;
            }
            Pose(clip, 0f);
            return;
        }

        var remaining = dt;
        for (var guard = 0; ; guard++)
        {
            var from = _time;
            var inclusive = _atPassStart;
            _atPassStart = false;
            if (!clip.loop)
            {
                // A clip that does not loop holds its last pose once it reaches the end.
                _time = MathF.Min(from + remaining, len);
                if (!Fire(clip, from, _time, inclusive, changes)) return;
                break;
            }
            if (from + remaining < len)
            {
                _time = from + remaining;
                if (!Fire(clip, from, _time, inclusive, changes)) return;
                break;
            }
            // The pass ends inside this frame: finish it, then start the next.
            remaining -= len - from;
            _time = len;
            if (!Fire(clip, from, len, inclusive, changes)) return;
            _passes++;
            _time = 0f;
            _atPassStart = true;
            if (remaining <= 0f) break;
            // A tiny clip at a huge rate: skip whole passes rather than hang the frame.
            if (guard >= 1000) remaining %= len;
        }
        Pose(clip, _time);
    }

    /// <summary>Fires the clip's events in (from, to] (or [from, to]); false once an event changed the state.</summary>
    bool Fire(AnimationClip clip, float from, float to, bool inclusiveFrom, int changes)
    {
        var events = clip.Events;
        var len = clip.length;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var t = e.time < 0 ? 0 : e.time > len ? len : e.time;
            if (t > to) break;
            if (inclusiveFrom ? t < from : t <= from) continue;
            if (!TryResolve(e, out var receivers))
            {
                throw new MissingMethodException($"Clip '{clip.name}' on '{GameObject.name}' calls '{e.functionName}', which no behaviour of that object has.");
            }
            for (var r = 0; r < receivers.Length; r++)
            {
                var target = receivers[r].target;
                if (target._destroyed) continue;
                receivers[r].call();
                if (_stateChanges != changes || !IsActiveAndEnabled) return false;
            }
        }
        return true;
    }

    bool TryResolve(AnimationEvent e, out Receiver[] receivers)
    {
        _receivers ??= new Dictionary<AnimationEvent, Receiver[]>(ReferenceEqualityComparer.Instance);
        var components = GameObject._components.Count;
        if (components != _receiversForComponentCount)
        {
            // A behaviour was added or removed since the lookups: they may have new receivers.
            _receivers.Clear();
            _receiversForComponentCount = components;
        }
        if (_receivers.TryGetValue(e, out receivers!)) return true;
        // Made only on a find: a lookup that finds nothing yet (a receiver added later) is retried each time.
        List<Receiver>? found = null;
        foreach (var c in GameObject._components)
        {
            if (c is not Behaviour b || b._destroyed) continue;
            var m = b.FindEventReceiver(e.functionName);
            if (m is not null) (found ??= new List<Receiver>()).Add(new Receiver(b, (Action)Delegate.CreateDelegate(typeof(Action), b, m)));
        }
        if (found is null)
        {
            receivers = [];
            return false;
        }
        receivers = found.ToArray();
        _receivers[e] = receivers;
        return true;
    }
}

/// <summary>What an <see cref="Animator"/> does when nobody can see it.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the rig every frame.</summary>
    AlwaysAnimate,
    /// <summary>Runs the state machine and its events but writes no pose while the game is not drawn.</summary>
    CullUpdateTransforms,
}
