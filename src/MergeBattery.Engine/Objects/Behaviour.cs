using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MergeBattery.Engine.Objects;

/// <summary>
/// A scripted component. Callbacks, in the order the engine makes them:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is created on an active object, or when its object first becomes active.</item>
/// <item><see cref="OnEnable"/>: right after Awake, and every time the component or its object becomes enabled/active again.</item>
/// <item><see cref="Start"/>: once, before the first <see cref="Update"/> (in the frame after it was enabled).</item>
/// <item><see cref="FixedUpdate"/>: every fixed step, once started; then physics and <see cref="OnTriggerEnter"/>.</item>
/// <item><see cref="Update"/>: every frame while enabled and active.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated or destroyed; stops this component's routines and delayed calls.</item>
/// <item><see cref="OnDestroy"/>: once, when destroyed (end of the frame, or at once), if it was ever awake.</item>
/// </list>
/// After destruction the component gets no more callbacks and compares equal to null. Every callback runs
/// as its own game's code, from a frame or not: the class-wide slots it reads are that game's.
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers.Methods)]
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _registered;
    internal bool _started;
    internal int _updateIndex = -1;
    internal readonly BehaviourTraits _traits;
    internal Dictionary<string, Action>? _invokeCache;

    protected Behaviour()
    {
        _traits = BehaviourTraits.Of(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !_awoken || _destroyed) return;
            if (value && GameObject.ActiveInHierarchy) EnableInternal();
            else if (!value) DisableInternal();
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && !_destroyed && _gameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    internal void CallStart() { _started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();

    // These callbacks can also come from outside any frame (a component added, an object shown or
    // destroyed by a set-up or a test): they run as their own game's code, so its slots are the ones read.
    internal override void RunAwake()
    {
        base.RunAwake();
        Game.Run(this, static b => b.Awake());
        if (_destroyed) return;
        if (_enabled && GameObject.ActiveInHierarchy) EnableInternal();
    }

    internal void EnableInternal()
    {
        if (_registered) return;
        _registered = true;
        Game.RegisterBehaviour(this);
        Game.Run(this, static b => b.OnEnable());
    }

    internal void DisableInternal()
    {
        if (!_registered) return;
        _registered = false;
        Game.UnregisterBehaviour(this);
        Game.Scheduler.StopAllOwnedBy(this);
        Game.Run(this, static b => b.OnDisable());
    }

    internal void CallOnDestroy() => Game.Run(this, static b => b.OnDestroy());

    // ---- timed routines ----

    /// <summary>Starts a routine; its first step runs at once, later steps after each wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Game.Scheduler.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Game.Scheduler.Stop(routine);
    }

    public void StopAllRoutines() => Game.Scheduler.StopRoutinesOwnedBy(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Game.Scheduler.Invoke(this, methodName, ResolveInvoke(methodName), delay);

    public void CancelInvoke(string methodName) => Game.Scheduler.CancelInvoke(this, methodName);

    internal void CancelInvoke() => Game.Scheduler.CancelInvoke(this, null);

    internal bool IsInvoking(string methodName) => Game.Scheduler.IsInvoking(this, methodName);

    /// <summary>The parameterless method an animation event of this name calls on this behaviour, or null.</summary>
    // Asked of the behaviour itself: its own type carries the members that native code keeps for reflection.
    internal MethodInfo? FindEventReceiver(string functionName) => ReflectedMembers.FindParameterless(GetType(), functionName, voidBelowBehaviour: true);

    Action ResolveInvoke(string methodName)
    {
        _invokeCache ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_invokeCache.TryGetValue(methodName, out var a)) return a;
        var m = ReflectedMembers.FindParameterless(GetType(), methodName, voidBelowBehaviour: false);
        if (m is null) throw new MissingMethodException(GetType().Name, methodName);
        a = (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        _invokeCache[methodName] = a;
        return a;
    }
}

/// <summary>Which callbacks a behaviour type overrides, so the loop skips the empty ones.</summary>
internal sealed class BehaviourTraits
{
    static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    internal readonly bool HasUpdate;
    internal readonly bool HasFixedUpdate;

    BehaviourTraits([DynamicallyAccessedMembers(ReflectedMembers.Methods)] Type t)
    {
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
    }

    static bool Overrides([DynamicallyAccessedMembers(ReflectedMembers.Methods)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    public static BehaviourTraits Of([DynamicallyAccessedMembers(ReflectedMembers.Methods)] Type t)
        => Cache.TryGetValue(t, out var traits) ? traits : Cache.GetOrAdd(t, new BehaviourTraits(t));
}
